using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Input;
using Furrow.Engine.Physics;
using Furrow.Engine.Vehicles;
using Furrow.Game.Level;
using Furrow.Testing;
using Xunit.Abstractions;

namespace Furrow.Game.Tests.Levels;

/// <summary>
/// The recover key in the real level scene on the real physics: a tractor driven into a barn until it is wedged
/// there, with its tow car or with a load on the bed, is put back by Backspace at the last checkpoint it passed,
/// facing the next, at rest, with what it tows or carries; the countdown runs on and the autopilot then wins the level,
/// every checkpoint counted once.
/// </summary>
public sealed class RecoverTests(ITestOutputHelper output)
{
    [Theory]
    // Towing: level 1's car, into the east barn's east wall after the second checkpoint.
    [InlineData(1, 0, 2, -26f, 22f)]
    // Cargo: level 9's bale on the bed, into the same wall after the second checkpoint.
    [InlineData(9, 1, 2, -26f, 22f)]
    public void Wedged_against_a_wall_the_tractor_is_put_back_and_the_autopilot_then_wins(int level, int carNo, int afterPoints, float wallX, float wallZ)
    {
        using var g = TestHost.Level();
        g.Play(level, carNo);
        var pilot = new Autopilot(g.Runtime);
        LevelController c = pilot.Controller;
        SceneObject win = g.Obj("Canvas/WinPanel");
        SceneObject lose = g.Obj("Canvas/LosePanel");
        SceneObject dropped = g.Obj("Canvas/DropPanel");
        var driver = c.Get<VehicleDriver>()!;
        RigidBody body = c.Get<RigidBody>()!;
        g.Until(() =>
        {
            pilot.Steer();
            return c.counter >= afterPoints;
        }, 60, $"checkpoint {afterPoints}");

        // Off the route towards the barn, slowly enough to keep a load on, and held against what stops it (the barn's
        // wall, or a fence on the way) until it stays put.
        int leftRouteWith = c.LevelTime;
        pilot.Override = new Vector3(wallX - 3f, 0f, wallZ);
        pilot.Cruise = c is GamePlay1 ? 9f : 20f;
        pilot.HoldSpeed = true;
        Vector3 pressed = default;
        double wedgedFor = 0;
        g.Until(() =>
        {
            pilot.Steer();
            Vector3 p = c.Placement.Position;
            bool still = driver.SpeedKmh < 1f && Vector3.Distance(p, pressed) < 0.05f;
            wedgedFor = still ? wedgedFor + g.Runtime.Time.Delta : 0;
            pressed = p;
            return wedgedFor > 1.0;
        }, 40, "the tractor to be wedged");
        Vector3 wedgedAt = c.Placement.Position;
        Vector3 point = RoutePoint(level, afterPoints - 1);
        Assert.True(Vector2.Distance(new Vector2(wedgedAt.X, wedgedAt.Z), new Vector2(point.X, point.Z)) > 5f, $"stuck at {wedgedAt}, on the checkpoint itself");
        int counted = c.counter;
        int timeLeft = c.LevelTime;
        SceneObject? car = level % 2 == 1 && c is GamePlay towing ? towing.JoinCars[(level - 1) / 2] : null;
        SceneObject? load = c is GamePlay1 ? g.Obj($"Levels/L{level}/Load") : null;
        Vector3 loadOnBed = load is null ? default : c.Placement.InverseTransformPoint(load.Placement.Position);

        g.Tap(Key.Backspace);
        Assert.Equal(1, c.Recoveries);
        Vector3 at = c.Placement.Position;
        Vector3 next = RoutePoint(level, afterPoints);
        Vector3 toNext = Vector3.Normalize((next - at) with { Y = 0 });
        float facing = Vector3.Dot(Vector3.Normalize(c.Placement.Forward with { Y = 0 }), toNext);
        output.WriteLine($"level {level}: wedged at {wedgedAt}, put back at {at} (checkpoint {afterPoints} at {point}), facing the next by {facing:0.000}, {driver.SpeedKmh:0.0} km/h, {timeLeft} s left");
        Assert.True(Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(point.X, point.Z)) < 0.5f, $"put back at {at}, not at {point}");
        Assert.True(facing > 0.99f, $"facing {c.Placement.Forward}, not the next checkpoint");
        Assert.True(body.Velocity.Length() < 0.5f && driver.SpeedKmh < 2f, $"moving at {body.Velocity} after the recovery");
        Assert.Equal(counted, c.counter);
        Assert.True(g.Runtime.Routines.CountRunning(c, "TimerCo") > 0, "the countdown stopped");
        if (car is not null)
        {
            Assert.True(car.Get<HitchJoint>()!.Gap < 0.3f, $"the tow car's hitch gapes {car.Get<HitchJoint>()!.Gap} m");
            Assert.True(Vector3.Distance(car.Placement.Position, at) < 8f, $"the tow car stayed at {car.Placement.Position}");
        }
        if (load is not null)
        {
            Assert.True(Vector3.Distance(c.Placement.InverseTransformPoint(load.Placement.Position), loadOnBed) < 0.3f, "the load was left behind");
        }

        // The countdown ran on through all this. The seconds spent driving into the wall on purpose are given back, so
        // that what the finish shows is the recovery, not the autopilot's margin on the route.
        Assert.True(c.LevelTime < leftRouteWith, "the countdown stood still");
        c.LevelTime = leftRouteWith;
        pilot.Override = null;
        pilot.Cruise = 30f;
        pilot.HoldSpeed = false;
        g.Until(() =>
        {
            pilot.Steer();
            return win.ActiveSelf || lose.ActiveSelf || dropped.ActiveSelf;
        }, c.SetLevelTime[level] + 10, "the level's end");
        output.WriteLine($"level {level}: {(win.ActiveSelf ? "won" : "lost")} with {c.LevelTime} s left, {c.counter} / {c.count}");
        Assert.True(win.ActiveSelf, "the autopilot did not win after the recovery");
        Assert.True(c.counter <= c.count, $"a checkpoint counted twice: {c.counter} / {c.count}");
        Assert.Equal(c.count, c.counter);
        Assert.Equal(1, c.Recoveries);
    }

    [Fact]
    public void Before_the_first_checkpoint_it_goes_back_to_the_start_and_a_paused_or_finished_level_ignores_the_key()
    {
        using var g = TestHost.Level();
        g.Play(0, 0);
        var pilot = new Autopilot(g.Runtime);
        LevelController c = pilot.Controller;
        Vector3 start = c.PlayerStartingPoint[0]!.Position;
        g.Until(() =>
        {
            pilot.Steer();
            return Vector3.Distance(c.Placement.Position, start) > 20f;
        }, 20, "a drive away from the start");
        Assert.Equal(0, c.counter);
        g.Tap(PadButton.West);
        Assert.True(Vector3.Distance(c.Placement.Position, start) < 0.5f, $"put back at {c.Placement.Position}, not at the start {start}");

        // Paused: nothing happens.
        g.Tap(Key.Escape);
        Assert.True(g.Active("Canvas/PausePanel"));
        g.Tap(Key.Backspace);
        Assert.Equal(1, c.Recoveries);
        g.Tap(Key.Escape);

        // Won: nothing happens either.
        g.Comp<LevelRelay>("Relay").OnLevelComplete();
        g.Frames(2);
        g.Tap(Key.Backspace);
        Assert.Equal(1, c.Recoveries);
    }

    private static Vector3 RoutePoint(int level, int index)
    {
        using System.Text.Json.JsonDocument doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(Root(), "data", "levels.json")));
        System.Text.Json.JsonElement at = doc.RootElement.GetProperty("levels")[level].GetProperty("route")[index].GetProperty("at");
        return new Vector3(at[0].GetSingle(), 0f, at[1].GetSingle());
    }

    private static string Root()
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Furrow.slnx")))
            {
                return d.FullName;
            }
        }
        throw new InvalidOperationException("the tests run outside the repository");
    }
}
