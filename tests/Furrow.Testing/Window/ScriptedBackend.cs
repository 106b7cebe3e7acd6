using Furrow.Engine.Core;
using Furrow.Engine.Hosting;
using Furrow.Engine.Raylib;
using Furrow.Engine.UI;

namespace Furrow.Testing.Window;

/// <summary>
/// The real window with a fixed frame time. Fast-forwarding (the default), a frame is stepped headless — the window
/// neither reads its devices nor draws — except the frames a test asked to see (<see cref="DrawNext"/>); with real
/// devices the headless frames still read the display's keyboard and pointer. Without them the test writes the
/// input into the runtime itself, as on the headless host, and the window draws what that input does.
/// </summary>
public sealed class ScriptedBackend : IBackend
{
    private readonly HeadlessBackend _headless;
    private int _drawLeft;
    private bool _drawing;

    public ScriptedBackend(RaylibBackend window, float frameSeconds, bool realDevices)
    {
        Window = window;
        FrameSeconds = frameSeconds;
        _headless = new HeadlessBackend(frameSeconds);
        window.ReadsDevices = realDevices;
    }

    public RaylibBackend Window { get; }

    /// <summary>The game time of every frame, whatever the wall clock says.</summary>
    public float FrameSeconds { get; }

    /// <summary>Whether the display's devices are read in every frame (the tests of real device input).</summary>
    public bool RealDevices => Window.ReadsDevices;

    /// <summary>Off: every frame is drawn.</summary>
    public bool FastForward { get; set; } = true;

    /// <summary>Frames drawn by the window so far.</summary>
    public int DrawnFrames { get; private set; }

    /// <summary>Frames stepped without drawing so far.</summary>
    public int HeadlessFrames { get; private set; }

    /// <summary>How many frames in a row up to the last one were drawn.</summary>
    public int DrawnInARow { get; private set; }

    /// <summary>The coming frames are drawn, this many of them at least.</summary>
    public void DrawNext(int frames) => _drawLeft = Math.Max(_drawLeft, frames);

    public bool IsOpen => Window.IsOpen;

    public float BeginFrame(Runtime runtime)
    {
        _drawing = !FastForward || _drawLeft > 0;
        if (_drawing || RealDevices)
        {
            Window.BeginFrame(runtime);
        }
        else
        {
            runtime.Input.ScreenSize = Window.ScreenSize;
        }
        return FrameSeconds;
    }

    public ImmediateInterface? DrawBelowInterface(Runtime runtime)
    {
        if (_drawing)
        {
            return Window.DrawBelowInterface(runtime);
        }
        _headless.Interface.Width = runtime.Input.ScreenSize.X;
        _headless.Interface.Height = runtime.Input.ScreenSize.Y;
        return _headless.DrawBelowInterface(runtime);
    }

    public void EndFrame(Runtime runtime)
    {
        if (_drawing)
        {
            Window.EndFrame(runtime);
            _drawLeft = Math.Max(0, _drawLeft - 1);
            DrawnFrames++;
            DrawnInARow++;
            return;
        }
        _headless.EndFrame(runtime);
        HeadlessFrames++;
        DrawnInARow = 0;
    }

    public ImmediateInterface? BeginPicture(Runtime runtime) => Window.BeginPicture(runtime);

    public void SavePicture(Runtime runtime, string path) => Window.SavePicture(runtime, path);

    /// <summary>The window belongs to whoever made it.</summary>
    public void Dispose()
    {
    }
}
