using Furrow.Engine.Core;

namespace Furrow.Engine.Hosting;

/// <summary>Runs a runtime on a backend: frame after frame until the window closes, the game quits or time is up.</summary>
public sealed class GameHost
{
    public GameHost(Runtime runtime, IBackend backend)
    {
        Runtime = runtime;
        Backend = backend;
    }

    public Runtime Runtime { get; }

    public IBackend Backend { get; }

    /// <summary>Runs one frame: devices, the runtime's frame, drawing (<see cref="Draw()"/>).</summary>
    public void Frame()
    {
        float dt = Backend.BeginFrame(Runtime);
        Runtime.RunFrame(dt);
        Draw();
    }

    /// <summary>
    /// The end of a frame: the backend draws the 3D view and the widgets, the interface components run their
    /// immediate-mode pass over them, and the backend draws the adverts on top, shows the frame and plays the sounds.
    /// </summary>
    public void Draw() => Draw(Runtime, Backend);

    /// <summary><see cref="Draw()"/> for a caller that runs the parts of the frame itself (the benchmarks time each).</summary>
    public static void Draw(Runtime runtime, IBackend backend)
    {
        if (backend.DrawBelowInterface(runtime) is { } ui)
        {
            runtime.Interface.RunPass(ui);
        }
        backend.EndFrame(runtime);
    }

    /// <summary>Saves the current picture as a PNG file: drawn again as the last frame drew it, without the game moving on.</summary>
    public void SaveScreenshot(string path) => SaveScreenshot(Runtime, Backend, path);

    /// <summary><see cref="SaveScreenshot(string)"/> for a caller without a host.</summary>
    public static void SaveScreenshot(Runtime runtime, IBackend backend, string path)
    {
        if (backend.BeginPicture(runtime) is { } ui)
        {
            runtime.Interface.RunPass(ui);
        }
        backend.SavePicture(runtime, path);
    }

    /// <summary>Runs until the window closes or the game quits; with <paramref name="gameSeconds"/>, until that much real time of frames has run.</summary>
    public void Run(double? gameSeconds = null)
    {
        while (Backend.IsOpen && !Runtime.Application.QuitRequested)
        {
            if (gameSeconds is double limit && Runtime.Time.RealNow >= limit - 1e-9)
            {
                break;
            }
            Frame();
        }
    }
}
