/*
 * Checks named routines on a Waiter component: when their steps run, how waits follow the time
 * scale, how runs under one name are counted and stopped, and what ends them. Each test takes a
 * fresh host from Setup, starts a routine, moves time on with RealSeconds and reads the entries in
 * Steps, which carry a step name, the scaled time and the real time.
 */
using Furrow.Testing;
namespace Furrow.Engine.Tests.Behavior;

public class RoutineTests
{
    private const string Scene = """{ "objects": [ { "name": "W", "components": [ { "type": "Waiter" } ] } ] }""";

    /// <summary>
    /// The caller owns the returned host and must dispose it, which the tests do through a
    /// discard-like using variable.
    /// </summary>
    private static (TestHost, Waiter) Setup()
    {
        var t = TestHost.Engine();
        t.Load(Scene);
        t.Frames(1);
        return (t, t.Runtime.FindPath("W")!.Get<Waiter>()!);
    }

    [Fact]
    public void First_step_runs_at_once_and_the_wait_counts_scaled_seconds()
    {
        var (t, w) = Setup();
        using var _ = t;
        double start = t.Runtime.Time.Now;
        w.StartRoutine(nameof(Waiter.TwoSteps), w.TwoSteps());
        Assert.Single(w.Steps);
        t.RealSeconds(1.9);
        Assert.Single(w.Steps);
        t.RealSeconds(0.15);
        Assert.Equal(2, w.Steps.Count);
        // The wait ends on the first frame at or after 2 seconds, so it may be late by up to one
        // frame of 1/60; the 1e-6 allows for rounding.
        Assert.InRange(w.Steps[1].Now - start, 2.0, 2.0 + 1.0 / 60 + 1e-6);
    }

    [Fact]
    public void Under_time_scale_one_ten_thousandth_a_two_second_wait_lasts_twenty_thousand_seconds()
    {
        var (t, w) = Setup();
        using var _ = t;
        // With frames of 10 seconds the 20,000 seconds take 2,000 frames instead of 1.2 million at
        // 60 a second. MaxFrameDelta is raised to the same value so that a whole frame counts.
        t.Runtime.Time.MaxFrameDelta = 10f;
        t.FrameSeconds = 10f;
        t.Runtime.Time.Scale = 0.0001f;
        double realStart = t.Runtime.Time.RealNow;
        w.StartRoutine(nameof(Waiter.TwoSteps), w.TwoSteps());
        // 19,990 real seconds are 1.999 scaled ones, one frame short of the 2-second wait.
        t.RealSeconds(19_990);
        Assert.Single(w.Steps);
        t.RealSeconds(20);
        Assert.Equal(2, w.Steps.Count);
        Assert.InRange(w.Steps[1].Real - realStart, 20_000 - 1e-3, 20_010 + 1e-3);
    }

    [Fact]
    public void A_routine_that_sets_time_scale_one_first_waits_real_seconds_even_from_a_paused_state()
    {
        var (t, w) = Setup();
        using var _ = t;
        // At this scale a 2-second wait would last 20,000 real seconds, so a second step within
        // 2.05 shows that the wait ran at full scale.
        t.Runtime.Time.Scale = 0.0001f;
        double realStart = t.Runtime.Time.RealNow;
        w.StartRoutine(nameof(Waiter.PauseThenWait), w.PauseThenWait());
        t.RealSeconds(2.05);
        Assert.Equal(2, w.Steps.Count);
        Assert.InRange(w.Steps[1].Real - realStart, 2.0, 2.05);
    }

    [Fact]
    public void Starting_a_running_name_again_makes_a_second_run_and_stop_by_name_ends_all_runs()
    {
        var (t, w) = Setup();
        using var _ = t;
        w.StartRoutine(nameof(Waiter.TwoSteps), w.TwoSteps());
        t.RealSeconds(1);
        w.StartRoutine(nameof(Waiter.TwoSteps), w.TwoSteps());
        Assert.Equal(2, t.Runtime.Routines.CountRunning(w, nameof(Waiter.TwoSteps)));
        t.RealSeconds(1.1);
        // The first run ends its wait at 2 seconds and the second, started at 1, would end at 3.
        // At 2.1 there are two firsts and one second, and stopping here leaves the other wait
        // unfinished.
        Assert.Equal(["first", "first", "second"], w.Steps.Select(s => s.Step));
        w.StopRoutines(nameof(Waiter.TwoSteps));
        t.RealSeconds(3);
        Assert.Equal(3, w.Steps.Count);
        Assert.Equal(0, t.Runtime.Routines.CountRunning(w, nameof(Waiter.TwoSteps)));
    }

    [Fact]
    public void Started_by_name_with_an_argument()
    {
        var (t, w) = Setup();
        using var _ = t;
        Assert.NotNull(w.StartRoutine(nameof(Waiter.WithArgument), "x"));
        t.RealSeconds(1.1);
        Assert.Equal(["arg x", "arg done x"], w.Steps.Select(s => s.Step));
        // An unknown name gives null and a log line, not an exception.
        Assert.Null(w.StartRoutine("NoSuchRoutine"));
        Assert.Contains(t.Runtime.Log.Lines, l => l.Contains("no timed routine named 'NoSuchRoutine'"));
    }

    [Fact]
    public void Routines_are_lost_when_the_scene_is_unloaded()
    {
        var (t, w) = Setup();
        using var _ = t;
        w.StartRoutine(nameof(Waiter.TwoSteps), w.TwoSteps());
        t.Load("""{ "objects": [ { "name": "Other" } ] }""", "other");
        t.RealSeconds(3);
        Assert.Single(w.Steps);
        Assert.Empty(t.Runtime.Routines.Running);
    }
}
