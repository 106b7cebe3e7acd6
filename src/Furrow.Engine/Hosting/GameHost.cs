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

    /// <summary>Runs one frame: devices, the runtime's frame, drawing.</summary>
    public void Frame()
    {
        float dt = Backend.BeginFrame(Runtime);
        Runtime.RunFrame(dt);
        Backend.EndFrame(Runtime);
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
