using System.Reflection;
using System.Runtime.CompilerServices;
using Furrow.Engine.Core;
using Furrow.Engine.Hosting;
using Furrow.Engine.Input;
using Furrow.Engine.UI;
using Furrow.Engine.Vehicles;
using Furrow.Game.Level;

namespace Furrow.Testing;

/// <summary>
/// The one host the tests step the game with: load a scene, step frames, game seconds (scaled time) or real seconds
/// (unscaled), step until something holds, click a widget by its path through the pointer, tap or hold a key, read
/// state. Headless with a fixed frame time unless it drives a host with a window (<see cref="Over"/>).
/// </summary>
public sealed class TestHost : IDisposable
{
    /// <summary>The fixed frame time of the headless hosts: 60 frames a second.</summary>
    public const float FrameTime = 1f / 60f;

    private readonly bool _ownsRuntime;

    private TestHost(Runtime runtime, IBackend backend, string? dataDirectory, bool ownsRuntime)
    {
        Runtime = runtime;
        Backend = backend;
        Host = new GameHost(runtime, backend);
        DataDirectory = dataDirectory;
        _ownsRuntime = ownsRuntime;
    }

    /// <summary>
    /// The engine alone with the built-in assets and the calling test assembly's components: its own data folder when
    /// asked for one, repeatable adverts, a quiet log.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static TestHost Engine(bool withFiles = false, string? dataDirectory = null, string? assetRoot = null)
    {
        Assembly components = Assembly.GetCallingAssembly();
        dataDirectory ??= withFiles ? Directory.CreateTempSubdirectory("furrow-test-").FullName : null;
        var runtime = RuntimeComposition.Create(new RuntimeOptions
        {
            DataDirectory = dataDirectory,
            LogToStandardOutput = false,
            DeterministicAdverts = true,
            AssetRoot = assetRoot ?? DefaultAssets,
        });
        runtime.Types.Register(components);
        Furrow.Engine.Data.BuiltInAssets.Register(runtime);
        return new TestHost(runtime, new HeadlessBackend(), dataDirectory, ownsRuntime: true);
    }

    /// <summary>The whole game as the program sets it up, with its own data folder, repeatable adverts, a quiet log.</summary>
    public static TestHost Game(string? dataDirectory = null)
    {
        dataDirectory ??= Directory.CreateTempSubdirectory("furrow-game-").FullName;
        Runtime runtime = GameComposition.CreateRuntime(dataDirectory, logToStandardOutput: false, deterministicAdverts: true);
        return new TestHost(runtime, new HeadlessBackend(), dataDirectory, ownsRuntime: true);
    }

    /// <summary>
    /// The game's components and assets without a data folder, plus the calling test assembly's components, for
    /// fixture level scenes. The game's process-wide level state starts fresh.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static TestHost Level(float frameSeconds = FrameTime)
    {
        Assembly components = Assembly.GetCallingAssembly();
        ResetGameStatics();
        var runtime = RuntimeComposition.Create(new RuntimeOptions
        {
            LogToStandardOutput = false,
            DeterministicAdverts = true,
            AssetRoot = DefaultAssets,
        });
        GameComposition.Configure(runtime);
        runtime.Types.Register(components);
        return new TestHost(runtime, new HeadlessBackend { FrameSeconds = frameSeconds }, null, ownsRuntime: true);
    }

    /// <summary>Steps a runtime through a backend made by the caller (a real window); the caller keeps both.</summary>
    public static TestHost Over(Runtime runtime, IBackend backend) => new(runtime, backend, null, ownsRuntime: false);

    /// <summary>Clears the game's process-wide level state (the level controllers' statics, the vehicle settings).</summary>
    public static void ResetGameStatics()
    {
        GamePlay.StopCo = false;
        GamePlay1.StopCo = false;
        GamePlay1.ins = null;
        VehicleSettings.ResetForNewRun();
    }

    /// <summary>A fresh asset folder holding the given files (relative path to content), for fixture scenes and templates.</summary>
    public static string AssetFolder(params (string Path, string Content)[] files)
    {
        string root = Directory.CreateTempSubdirectory("furrow-assets-").FullName;
        foreach ((string path, string content) in files)
        {
            string full = Path.Combine(root, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, content);
        }
        return root;
    }

    private static string DefaultAssets => Path.Combine(AppContext.BaseDirectory, "assets");

    public Runtime Runtime { get; }

    public IBackend Backend { get; }

    public GameHost Host { get; }

    /// <summary>The runtime's data folder (stored settings, log), or null when it has none.</summary>
    public string? DataDirectory { get; }

    /// <summary>The fixed frame time of a headless host.</summary>
    public float FrameSeconds
    {
        get => Headless.FrameSeconds;
        set => Headless.FrameSeconds = value;
    }

    private HeadlessBackend Headless => Backend as HeadlessBackend ?? throw new InvalidOperationException("the frame time is fixed only on a headless host");

    // ---- loading

    /// <summary>Replaces the scene with one written as text; a load error fails with the log.</summary>
    public void Load(string json, string name = "fixture")
    {
        if (!Runtime.ReplaceSceneFromText(name, json))
        {
            throw new InvalidOperationException($"scene \"{name}\" did not load:\n{string.Join("\n", Runtime.Log.Lines)}");
        }
    }

    /// <summary>Loads a registered scene by name at once; a load error fails with the log.</summary>
    public void LoadScene(string name)
    {
        if (!Runtime.Scenes.LoadNow(name))
        {
            throw new InvalidOperationException($"scene \"{name}\" did not load:\n{string.Join("\n", Runtime.Log.Lines)}");
        }
    }

    // ---- stepping

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            Host.Frame();
        }
    }

    /// <summary>Runs frames until this much scaled game time has passed (a paused game needs more frames).</summary>
    public void GameSeconds(double seconds)
    {
        double end = Runtime.Time.Now + seconds;
        while (Runtime.Time.Now < end - 1e-6 && Backend.IsOpen)
        {
            Host.Frame();
        }
    }

    /// <summary>Runs frames until this much real (unscaled) time has passed.</summary>
    public void RealSeconds(double seconds)
    {
        double end = Runtime.Time.RealNow + seconds;
        while (Runtime.Time.RealNow < end - 1e-9 && Backend.IsOpen)
        {
            Host.Frame();
        }
    }

    /// <summary>
    /// Runs frames until the condition holds; returns the game seconds it took. Fails, naming what was waited for,
    /// when the limit of game seconds passes (or twice its frames, so that a game slowed to a standstill cannot hang).
    /// </summary>
    public double Until(Func<bool> condition, double limitGameSeconds, string what = "the condition")
    {
        double start = Runtime.Time.Now;
        long frames = (long)(limitGameSeconds / FrameTimeOrDefault * 2) + 10;
        while (!condition())
        {
            if (Runtime.Time.Now - start >= limitGameSeconds || frames-- <= 0 || !Backend.IsOpen)
            {
                throw new StepLimitException($"waited {limitGameSeconds} game seconds in vain for {what} ({Runtime.Time.Now - start:0.###} s passed, scene \"{Runtime.Scenes.CurrentName}\", time scale {Runtime.Time.Scale})");
            }
            Host.Frame();
        }
        return Runtime.Time.Now - start;
    }

    /// <summary>Runs frames until the condition holds; returns the real seconds it took. Fails when the limit of real seconds passes.</summary>
    public double UntilReal(Func<bool> condition, double limitRealSeconds, string what = "the condition")
    {
        double start = Runtime.Time.RealNow;
        while (!condition())
        {
            if (Runtime.Time.RealNow - start >= limitRealSeconds || !Backend.IsOpen)
            {
                throw new StepLimitException($"waited {limitRealSeconds} real seconds in vain for {what} (scene \"{Runtime.Scenes.CurrentName}\")");
            }
            Host.Frame();
        }
        return Runtime.Time.RealNow - start;
    }

    private float FrameTimeOrDefault => Backend is HeadlessBackend h ? h.FrameSeconds : FrameTime;

    // ---- input, through the same state the devices write

    /// <summary>
    /// Clicks the middle of the widget's rectangle with the pointer: down for a frame, then up for a frame. Returns
    /// whether the click pressed the button at the path (always true for a widget that is not a button).
    /// </summary>
    public bool Click(string path)
    {
        Runtime.Interface.Layout();
        SceneObject o = Obj(path);
        Button? button = o.Get<Button>();
        Widget w = (Widget?)button ?? o.Get<Widget>() ?? throw new InvalidOperationException($"nothing to click at {path}");
        int before = button?.PressCount ?? 0;
        Runtime.Input.PointerPosition = w.Rect.Center;
        Runtime.Input.SetMouseButton(0, true);
        Frames(1);
        Runtime.Input.SetMouseButton(0, false);
        Frames(1);
        return button is null || button.PressCount > before;
    }

    /// <summary>Presses the key for a frame, then releases it for a frame.</summary>
    public void Tap(Key key)
    {
        Runtime.Input.SetKey(key, true);
        Frames(1);
        Runtime.Input.SetKey(key, false);
        Frames(1);
    }

    /// <summary>Presses the pad button for a frame, then releases it for a frame.</summary>
    public void Tap(PadButton button)
    {
        Runtime.Input.SetPadButton(button, true);
        Frames(1);
        Runtime.Input.SetPadButton(button, false);
        Frames(1);
    }

    /// <summary>Holds the key down for this many game seconds, then releases it for a frame.</summary>
    public void Hold(Key key, double gameSeconds)
    {
        Runtime.Input.SetKey(key, true);
        GameSeconds(gameSeconds);
        Runtime.Input.SetKey(key, false);
        Frames(1);
    }

    // ---- state

    public SceneObject Obj(string path) => Runtime.FindPath(path) ?? throw new InvalidOperationException("no object " + path);

    public T Comp<T>(string path) where T : class => Obj(path).Get<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} on {path}");

    public bool Active(string path) => Obj(path).ActiveInTree;

    public int ReadInt(string key) => Runtime.Settings.ReadInt(key);

    public void WriteInt(string key, int value) => Runtime.Settings.WriteInt(key, value);

    public void Dispose()
    {
        if (_ownsRuntime)
        {
            Runtime.Dispose();
        }
    }
}
