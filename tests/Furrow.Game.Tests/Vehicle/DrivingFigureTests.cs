using System.Globalization;
using System.Text;
using Furrow.Engine.Core;
using Furrow.Engine.Input;
using Furrow.Engine.Vehicles;
using Xunit.Abstractions;
using Furrow.Game.Vehicle;

namespace Furrow.Game.Tests.Vehicle;

/// <summary>
/// Every vehicle of the proving ground on the real physics: acceleration and the gear sequence on the straight, top
/// speed, stopping on the low-grip patch with and without anti-lock, the muddy slope with and without the
/// all-wheel split. The figures are printed; the test fails on what would be a fault of the model or its tuning.
/// </summary>
public sealed class DrivingFigureTests(ITestOutputHelper output)
{
    private const float FiftyKmh = 50f / 3.6f;

    [Theory]
    [InlineData("Tractor")]
    [InlineData("Pickup")]
    [InlineData("Truck")]
    [InlineData("Runabout")]
    public void Vehicle_accelerates_through_every_gear_and_stops_shorter_with_anti_lock(string name)
    {
        var report = new StringBuilder();
        int topGear;
        using (var g = new ProvingGround())
        {
            CarController car = g.Drive(name);
            topGear = car.transmission.gearRatios.Count - 1;
            g.PlaceAt(name, "Straight");
            // The tractor is governed at 46 km/h, as a tractor on the road is: its mark is 30 km/h.
            float mark = name == "Tractor" ? 30f / 3.6f : FiftyKmh;
            (double toMark, List<int> gears, float top) = Straight(g, name, mark, () => car.transmission.gear);
            report.Append(CultureInfo.InvariantCulture, $"{name}: 0-{mark * 3.6f:0} km/h {toMark:0.0} s; gears {string.Join(" ", gears.ConvertAll(CarController.GearText))}; top speed {top * 3.6f:0.0} km/h");
            Assert.True(toMark < 60, $"{name} never reached {mark * 3.6f:0} km/h");
            Assert.Contains(3, gears);
            Assert.Equal(topGear, gears.Max());
            // Every regular shift up moves one gear at a time.
            for (int i = 1; i < gears.Count; i++)
            {
                Assert.True(gears[i] <= gears[i - 1] + 1, $"{name} skipped a gear: {string.Join(",", gears)}");
            }
        }
        float withAbs = StoppingDistance(name, FiftyKmh, abs: true, out float fromAbs);
        float withoutAbs = StoppingDistance(name, FiftyKmh, abs: false, out float fromLocked);
        report.Append(CultureInfo.InvariantCulture, $"; stopping on low grip from {fromAbs * 3.6f:0.0} km/h {withAbs:0.0} m with ABS, from {fromLocked * 3.6f:0.0} km/h {withoutAbs:0.0} m without");
        bool climbsAwd = ClimbsMud(name, awd: true);
        bool climbsEven = ClimbsMud(name, awd: false);
        report.Append(CultureInfo.InvariantCulture, $"; muddy slope: {(climbsAwd ? "climbs" : "fails")} with AWD, {(climbsEven ? "climbs" : "fails")} without");
        output.WriteLine(report.ToString());
        Console.WriteLine(report.ToString());
        Assert.True(withAbs < withoutAbs, report.ToString());
    }

    /// <summary>
    /// The slider-steered tractor has a plain driver: one speed up to its top speed, Space holds every wheel, and
    /// there is no gearbox, anti-lock or split to measure.
    /// </summary>
    [Fact]
    public void Slider_steered_tractor_reaches_its_top_speed_and_stops_on_low_grip()
    {
        const string name = "Jumper";
        float topSpeed;
        float top;
        double toThirty;
        using (var g = new ProvingGround())
        {
            g.Watch(name);
            topSpeed = g.Vehicle(name).Get<VehicleDriver>()!.TopSpeed / 3.6f;
            g.PlaceAt(name, "Straight");
            (toThirty, _, top) = Straight(g, name, 30f / 3.6f, () => 0);
        }
        float stop = StoppingDistance(name, 30f / 3.6f, abs: null, out float from);
        bool climbs = ClimbsMud(name, awd: null);
        string report = string.Create(CultureInfo.InvariantCulture,
            $"{name}: 0-30 km/h {toThirty:0.0} s; one speed; top speed {top * 3.6f:0.0} km/h; stopping on low grip from {from * 3.6f:0.0} km/h {stop:0.0} m; muddy slope: {(climbs ? "climbs" : "fails")}");
        output.WriteLine(report);
        Console.WriteLine(report);
        Assert.True(top > topSpeed * 0.9f, report);
    }

    /// <summary>
    /// Full throttle down the straight until near its end: the time to <paramref name="mark"/>, the gears in the order
    /// they came and the top speed. The vehicle, and what it tows, stay on their wheels and hitched all the way.
    /// </summary>
    private static (double ToMark, List<int> Gears, float Top) Straight(ProvingGround g, string name, float mark, Func<int> gear)
    {
        SceneObject v = g.Vehicle(name);
        TrailerController? towed = g.Towed(name);
        double start = g.Runtime.Time.Now;
        double toMark = double.PositiveInfinity;
        var gears = new List<int> { gear() };
        float top = 0f, lowestUp = 1f, lowestTrailerUp = 1f, widestGap = 0f;
        g.Throttle(1f);
        while (g.Runtime.Time.Now - start < 90 && v.Placement.Position.Z > -660f)
        {
            g.Game.Frames(1);
            if (gear() != gears[^1])
            {
                gears.Add(gear());
            }
            float speed = g.ForwardSpeed(name);
            top = MathF.Max(top, speed);
            if (speed >= mark && double.IsPositiveInfinity(toMark))
            {
                toMark = g.Runtime.Time.Now - start;
            }
            lowestUp = MathF.Min(lowestUp, v.Placement.Up.Y);
            if (towed is not null)
            {
                lowestTrailerUp = MathF.Min(lowestTrailerUp, towed.Placement.Up.Y);
                widestGap = MathF.Max(widestGap, towed.joint!.Gap);
            }
        }
        g.Throttle(0f);
        Assert.True(lowestUp > 0.95f, $"{name} tipped on the straight (up {lowestUp:0.00})");
        Assert.True(lowestTrailerUp > 0.95f && widestGap < 0.2f, $"{name}'s trailer tipped or came loose (up {lowestTrailerUp:0.00}, gap {widestGap:0.00} m)");
        // Only the forward gears count in the sequence.
        gears.RemoveAll(x => x < 2);
        return (toMark, gears, top);
    }

    /// <summary>Up to <paramref name="target"/> on the braking lane, onto the low-grip patch, then Space until the vehicle stands.</summary>
    private static float StoppingDistance(string name, float target, bool? abs, out float from)
    {
        using var g = new ProvingGround();
        g.Watch(name);
        g.PlaceAt(name, "Braking");
        if (abs is { } on)
        {
            g.Car(name).abs = on;
        }
        SceneObject v = g.Vehicle(name);
        float patchStart = g.Game.Obj("Ground/IcePatch").Placement.Position.Z + 90f;
        double limit = g.Runtime.Time.Now + 120;
        // Hold a little above the target up to the patch, coast onto it down to the target, then brake.
        while (g.Runtime.Time.Now < limit && (v.Placement.Position.Z > patchStart - 4f || g.ForwardSpeed(name) > target))
        {
            bool onPatch = v.Placement.Position.Z < patchStart - 4f;
            g.Throttle(!onPatch && g.ForwardSpeed(name) < target + 0.6f ? 1f : 0f);
            g.Game.Frames(1);
        }
        from = g.ForwardSpeed(name);
        float z0 = v.Placement.Position.Z;
        g.Throttle(0f);
        g.Input.SetKey(Key.Space, true);
        while (g.Runtime.Time.Now < limit && MathF.Abs(g.ForwardSpeed(name)) > 0.2f)
        {
            g.Game.Frames(1);
        }
        g.Input.SetKey(Key.Space, false);
        Assert.True(g.Runtime.Time.Now < limit, $"{name} did not stop");
        return z0 - v.Placement.Position.Z;
    }

    private static bool ClimbsMud(string name, bool? awd)
    {
        using var g = new ProvingGround();
        g.Watch(name);
        g.PlaceAt(name, "Mud");
        if (awd is { } on)
        {
            g.Car(name).awd = on;
        }
        SceneObject v = g.Vehicle(name);
        g.Throttle(1f);
        double limit = g.Runtime.Time.Now + 40;
        while (g.Runtime.Time.Now < limit && v.Placement.Position.Y < 6.9f)
        {
            g.Game.Frames(1);
        }
        return v.Placement.Position.Y >= 6.9f;
    }
}
