using Furrow.Engine.Core;
using Furrow.Engine.UI;

namespace Furrow.Engine.Hosting;

/// <summary>
/// What runs the frames: a window with its devices, or nothing at all (headless). The host calls it around the
/// runtime's frame and runs the immediate-mode interface pass between its two drawing halves.
/// </summary>
public interface IBackend : IDisposable
{
    /// <summary>False once the player closed the window.</summary>
    bool IsOpen { get; }

    /// <summary>Waits for the next frame and writes the input devices into the runtime; returns the real seconds since the last frame.</summary>
    float BeginFrame(Runtime runtime);

    /// <summary>
    /// Draws the frame up to the immediate-mode pass: the 3D view, then the widgets. Returns the interface the pass
    /// draws into and reads its controls from, or null when the pass does not run this frame (a scene was just
    /// loaded and the loading picture stays up; the 3D view alone).
    /// </summary>
    ImmediateInterface? DrawBelowInterface(Runtime runtime);

    /// <summary>Draws what goes over the immediate-mode pass (the adverts), shows the frame and plays the sounds.</summary>
    void EndFrame(Runtime runtime);

    /// <summary>
    /// Draws the current picture again for a screenshot, up to the immediate-mode pass (see
    /// <see cref="DrawBelowInterface"/>); the pass reads no clicks in it. <see cref="SavePicture"/> finishes it.
    /// </summary>
    ImmediateInterface? BeginPicture(Runtime runtime);

    /// <summary>Finishes the picture begun with <see cref="BeginPicture"/> and saves it as a PNG file.</summary>
    void SavePicture(Runtime runtime, string path);
}
