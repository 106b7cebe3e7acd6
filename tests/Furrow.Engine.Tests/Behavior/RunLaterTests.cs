/*
 * Checks RunLater, which calls a component's method by name after a delay in scaled time. The
 * tests queue calls on a Waiter, step the host and count the entries in Steps; an unknown name
 * must leave only a log line.
 */
using Furrow.Testing;
namespace Furrow.Engine.Tests.Behavior;

public class RunLaterTests
{
    private const string Scene = """{ "objects": [ { "name": "W", "components": [ { "type": "Waiter" } ] } ] }""";

    [Fact]
    public void A_method_runs_by_name_after_its_delay_of_scaled_time_and_never_inside_the_caller()
    {
        using var t = TestHost.Engine();
        t.Load(Scene);
        t.Frames(1);
        var w = t.Runtime.FindPath("W")!.Get<Waiter>()!;
        double start = t.Runtime.Time.Now;
        w.RunLater(nameof(Waiter.Ring), 0f);
        w.RunLater(nameof(Waiter.Ring), 1f);
        // Even a delay of zero waits for a frame, so neither call has run yet.
        Assert.Empty(w.Steps);
        t.Frames(1);
        Assert.Single(w.Steps);
        t.RealSeconds(0.9);
        Assert.Single(w.Steps);
        t.RealSeconds(0.15);
        Assert.Equal(2, w.Steps.Count);
        Assert.InRange(w.Steps[1].Now - start, 1.0, 1.0 + 1.0 / 60 + 1e-6);
        // Scaled time: paused at one ten-thousandth, a one-second delay lasts ten thousand seconds.
        t.Runtime.Time.Scale = 0.0001f;
        w.RunLater(nameof(Waiter.Ring), 1f);
        // 60 real seconds are only 0.006 scaled ones. The remaining 0.994 pass within the 1.05
        // seconds run after the scale is back at 1.
        t.RealSeconds(60);
        Assert.Equal(2, w.Steps.Count);
        t.Runtime.Time.Scale = 1f;
        t.RealSeconds(1.05);
        Assert.Equal(3, w.Steps.Count);
    }

    [Fact]
    public void An_unknown_method_is_logged_and_nothing_runs()
    {
        using var t = TestHost.Engine();
        t.Load(Scene);
        t.Frames(1);
        var w = t.Runtime.FindPath("W")!.Get<Waiter>()!;
        w.RunLater("NoSuchMethod", 0f);
        t.Frames(2);
        Assert.Empty(t.Runtime.Routines.Running);
        Assert.Contains(t.Runtime.Log.Lines, l => l.Contains("NoSuchMethod"));
    }
}
