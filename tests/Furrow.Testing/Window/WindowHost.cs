using Furrow.Engine.Core;
using Furrow.Engine.Raylib;

namespace Furrow.Testing.Window;

/// <summary>How a window test's window is made and stepped.</summary>
public sealed record WindowOptions
{
    public int Width { get; init; } = WindowSettings.DefaultWidth;

    public int Height { get; init; } = WindowSettings.DefaultHeight;

    /// <summary>A hidden window draws the same pixels; only a test of the display's devices needs one on show.</summary>
    public bool Hidden { get; init; } = true;

    /// <summary>The fixed game time of a frame.</summary>
    public float FrameSeconds { get; init; } = TestHost.FrameTime;

    /// <summary>Steps headless between the pictures (off: every frame is drawn).</summary>
    public bool FastForward { get; init; } = true;

    /// <summary>The display's keyboard and pointer reach the game (a test of real device input); otherwise the test writes the input.</summary>
    public bool RealDevices { get; init; }

    /// <summary>The class's window to use instead of a window of the test's own.</summary>
    public SharedWindow? Shared { get; init; }
}

/// <summary>
/// A window test's game: the runtime as the program sets it up, in a data folder of its own that goes when the test
/// is done, in a real window stepped with a fixed frame time by a <see cref="TestHost"/> (so the same vocabulary:
/// frames, game or real seconds, until, click by path, tap). Between pictures it steps headless; a picture is taken
/// after the last <see cref="LeadSeconds"/> before it were drawn.
/// </summary>
public sealed class WindowHost : IDisposable
{
    /// <summary>How long the window draws before a picture: the renderer's start of a scene and its easing settle in it.</summary>
    public const double LeadSeconds = 0.3;

    private readonly TempFolder _data;
    private readonly bool _ownsWindow;

    private WindowHost(Runtime runtime, TempFolder data, RaylibBackend window, bool ownsWindow, WindowOptions options, Type testClass)
    {
        Runtime = runtime;
        _data = data;
        Window = window;
        _ownsWindow = ownsWindow;
        Backend = new ScriptedBackend(window, options.FrameSeconds, options.RealDevices) { FastForward = options.FastForward };
        Host = TestHost.Over(runtime, Backend);
        ShotFolder = Shots.For(testClass);
    }

    /// <summary>The whole game (repeatable adverts, a quiet log), its process-wide level state fresh, no scene loaded yet.</summary>
    public static WindowHost Game(Type testClass, WindowOptions? options = null)
    {
        TestHost.ResetGameStatics();
        var data = new TempFolder("furrow-window-");
        Runtime runtime = GameComposition.CreateRuntime(Path.Combine(data.Path, "data"), logToStandardOutput: false, deterministicAdverts: true);
        return Open(runtime, data, testClass, options ?? new WindowOptions());
    }

    /// <summary>The game's runtime with a scene given as text, by default in a hidden 640 × 360 window.</summary>
    public static WindowHost Scene(Type testClass, string name, string json, WindowOptions? options = null)
    {
        options ??= new WindowOptions { Width = WindowSettings.MinWidth, Height = WindowSettings.MinHeight };
        var data = new TempFolder("furrow-window-");
        Runtime runtime = GameComposition.CreateRuntime(Path.Combine(data.Path, "data"), logToStandardOutput: false);
        WindowHost host = Open(runtime, data, testClass, options);
        if (!runtime.ReplaceSceneFromText(name, json))
        {
            string log = string.Join("\n", runtime.Log.Lines);
            host.Dispose();
            throw new InvalidOperationException($"scene \"{name}\" did not load:\n{log}");
        }
        return host;
    }

    // The one window-test assembly whose tests may show a window (and start the real program): it runs its tests one
    // at a time, so a shown window meets no other test's keys.
    private const string DevicesAssembly = ".Devices.Tests";

    private static WindowHost Open(Runtime runtime, TempFolder data, Type testClass, WindowOptions options)
    {
        if (Display.WhyNot is string why)
        {
            runtime.Dispose();
            data.Dispose();
            throw new InvalidOperationException("no window can be opened here: " + why + " (mark the test [WindowFact])");
        }
        if (!options.Hidden && !testClass.Assembly.GetName().Name!.EndsWith(DevicesAssembly, StringComparison.Ordinal))
        {
            // A shown window takes the display's keyboard focus from the device tests that run beside the
            // hidden-window assemblies (their key presses then go to it and are lost).
            runtime.Dispose();
            data.Dispose();
            throw new InvalidOperationException($"{testClass.Name} shows its window: it belongs in the display's devices' assembly (*{DevicesAssembly})");
        }
        var settings = new WindowSettings { Width = options.Width, Height = options.Height, Hidden = options.Hidden, LimitFrameRate = false };
        RaylibBackend window = options.Shared?.Take(settings) ?? new RaylibBackend(settings);
        return new WindowHost(runtime, data, window, options.Shared is null, options, testClass);
    }

    public Runtime Runtime { get; }

    public RaylibBackend Window { get; }

    public ScriptedBackend Backend { get; }

    public TestHost Host { get; }

    /// <summary>The runtime's data folder (stored settings, log).</summary>
    public string DataFolder => Path.Combine(_data.Path, "data");

    /// <summary>A scratch folder of the test's own that goes with it.</summary>
    public string Scratch => _data.Path;

    /// <summary>Where this test class's pictures go in this run.</summary>
    public string ShotFolder { get; }

    private int LeadFrames => (int)Math.Ceiling(LeadSeconds / Backend.FrameSeconds);

    /// <summary>The coming <see cref="LeadSeconds"/> of frames are drawn (for a picture taken at the end of a stretch the test steps itself).</summary>
    public void DrawAhead() => Backend.DrawNext(LeadFrames);

    /// <summary>
    /// Saves the window's picture as NAME in the shot folder and returns its path. Unless the frames just before
    /// were drawn, the window first draws <see cref="LeadSeconds"/> of frames (the game goes on in them).
    /// </summary>
    public string Shot(string name)
    {
        int missing = LeadFrames - Backend.DrawnInARow;
        if (Backend.FastForward && missing > 0)
        {
            Backend.DrawNext(missing);
            Host.Frames(missing);
        }
        return Save(name);
    }

    /// <summary>Steps this many real seconds, drawing the last <see cref="LeadSeconds"/> of them (all of them when shorter).</summary>
    public void RealSecondsInView(double realSeconds)
    {
        double headless = Math.Max(0, realSeconds - LeadSeconds);
        Host.RealSeconds(headless);
        Backend.DrawNext((int)Math.Ceiling((realSeconds - headless) / Backend.FrameSeconds - 1e-6));
        Host.RealSeconds(realSeconds - headless);
    }

    /// <summary>
    /// Steps this many real seconds in view (<see cref="RealSecondsInView"/>) and saves the picture as NAME: the same
    /// game time as stepping, then taking the picture.
    /// </summary>
    public string ShotAfter(double realSeconds, string name)
    {
        RealSecondsInView(realSeconds);
        return Save(name);
    }

    private string Save(string name)
    {
        string path = Path.Combine(ShotFolder, name);
        Host.Host.SaveScreenshot(path);
        return path;
    }

    /// <summary>A picture (see <see cref="Shot"/>), read back.</summary>
    public PngImage Picture(string name) => PngImage.Load(Shot(name));

    /// <summary>One line for the test's output: how many frames were drawn and how many stepped headless.</summary>
    public string FrameCounts => $"{Backend.DrawnFrames} frames drawn, {Backend.HeadlessFrames} stepped headless; pictures in {ShotFolder}";

    public void Dispose()
    {
        Runtime.Dispose();
        if (_ownsWindow)
        {
            Window.Dispose();
        }
        _data.Dispose();
    }
}
