using System.Globalization;
using System.Text;
using Furrow.Engine.Core;
using Furrow.Engine.Input;
using Furrow.Game.Vehicle;
using Xunit.Abstractions;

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
            (double toFifty, List<int> gears, float top) = Straight(g, car, name);
            report.Append(CultureInfo.InvariantCulture, $"{name}: 0-50 km/h {toFifty:0.0} s; gears {string.Join(" ", gears.ConvertAll(CarController.GearText))}; top speed {top * 3.6f:0.0} km/h");
            Assert.True(toFifty < 60, $"{name} never reached 50 km/h");
            Assert.Contains(3, gears);
            Assert.Equal(topGear, gears.Max());
            // Every regular shift up moves one gear at a time.
            for (int i = 1; i < gears.Count; i++)
            {
                Assert.True(gears[i] <= gears[i - 1] + 1, $"{name} skipped a gear: {string.Join(",", gears)}");
            }
        }
        float withAbs = StoppingDistance(name, abs: true, out float fromAbs);
        float withoutAbs = StoppingDistance(name, abs: false, out float fromLocked);
        report.Append(CultureInfo.InvariantCulture, $"; stopping on low grip from {fromAbs * 3.6f:0.0} km/h {withAbs:0.0} m with ABS, from {fromLocked * 3.6f:0.0} km/h {withoutAbs:0.0} m without");
        bool climbsAwd = ClimbsMud(name, awd: true);
        bool climbsEven = ClimbsMud(name, awd: false);
        report.Append(CultureInfo.InvariantCulture, $"; muddy slope: {(climbsAwd ? "climbs" : "fails")} with AWD, {(climbsEven ? "climbs" : "fails")} without");
        output.WriteLine(report.ToString());
        Console.WriteLine(report.ToString());
        Assert.True(withAbs < withoutAbs, report.ToString());
    }

    private static (double ToFifty, List<int> Gears, float Top) Straight(ProvingGround g, CarController car, string name)
    {
        SceneObject v = g.Vehicle(name);
        double start = g.Runtime.Time.Now;
        double toFifty = double.PositiveInfinity;
        var gears = new List<int> { car.transmission.gear };
        float top = 0f;
        g.Throttle(1f);
        while (g.Runtime.Time.Now - start < 90 && v.Placement.Position.Z > -660f)
        {
            g.Game.Frames(1);
            int gear = car.transmission.gear;
            if (gear != gears[^1])
            {
                gears.Add(gear);
            }
            top = MathF.Max(top, car.speed);
            if (car.speed >= FiftyKmh && double.IsPositiveInfinity(toFifty))
            {
                toFifty = g.Runtime.Time.Now - start;
            }
        }
        g.Throttle(0f);
        // Only the forward gears count in the sequence.
        gears.RemoveAll(x => x < 2);
        return (toFifty, gears, top);
    }

    /// <summary>Up to 50 km/h on the braking lane, onto the low-grip patch, then Space until the vehicle stands.</summary>
    private static float StoppingDistance(string name, bool abs, out float from)
    {
        using var g = new ProvingGround();
        CarController car = g.Drive(name);
        g.PlaceAt(name, "Braking");
        car.abs = abs;
        SceneObject v = g.Vehicle(name);
        float patchStart = g.Game.Obj("Ground/IcePatch").Placement.Position.Z + 90f;
        double limit = g.Runtime.Time.Now + 120;
        // Hold a little above 50 km/h up to the patch, coast onto it down to 50, then brake.
        while (g.Runtime.Time.Now < limit && (v.Placement.Position.Z > patchStart - 4f || car.speed > FiftyKmh))
        {
            bool onPatch = v.Placement.Position.Z < patchStart - 4f;
            g.Throttle(!onPatch && car.speed < FiftyKmh + 0.6f ? 1f : 0f);
            g.Game.Frames(1);
        }
        from = car.speed;
        float z0 = v.Placement.Position.Z;
        g.Throttle(0f);
        g.Input.SetKey(Key.Space, true);
        while (g.Runtime.Time.Now < limit && car.speed > 0.2f)
        {
            g.Game.Frames(1);
        }
        g.Input.SetKey(Key.Space, false);
        Assert.True(g.Runtime.Time.Now < limit, $"{name} did not stop");
        return z0 - v.Placement.Position.Z;
    }

    private static bool ClimbsMud(string name, bool awd)
    {
        using var g = new ProvingGround();
        CarController car = g.Drive(name);
        g.PlaceAt(name, "Mud");
        car.awd = awd;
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
