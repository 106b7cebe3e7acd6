using Furrow.Engine.Core;
using Furrow.Engine.Hosting;

namespace Furrow.Game.Tests.Harness;

/// <summary>The real game, headless: its own data folder, repeatable adverts, a quiet log, a fixed frame time.</summary>
public sealed class GameHarness : IDisposable
{
    public GameHarness(string? dataDirectory = null)
    {
        DataDirectory = dataDirectory ?? Directory.CreateTempSubdirectory("furrow-game-").FullName;
        Runtime = GameSetup.CreateRuntime(DataDirectory, logToStandardOutput: false, deterministicAdverts: true);
        Backend = new HeadlessBackend();
        Host = new GameHost(Runtime, Backend);
    }

    public Runtime Runtime { get; }

    public HeadlessBackend Backend { get; }

    public GameHost Host { get; }

    public string DataDirectory { get; }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            Host.Frame();
        }
    }

    /// <summary>Runs frames until this much real time has passed.</summary>
    public void Seconds(double seconds)
    {
        double end = Runtime.Time.RealNow + seconds;
        while (Runtime.Time.RealNow < end - 1e-9)
        {
            Host.Frame();
        }
    }

    /// <summary>Runs frames until the condition holds or the time is up; returns whether it held.</summary>
    public bool Until(Func<bool> condition, double maxSeconds)
    {
        double end = Runtime.Time.RealNow + maxSeconds;
        while (!condition())
        {
            if (Runtime.Time.RealNow >= end)
            {
                return false;
            }
            Host.Frame();
        }
        return true;
    }

    public void Dispose() => Runtime.Dispose();
}
