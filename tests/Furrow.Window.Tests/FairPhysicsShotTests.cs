using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Engine.Vehicles;
using Furrow.Testing;
using Furrow.Testing.Window;
using Xunit.Abstractions;
using Furrow.Game.Level;

namespace Furrow.Window.Tests;

/// <summary>
/// In a real window: the bale riding a bend of level 7 at a careful 25 km/h, the same bale thrown off by a hard swerve
/// at top speed and the drop panel after it, and the cab and follow views with the tractor pressed against a barn.
/// </summary>
public sealed class FairPhysicsShotTests(ITestOutputHelper output)
{
    [WindowFact]
    public void The_bale_in_a_bend_and_in_a_swerve_and_the_views_against_a_barn_draw()
    {
        using var game = WindowHost.Game(GetType());
        Runtime runtime = game.Runtime;
        TestHost host = game.Host;
        LevelRelay Relay() => runtime.FindPath("Relay")!.Get<LevelRelay>()!;
        void Shoot(string name)
        {
            string path = game.Shot(name);
            Assert.True(new FileInfo(path).Length > 2000, $"{path} looks empty");
        }
        void Start(int level)
        {
            runtime.Settings.WriteInt("Level", level);
            runtime.Settings.WriteInt("CarNo", 0);
            runtime.Settings.WriteInt("MissionCheck", level);
            Assert.True(runtime.Scenes.LoadNow("Gameplay"));
            host.RealSeconds(0.3);
            Relay().InstExit();
        }

        // A bend of level 7 at 25 km/h: the bale stays on the bed.
        Start(7);
        var pilot = new Autopilot(runtime) { Cruise = 26.5f, HoldSpeed = true, LogSpeed = 26.5f };
        VehicleDriver driver = pilot.Controller.Object.Get<VehicleDriver>()!;
        host.Until(() =>
        {
            pilot.Steer();
            return pilot.Controller.i >= 1 && MathF.Abs(driver.Steer) > 0.5f && driver.SpeedKmh > 22f;
        }, 40, "the first bend");
        game.DrawAhead();
        host.Frames(12);
        output.WriteLine($"in the bend at {driver.SpeedKmh:0.0} km/h");
        Shoot("f1-bend-25kmh.png");

        // Flat out, swerving hard from side to side every 1.2 s: the bale goes over the side, 2 to 4 s in. One swerve
        // each way was not always enough: the window's own frame times move where on the road it starts and when the
        // input changes, and on some runs the bale stayed on.
        Start(7);
        pilot = new Autopilot(runtime) { Cruise = 60f, HoldSpeed = true };
        driver = pilot.Controller.Object.Get<VehicleDriver>()!;
        // At top speed with no logs ahead, over which the pilot would crawl, swerve or not.
        host.Until(() =>
        {
            pilot.Steer();
            return driver.SpeedKmh >= driver.TopSpeed - 1f && !pilot.LogAhead(40f);
        }, 45, "top speed");
        SceneObject careful = runtime.FindPath("Canvas/Hud/Careful")!;
        double start = runtime.Time.Now;
        host.Until(() =>
        {
            double t = runtime.Time.Now - start;
            pilot.HeldSteer = ((int)(t / 1.2) & 1) == 0 ? 1f : -1f;
            pilot.Steer();
            return careful.ActiveSelf;
        }, 12, "the bale to leave the bed");
        output.WriteLine($"the bale came off {runtime.Time.Now - start:0.00} s into the swerve");
        Shoot("f2-swerve.png");
        host.Until(() => runtime.FindPath("Canvas/DropPanel")!.ActiveSelf || runtime.FindPath("Canvas/LosePanel")!.ActiveSelf, 6, "a loss panel");
        host.RealSeconds(1.0);
        if (runtime.Ads.Overlay is not null)
        {
            runtime.Ads.Close();
        }
        game.RealSecondsInView(0.3);
        Shoot("f3-dropped.png");

        // Level 0: nose against the west barn's east wall, in the cab view; then backed against it, in the follow view.
        Start(0);
        LevelController c = Relay().Live!;
        var input = new VehicleInput();
        c.Object.Get<VehicleDriver>()!.ExternalInput = input;
        var body = c.Object.Get<RigidBody>()!;
        void PlaceFacing(Vector3 at, Vector3 facing)
        {
            c.Placement.Position = at;
            c.Placement.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(-facing.X, -facing.Z));
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        PlaceFacing(new Vector3(-18f, 0.5f, -20f), -Vector3.UnitX);
        Relay().CameraChange();
        input.Throttle = 1f;
        host.GameSeconds(4.0 - WindowHost.LeadSeconds);
        game.DrawAhead();
        host.GameSeconds(WindowHost.LeadSeconds);
        Shoot("f4-cab-against-barn.png");
        Relay().CameraChange();
        Relay().CameraChange();
        PlaceFacing(new Vector3(-15f, 0.5f, -20f), Vector3.UnitX);
        input.Throttle = -1f;
        host.GameSeconds(5.0 - WindowHost.LeadSeconds);
        game.DrawAhead();
        host.GameSeconds(WindowHost.LeadSeconds);
        Shoot("f5-follow-backed-against-barn.png");
        Assert.DoesNotContain(runtime.Log.Lines, l => l.StartsWith("error", StringComparison.Ordinal));
    }
}
