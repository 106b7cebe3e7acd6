namespace Furrow.Engine.Core;

// The frame. This is the one place where its order is fixed.
public sealed partial class Runtime
{
    /// <summary>
    /// Runs one frame of the game, in this order (at each point, only the systems that do something there, see
    /// <see cref="SystemsAt"/>):
    /// <list type="number">
    /// <item>time moves on by <paramref name="realSeconds"/> (capped, then scaled); the input devices have been read by the host;
    /// then the systems begin the frame in their order: the input derives its axes, the vehicles read the on-screen
    /// driving controls (so that they act in the same steps as keys) and say whether driving owns the arrow keys, the
    /// widgets take the pointer and the keys (button presses run their bound operations here), the advert layer moves on;
    /// components that became live get "started";</item>
    /// <item>fixed steps of 0.02 s of scaled time, as many as are due (at most <see cref="Clock.MaxStepsPerFrame"/>):
    /// each sends the per-step events, then lets every system step (the physics world moves and then reports
    /// trigger enter, stay and leave and touch begin), then starts components that became live;</item>
    /// <item>per-frame events, then due timed routines resume, then after-frame events;</item>
    /// <item>objects destroyed during the frame go, then a requested scene load replaces the scene; the systems end the
    /// frame (the input forgets this frame's presses);</item>
    /// <item>the host draws: the backend draws the 3D view and the widgets, the host runs the immediate-mode interface
    /// pass (the widgets' system sends it to the interface components), the backend draws the adverts over it.</item>
    /// </list>
    /// </summary>
    public void RunFrame(float realSeconds)
    {
        // 1. Time; then input, on-screen controls, widgets and adverts (the systems, in their order); starts.
        Time.BeginFrame(realSeconds);
        for (int i = 0; i < _beginFrameSystems.Length; i++)
        {
            _beginFrameSystems[i].BeginFrame(Time);
        }
        RunPendingStarts();

        // 2. Fixed steps.
        int steps = Time.TakeDueSteps();
        for (int s = 0; s < steps; s++)
        {
            Time.InFixedStep = true;
            try
            {
                RunEach(_stepList, static c => c.OnStep(), "step");
                for (int i = 0; i < _stepSystems.Length; i++)
                {
                    StepSystem(_stepSystems[i]);
                }
            }
            finally
            {
                Time.InFixedStep = false;
            }
            Time.Steps++;
            RunPendingStarts();
        }

        // 3. Per-frame events, timed routines, after-frame events.
        RunPendingStarts();
        RunEach(_frameList, static c => c.OnFrame(), "frame");
        Routines.ResumeDue();
        RunEach(_afterFrameList, static c => c.OnAfterFrame(), "after frame");
        Routines.RemoveFinished();

        // 4. Destroys, then a scene change.
        ProcessDestroys();
        ProcessSceneRequest();
        for (int i = 0; i < _endFrameSystems.Length; i++)
        {
            _endFrameSystems[i].EndFrame();
        }
    }

    /// <summary>
    /// One system's fixed step. A step that throws (the physics meeting numbers it cannot take) is logged once, until
    /// a step of that system works again, and the frame goes on: the system keeps its last good state (the physics
    /// puts its bodies back where the step started).
    /// </summary>
    private void StepSystem(IRuntimeSystem system)
    {
        try
        {
            system.FixedStep(Time.FixedDelta);
            _failingSteps?.Remove(system);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _failingSteps ??= [];
            if (_failingSteps.Add(system))
            {
                Log.Error($"{system.GetType().Name} failed in a fixed step: {e.GetType().Name}: {e.Message}");
            }
        }
    }

    // Systems whose last fixed step failed (reported once each until they step again).
    private HashSet<IRuntimeSystem>? _failingSteps;

    /// <summary>Sends one event to every running component of a list; one that fails is logged and the rest go on.</summary>
    private void RunEach(List<Component> list, Action<Component> send, string phase)
    {
        // Components added during the pass wait for the next one.
        int count = list.Count;
        for (int i = 0; i < count && i < list.Count; i++)
        {
            Component c = list[i];
            if (c.IsRunning && !c.IsDestroyed)
            {
                try
                {
                    send(c);
                }
                catch (Exception e)
                {
                    Report(c, phase, e);
                }
            }
        }
    }
}
