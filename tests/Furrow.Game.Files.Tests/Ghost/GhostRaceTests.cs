using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Input;
using Furrow.Game.Ghost;
using Furrow.Game.Level;
using Furrow.Testing;
using Xunit.Abstractions;

namespace Furrow.Game.Files.Tests.Ghost;

/// <summary>The autopilot's winning run becomes the ghost, and the ghost drives it again in step with the level's clock.</summary>
public sealed class GhostRaceTests(ITestOutputHelper output)
{
    private static GhostRace Race(TestHost g) => g.Comp<GhostRace>("Ghost");

    /// <summary>The tractor's placement (and the towed car's) per step of the level's clock, as the test saw them after each frame.</summary>
    private sealed class Trace
    {
        public readonly Dictionary<int, (Vector3 P, Quaternion Q)> Tractor = [];
        public readonly Dictionary<int, Vector3> Companion = [];
        public int Last;
    }

    /// <summary>Plays a level with the autopilot to the win, noting the placements at every step count the ghost's clock shows.</summary>
    private static Trace DriveToWin(TestHost g, int level, int car, string tractorPath, string? companionPath)
    {
        var trace = new Trace();
        var pilot = new Autopilot(g.Runtime);
        GhostRace race = Race(g);
        SceneObject tractor = g.Obj(tractorPath);
        SceneObject? companion = companionPath is null ? null : g.Obj(companionPath);
        long goAt = -1;
        g.Until(() =>
        {
            pilot.Steer();
            if (race.Steps > 0 && !race.RunEnded)
            {
                // The ghost's clock is the physics clock since GO: one step of it for every fixed step.
                long at = g.Runtime.Time.Steps - race.Steps;
                Assert.True(goAt < 0 || goAt == at, $"the ghost's clock slipped: GO at step {goAt}, now {at}");
                goAt = at;
                trace.Tractor[race.Steps] = (tractor.Placement.Position, tractor.Placement.Rotation);
                if (companion is not null)
                {
                    trace.Companion[race.Steps] = companion.Placement.Position;
                }
                trace.Last = race.Steps;
            }
            return g.Comp<MissionReport>("Desk").Reported;
        }, 120, $"the win of level {level}");
        Assert.True(g.Active("Canvas/WinPanel"));
        return trace;
    }

    [Fact]
    public void The_autopilots_win_is_the_ghost_and_the_ghost_follows_it_within_a_centimetre_through_pause_and_restart()
    {
        const int level = 1, car = 0;
        using TestHost g = TestHost.Game();
        g.Play(level, car);
        Trace trace = DriveToWin(g, level, car, "TractorRed", "Levels/L1/TowCar");
        GhostRace first = Race(g);
        Assert.NotNull(first.Saved);
        float best = Furrow.Game.Progress.BestTimes.Of(g.Runtime).Best(level, car)!.Value;
        string file = GhostStore.Of(g.Runtime).PathOf(level, car)!;
        Assert.True(File.Exists(file));
        GhostRun stored = GhostFile.Read(File.ReadAllBytes(file), out string? problem) ?? throw new Xunit.Sdk.XunitException(problem);
        output.WriteLine($"level {level}: {stored.StepCount} steps, {new FileInfo(file).Length} bytes ({new FileInfo(file).Length / (stored.StepCount * 0.02 / 60) / 1024:0.0} KiB a minute), splits {string.Join(" ", stored.Splits)}");
        Assert.Equal(best, stored.TotalSeconds);
        Assert.Equal(first.RouteHashLoaded, stored.RouteHash);
        Assert.Equal(g.Comp<LevelController>("TractorRed").count, stored.Splits.Length);
        Assert.Equal(best, stored.Splits[^1]);
        Assert.True(stored.HasCompanion);
        Assert.Equal(4, stored.WheelCount);
        // The file holds every step the test saw, to the millimetre.
        for (int m = 0; m <= trace.Last; m++)
        {
            Assert.True(trace.Tractor.ContainsKey(m) || m == 0, $"step {m} was never seen");
            if (trace.Tractor.TryGetValue(m, out var seen))
            {
                Assert.InRange(Vector3.Distance(stored.Poses[m].Position, seen.P), 0f, 0.002f);
                Assert.InRange(Vector3.Distance(stored.CompanionPoses[m].Position, trace.Companion[m]), 0f, 0.002f);
            }
        }

        // The level again: the ghost waits at the start for GO, then drives the recorded run.
        g.Play(level, car);
        GhostRace race = Race(g);
        Assert.Same(race.Raced, race.OwnRun);
        Assert.True(race.Shown);
        double worst = 0;
        int frames = 0;
        void Check()
        {
            int m = race.Steps;
            if (m < 1 || m > trace.Last || !trace.Tractor.ContainsKey(m) || !trace.Tractor.ContainsKey(m - 1))
            {
                return;
            }
            float t = g.Runtime.Time.StepFraction;
            Vector3 expected = Vector3.Lerp(trace.Tractor[m - 1].P, trace.Tractor[m].P, t);
            double d = Vector3.Distance(expected, race.GhostModel!.Placement.Position);
            Vector3 expectedCar = Vector3.Lerp(trace.Companion[m - 1], trace.Companion[m], t);
            d = Math.Max(d, Vector3.Distance(expectedCar, g.Obj("Ghost/Car").Placement.Position));
            worst = Math.Max(worst, d);
            frames++;
        }
        g.GameSeconds(6);
        Check();
        int before = race.Steps;
        // Paused, the ghost stops with the level's clock.
        g.Tap(Key.Escape);
        Assert.True(g.Active("Canvas/PausePanel"));
        Vector3 held = race.GhostModel!.Placement.Position;
        g.RealSeconds(2);
        Assert.InRange(race.Steps - before, 0, 2);
        Assert.InRange(Vector3.Distance(held, race.GhostModel.Placement.Position), 0f, 0.3f);
        Check();
        g.Tap(Key.Escape);
        Assert.False(g.Active("Canvas/PausePanel"));
        for (int k = 0; k < 120; k++)
        {
            g.Frames(1);
            Check();
        }
        // R starts over: the ghost is back at the start until GO, then drives the run from its beginning.
        g.Tap(Key.R);
        g.Frames(2);
        race = Race(g);
        Assert.Equal(0, race.Steps);
        Assert.InRange(Vector3.Distance(race.GhostModel!.Placement.Position, stored.Poses[0].Position), 0f, 0.01f);
        g.Frames(30);
        Assert.Equal(0, race.Steps);
        Assert.True(g.Click("Canvas/InstructionPanel/Go"));
        while (race.Steps <= trace.Last + 20)
        {
            g.Frames(1);
            Check();
        }
        output.WriteLine($"worst distance from the recorded run over {frames} frames: {worst * 100:0.000} cm");
        Assert.True(frames > trace.Last, $"only {frames} frames were checked of {trace.Last} steps");
        Assert.InRange(worst, 0, 0.01);
        // Past its finish the ghost stays where the run ended.
        Assert.InRange(Vector3.Distance(race.GhostModel.Placement.Position, stored.Poses[^1].Position), 0f, 0.01f);
    }
}
