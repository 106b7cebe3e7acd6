using Furrow.Engine.Core;

namespace Furrow.Engine.Hosting;

/// <summary>What runs the frames: a window with its devices, or nothing at all (headless).</summary>
public interface IBackend : IDisposable
{
    /// <summary>False once the player closed the window.</summary>
    bool IsOpen { get; }

    /// <summary>Waits for the next frame and writes the input devices into the runtime; returns the real seconds since the last frame.</summary>
    float BeginFrame(Runtime runtime);

    /// <summary>Draws the 3D view, the widgets, the immediate-mode pass and the adverts; plays the sounds.</summary>
    void EndFrame(Runtime runtime);

    /// <summary>Saves what is on screen as a PNG file.</summary>
    void SaveScreenshot(string path);
}
