using Furrow.Engine.Core;
using Furrow.Engine.UI;

namespace Furrow.Engine.Hosting;

/// <summary>No window: every frame is a fixed length of time, and the immediate-mode pass runs without drawing.</summary>
public sealed class HeadlessBackend : IBackend
{
    public HeadlessBackend(float frameSeconds = 1f / 60f)
    {
        FrameSeconds = frameSeconds;
    }

    public float FrameSeconds { get; set; }

    public HeadlessInterface Interface { get; } = new();

    public bool IsOpen => true;

    public float BeginFrame(Runtime runtime) => FrameSeconds;

    public ImmediateInterface? DrawBelowInterface(Runtime runtime)
    {
        Interface.BeginPass();
        return Interface;
    }

    public void EndFrame(Runtime runtime)
    {
        // Nothing plays the shots; forget them so they do not pile up.
        runtime.Audio.PendingShots.Clear();
    }

    public ImmediateInterface? BeginPicture(Runtime runtime) => throw NoScreen();

    public void SavePicture(Runtime runtime, string path) => throw NoScreen();

    private static NotSupportedException NoScreen() => new("there is no screen to save without a window");

    public void Dispose()
    {
    }
}
