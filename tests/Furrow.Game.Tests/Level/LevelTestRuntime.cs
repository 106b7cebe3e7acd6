using Furrow.Engine.Core;
using Furrow.Engine.Hosting;
using Furrow.Engine.Vehicles;
using Furrow.Game.Level;

namespace Furrow.Game.Tests.Level;

/// <summary>A headless game for one test: the game's components and assets, repeatable adverts, a fixed frame time.</summary>
public sealed class LevelTestRuntime : IDisposable
{
    public LevelTestRuntime(float frameSeconds = 1f / 60f)
    {
        GamePlay.StopCo = false;
        GamePlay1.StopCo = false;
        GamePlay1.ins = null;
        VehicleSettings.ResetForNewRun();
        Runtime = RuntimeComposition.Create(new RuntimeOptions
        {
            LogToStandardOutput = false,
            DeterministicAdverts = true,
            AssetRoot = Path.Combine(AppContext.BaseDirectory, "assets"),
        });
        GameSetup.Configure(Runtime);
        Runtime.Types.Register(typeof(LevelTestRuntime).Assembly);
        Backend = new HeadlessBackend { FrameSeconds = frameSeconds };
        Host = new GameHost(Runtime, Backend);
    }

    public Runtime Runtime { get; }

    public HeadlessBackend Backend { get; }

    public GameHost Host { get; }

    public void Frames(int n)
    {
        for (int k = 0; k < n; k++)
        {
            Host.Frame();
        }
    }

    /// <summary>Runs frames until this much scaled game time has passed.</summary>
    public void Seconds(double seconds)
    {
        double end = Runtime.Time.Now + seconds;
        while (Runtime.Time.Now < end - 1e-6)
        {
            Host.Frame();
        }
    }

    /// <summary>Runs frames until the condition holds (or the limit of game seconds passes); returns the game time it took.</summary>
    public double Until(Func<bool> done, double limitSeconds)
    {
        double start = Runtime.Time.Now;
        // Also bounded in frames: a game slowed to a near standstill must not hang the test.
        long frames = (long)(limitSeconds / Backend.FrameSeconds * 2) + 10;
        while (!done() && Runtime.Time.Now - start < limitSeconds && frames-- > 0)
        {
            Host.Frame();
        }
        return Runtime.Time.Now - start;
    }

    public void Load(string json, string name = "fixture") =>
        Assert.True(Runtime.ReplaceSceneFromText(name, json), string.Join("\n", Runtime.Log.Lines));

    public SceneObject Obj(string path) => Runtime.FindPath(path) ?? throw new InvalidOperationException("no object " + path);

    public T Comp<T>(string path) where T : class => Obj(path).Get<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} on {path}");

    public int ReadInt(string key) => Runtime.Settings.ReadInt(key);

    public void WriteInt(string key, int value) => Runtime.Settings.WriteInt(key, value);

    /// <summary>One physics step per frame, so that step counts and frame counts agree.</summary>
    public void FrameSecondsIsStep() => Backend.FrameSeconds = 0.02f;

    public void Dispose() => Runtime.Dispose();
}
