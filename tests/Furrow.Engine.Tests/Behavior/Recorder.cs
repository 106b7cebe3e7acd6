/*
 * Writes one "Label:event" line for each lifecycle, frame, step, trigger or interface call, so
 * that tests can compare the order of events across components. TouchingSystem adds its "physics"
 * line to the same journal, which places the physics step among them.
 */
using Furrow.Engine.Core;
using Furrow.Engine.UI;

namespace Furrow.Engine.Tests.Behavior;

/// <summary>A component that writes every event it receives into a shared journal.</summary>
public sealed class Recorder : InterfaceComponent
{
    /// <summary>
    /// Static, so all instances and hosts share it. Nothing in this class clears it, and old
    /// entries stay until a caller does.
    /// </summary>
    public static readonly List<string> Journal = [];

    public string Label = "";

    /// <summary>
    /// Read only in OnStarted, so it must be set before that call.
    /// </summary>
    public bool RunRoutine;

    private void Note(string what) => Journal.Add($"{Label}:{what}");

    protected internal override void OnCreated() => Note("created");

    protected internal override void OnStarted()
    {
        Note("started");
        if (RunRoutine)
        {
            StartRoutine("R", Steps());
        }
    }

    private IEnumerator<Wait> Steps()
    {
        // The wait comes before the note, so starting the routine writes nothing at once and the
        // first "routine" line belongs to a later frame.
        while (true)
        {
            yield return Wait.NextFrame;
            Note("routine");
        }
    }

    protected internal override void OnFrame() => Note("frame");

    protected internal override void OnAfterFrame() => Note("after");

    protected internal override void OnStep() => Note("step");

    protected internal override void OnEnabled() => Note("enabled");

    protected internal override void OnDisabled() => Note("disabled");

    protected internal override void OnDestroyed() => Note("destroyed");

    protected internal override void OnTriggerEnter(SceneObject other) => Note("enter " + other.Name);

    protected internal override void OnInterface(ImmediateInterface ui) => Note("interface");
}
