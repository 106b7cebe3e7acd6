/*
 * Checks the order of component events by comparing the static Recorder.Journal with expected
 * lists. Each test clears the journal before loading its scene, because the list outlives a single
 * engine, then runs whole frames and compares. Tests that don't fix the frame length filter out
 * the physics step entries first.
 */
using Furrow.Testing;
namespace Furrow.Engine.Tests.Behavior;

public class FrameOrderTests
{
    private const string Scene = """
        { "objects": [
          { "name": "A", "components": [ { "type": "Recorder", "Label": "A", "RunRoutine": true } ] },
          { "name": "Gate" }
        ] }
        """;

    // Whether a frame holds a physics step depends on the time left over; these tests are about the rest.
    private static List<string> WithoutSteps() => Recorder.Journal.Where(e => !e.EndsWith(":step", StringComparison.Ordinal)).ToList();

    [Fact]
    public void One_frame_runs_its_events_in_the_documented_order()
    {
        using var t = TestHost.Engine();
        Recorder.Journal.Clear();
        t.Load(Scene);
        // Added after the load, this system accounts for the contact between A and Gate in the
        // frame below, where "A:enter Gate" directly follows "physics".
        t.Runtime.AddSystem(new TouchingSystem(t.Runtime, "A", "Gate"));
        Assert.Equal(["A:created", "A:enabled"], Recorder.Journal);

        // A frame of exactly one physics step.
        Recorder.Journal.Clear();
        t.FrameSeconds = 0.02f;
        t.Frames(1);
        // The routine has no entry in this first frame although RunRoutine is set; "A:routine"
        // shows up in the second frame, between "A:frame" and "A:after", as the next test expects.
        Assert.Equal(["A:started", "A:step", "physics", "A:enter Gate", "A:frame", "A:after", "A:interface"], Recorder.Journal);
    }

    [Fact]
    public void Deactivating_and_destroying_send_disabled_then_destroyed_at_the_end_of_the_frame()
    {
        using var t = TestHost.Engine();
        Recorder.Journal.Clear();
        t.Load(Scene);
        t.Frames(1);
        var a = t.Runtime.FindPath("A")!;
        Recorder.Journal.Clear();
        a.SetActive(false);
        Assert.Equal(["A:disabled"], Recorder.Journal);
        a.SetActive(true);
        // Destroy only marks the object. It still gets its frame, routine and after events, and
        // "A:interface" is missing from the list below because the object is gone by then.
        t.Runtime.Destroy(a);
        Assert.True(a.IsDestroyPending);
        Assert.False(a.IsDestroyed);
        t.Frames(1);
        Assert.True(a.IsDestroyed);
        Assert.Equal(["A:disabled", "A:enabled", "A:frame", "A:routine", "A:after", "A:disabled", "A:destroyed"], WithoutSteps());
        Assert.Null(t.Runtime.Find("A"));
    }

    [Fact]
    public void An_object_inactive_at_load_is_created_only_when_first_activated()
    {
        using var t = TestHost.Engine();
        Recorder.Journal.Clear();
        t.Load("""{ "objects": [ { "name": "Hidden", "active": false, "components": [ { "type": "Recorder", "Label": "H" } ] } ] }""");
        t.Frames(2);
        // Two whole frames leave no entry at all: an inactive object's components don't even get
        // their created event.
        Assert.Empty(Recorder.Journal);
        t.Runtime.FindPath("Hidden")!.SetActive(true);
        t.Frames(1);
        Assert.Equal(["H:created", "H:enabled", "H:started", "H:frame", "H:after", "H:interface"], WithoutSteps());
    }

    [Fact]
    public void A_disabled_component_is_created_but_neither_started_nor_stepped_until_enabled()
    {
        using var t = TestHost.Engine();
        Recorder.Journal.Clear();
        t.Load("""{ "objects": [ { "name": "O", "components": [ { "type": "Recorder", "Label": "O", "enabled": false } ] } ] }""");
        t.Frames(3);
        Assert.Equal(["O:created"], Recorder.Journal);
        t.Runtime.FindPath("O")!.Get<Recorder>()!.Enabled = true;
        t.Frames(1);
        // The journal was not cleared after the load, so the single "O:created" at the front also
        // shows that enabling does not create the component a second time.
        Assert.Equal(["O:created", "O:enabled", "O:started", "O:frame", "O:after", "O:interface"], WithoutSteps());
    }
}
