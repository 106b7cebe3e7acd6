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

    public void EndFrame(Runtime runtime)
    {
        Interface.BeginPass();
        runtime.Interface.RunPass(Interface);
        // Nothing plays the shots; forget them so they do not pile up.
        runtime.Audio.PendingShots.Clear();
    }

    public void SaveScreenshot(string path) => throw new NotSupportedException("there is no screen to save without a window");

    public void Dispose()
    {
    }
}
