using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Engine.UI;
using Furrow.Engine.Vehicles;
using Furrow.Game.Progress;
using Furrow.Testing;
using Xunit.Abstractions;
using Furrow.Game.Level;

namespace Furrow.Game.Tests.Levels;

/// <summary>
/// The loose load on the real physics in the real level scene, as a player feels it: driven at a careful pace it rides
/// through the bends of the route; thrown into a hard swerve at top speed it comes off and the level is lost.
/// </summary>
public sealed class CargoFairnessTests(ITestOutputHelper output)
{
    // The middle of the load bed's top, in the tractor's own space (it faces -Z).
    private static readonly Vector3 BedPoint = new(0f, 1.3f, 2.55f);

    /// <summary>What the load feels on the bed: the sideways acceleration of the bed, smoothed over a tenth of a second.</summary>
    private sealed class BedMeter(LevelController c, SceneObject load, Autopilot? pilot = null)
    {
        private readonly RigidBody _body = c.Object.Get<RigidBody>()!;
        private readonly VehicleDriver _driver = c.Object.Get<VehicleDriver>()!;
        private Vector3 _before;
        private bool _started;
        private Vector3 _rest;

        public float Lateral { get; private set; }

        public float MaxLateral { get; private set; }

        public float SpeedAtMax { get; private set; }

        public float MaxSpeed { get; private set; }

        /// <summary>
        /// How far the load has slid sideways from where it lay on the bed at the start, metres (fore and aft the cab
        /// and the tail lip hold it).
        /// </summary>
        public float MaxSlide { get; private set; }

        public float BendSpeedSum { get; private set; }

        public int BendFrames { get; private set; }

        public float MinBendSpeed { get; private set; } = float.MaxValue;

        public float Speed => _driver.SpeedKmh;

        public void Sample(float dt)
        {
            Vector3 v = _body.PointVelocity(c.Placement.TransformPoint(BedPoint));
            Vector3 local = c.Placement.InverseTransformPoint(load.Placement.Position);
            if (!_started)
            {
                _started = true;
                _before = v;
                _rest = local;
                return;
            }
            float lateral = Vector3.Dot((v - _before) / dt, c.Placement.Right);
            _before = v;
            Lateral += (lateral - Lateral) * Math.Min(1f, dt / 0.1f);
            float kmh = _driver.SpeedKmh;
            if (MathF.Abs(Lateral) > MaxLateral)
            {
                MaxLateral = MathF.Abs(Lateral);
                SpeedAtMax = kmh;
            }
            MaxSpeed = MathF.Max(MaxSpeed, kmh);
            // A bend of the route: the wheel turned well over on the way to a checkpoint (not crawling over the logs).
            if (MathF.Abs(_driver.Steer) >= 0.5f && kmh > 10f && pilot?.Goal() is { Tag: "CheckPoints" })
            {
                BendSpeedSum += kmh;
                BendFrames++;
                MinBendSpeed = MathF.Min(MinBendSpeed, kmh);
            }
            Vector3 slid = local - _rest;
            MaxSlide = MathF.Max(MaxSlide, MathF.Abs(slid.X));
        }
    }

    private static TestHost Open(int level, int carNo)
    {
        var g = TestHost.Level();
        g.Play(level, carNo);
        return g;
    }

    [Theory]
    [InlineData(7, 0)]
    [InlineData(11, 1)]
    [InlineData(13, 0)]
    public void At_a_careful_25_kmh_the_bale_rides_through_every_bend_of_the_route(int level, int carNo)
    {
        using TestHost g = Open(level, carNo);
        // It keeps its pace in the bends and over the logs instead of easing off: it slows only for the stop in the
        // delivery volume. (Its throttle settles a little below the cruise it is given.)
        var pilot = new Autopilot(g.Runtime) { Cruise = 26.5f, HoldSpeed = true, LogSpeed = 26.5f };
        LevelController c = pilot.Controller;
        int countdown = c.SetLevelTime[level];
        SceneObject load = g.Obj($"Levels/L{level}/Load");
        SceneObject win = g.Obj("Canvas/WinPanel");
        SceneObject lose = g.Obj("Canvas/LosePanel");
        SceneObject dropped = g.Obj("Canvas/DropPanel");
        var meter = new BedMeter(c, load, pilot);
        double took = g.Until(() =>
        {
            pilot.Steer();
            meter.Sample(g.Runtime.Time.Delta);
            return win.ActiveSelf || lose.ActiveSelf || dropped.ActiveSelf;
        }, countdown + 15, "the level's end");
        float bendSpeed = meter.BendFrames > 0 ? meter.BendSpeedSum / meter.BendFrames : 0f;
        output.WriteLine($"level {level} tractor {carNo}: won {win.ActiveSelf} in {took:0.0} s of {countdown} s; top {meter.MaxSpeed:0.0} km/h; "
            + $"in the bends {bendSpeed:0.0} km/h on average, {meter.MinBendSpeed:0.0} at the least ({meter.BendFrames} frames); "
            + $"largest sideways acceleration at the bed {meter.MaxLateral:0.00} m/s² at {meter.SpeedAtMax:0.0} km/h; the bale slid {meter.MaxSlide:0.00} m");
        Assert.False(dropped.ActiveSelf, "the bale came off");
        Assert.False(g.Obj("Canvas/Hud/Careful").ActiveSelf);
        Assert.True(win.ActiveSelf, "not won");
        // Held near 25 km/h through the bends, and the bale stayed where it lay.
        Assert.True(meter.BendFrames > 20, "no bend driven");
        Assert.InRange(bendSpeed, 22f, 28f);
        Assert.True(meter.MaxSlide < 0.3f, $"the bale slid {meter.MaxSlide} m on the bed");
    }

    [Theory]
    [InlineData(7, 0)]
    [InlineData(13, 1)]
    public void A_hard_full_lock_swerve_at_top_speed_throws_the_bale_off_and_loses_the_level(int level, int carNo)
    {
        using TestHost g = Open(level, carNo);
        var pilot = new Autopilot(g.Runtime) { Cruise = 60f, HoldSpeed = true };
        LevelController c = pilot.Controller;
        VehicleDriver driver = c.Object.Get<VehicleDriver>()!;
        SceneObject load = g.Obj($"Levels/L{level}/Load");
        SceneObject careful = g.Obj("Canvas/Hud/Careful");
        SceneObject dropped = g.Obj("Canvas/DropPanel");
        // Flat out along the route until the tractor runs at its top speed with no logs ahead (over which the
        // pilot would crawl, swerve or not).
        g.Until(() =>
        {
            pilot.Steer();
            return driver.SpeedKmh >= driver.TopSpeed - 1f && !pilot.LogAhead(40f);
        }, 45, "top speed");
        Assert.False(careful.ActiveSelf, "the bale came off before the swerve");
        float swerveSpeed = driver.SpeedKmh;
        Vector3 at = c.Placement.Position;
        // The wheel thrown to full lock one way, then the other, then straight on.
        const double Hold = 1.2;
        var meter = new BedMeter(c, load);
        double start = g.Runtime.Time.Now;
        double off = -1;
        while (off < 0 && g.Runtime.Time.Now - start < 2 * Hold + 2)
        {
            double t = g.Runtime.Time.Now - start;
            pilot.HeldSteer = t < Hold ? 1f : t < 2 * Hold ? -1f : 0f;
            pilot.Steer();
            g.Frames(1);
            meter.Sample(g.Runtime.Time.Delta);
            off = careful.ActiveSelf ? g.Runtime.Time.Now - start : -1;
        }
        output.WriteLine($"level {level} tractor {carNo}: swerve at {swerveSpeed:0.0} km/h (top speed {driver.TopSpeed:0} km/h) at ({at.X:0}, {at.Z:0}); "
            + $"largest sideways acceleration at the bed {meter.MaxLateral:0.00} m/s² at {meter.SpeedAtMax:0.0} km/h; the bale slid {meter.MaxSlide:0.00} m and "
            + (off >= 0 ? $"left the bed {off:0.00} s into the swerve" : "stayed on"));
        Assert.True(off >= 0, "the bale rode out the swerve");
        // The drop volume noticed it: the level is lost to the cargo, on the drop panel (or the loss panel with the
        // cargo's reason, when the load touched the ground first).
        SceneObject lose = g.Obj("Canvas/LosePanel");
        g.Until(() =>
        {
            pilot.Steer();
            return dropped.ActiveSelf || lose.ActiveSelf;
        }, 5, "a loss panel");
        g.Frames(2);
        Assert.False(g.Obj("Canvas/WinPanel").ActiveSelf);
        Assert.Equal(LossReason.CargoDropped, g.Comp<MissionReport>("Desk").LastLoss);
        Assert.Equal(dropped.ActiveSelf ? "CARGO DROPPED" : "THE CARGO FELL OFF",
            g.Comp<TextLabel>(dropped.ActiveSelf ? "Canvas/DropPanel/Box/Title" : "Canvas/LosePanel/Reason").Text);
        Assert.True(c.fail, "lost to the water, not the cargo");
    }
}
