using Furrow.Engine.Core;

namespace Furrow.Engine.Tests.Behavior;

/// <summary>A stand-in physics step that reports one trigger enter on its first step (to place events in the frame).</summary>
public sealed class TouchingSystem(Runtime runtime, string receiver, string other) : IRuntimeSystem
{
    private bool _done;

    public void FixedStep(float seconds)
    {
        Recorder.Journal.Add("physics");
        if (!_done && runtime.FindPath(receiver) is SceneObject r && runtime.FindPath(other) is SceneObject o)
        {
            _done = true;
            runtime.SendTriggerEnter(r, o);
        }
    }
}
