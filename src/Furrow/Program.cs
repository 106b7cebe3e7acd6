using Furrow;
using Furrow.Engine.Core;
using Furrow.Engine.Hosting;

StartupTrace.Mark("main");
LaunchOptions? options = LaunchOptions.Parse(args, out string? error);
if (options is null)
{
    Console.Error.WriteLine($"Furrow: {error}");
    Console.Error.WriteLine(LaunchOptions.Usage);
    return 2;
}

if (options.Help)
{
    Console.WriteLine(LaunchOptions.Usage);
    return 0;
}
if (options.Version)
{
    Console.WriteLine(Furrow.Game.GameVersion.Title);
    return 0;
}

// The assets travel beside the program (a package unpacked anywhere, or the build's output folder).
string assetRoot = Path.Combine(AppContext.BaseDirectory, "assets");
string? missing = Furrow.Game.GameSetup.MissingAsset(assetRoot);
if (missing is not null)
{
    Console.Error.WriteLine($"Furrow: the game's files are incomplete: {missing} is missing (unpack the whole package again)");
    return 1;
}

string dataFolder = DataPaths.GameFolder(out string? dataFolderNote);
// The game's runtime (component classes, assets, stored settings, synthesized sounds) is put together, and its
// first scene built, while the window opens: the start-up screen's first picture waits for the longer of the two,
// not for both. Nothing else uses the runtime until it is joined.
Task<(Runtime Runtime, bool Started)> composing = Task.Run(() =>
{
    Runtime made = Furrow.Game.GameSetup.CreateRuntime(dataFolder, assetRoot: assetRoot);
    StartupTrace.Mark("runtime composed");
    if (dataFolderNote is not null)
    {
        made.Log.Write(dataFolderNote);
    }
    if (!options.Headless)
    {
        made.Application.UrlOpener = ApplicationServices.OpenWithDesktop;
    }
    if (options.Level is int level)
    {
        Furrow.Game.Level.AutopilotRun.Choose(made, level, options.Tractor);
    }
    bool loaded = made.Scenes.LoadNow(options.Scene);
    StartupTrace.Mark("first scene built");
    return (made, loaded);
});
IBackend backend;
if (options.Headless)
{
    backend = new HeadlessBackend();
}
else
{
    string? why = Furrow.Engine.Raylib.DisplayCheck.WhyNoDisplay();
    if (why is not null)
    {
        Console.Error.WriteLine($"Furrow: cannot open a window: {why} (use --headless to run without one)");
        composing.GetAwaiter().GetResult().Runtime.Dispose();
        return 1;
    }
    StartupTrace.Mark("display checked");
    var window = new Furrow.Engine.Raylib.RaylibBackend(Furrow.Engine.Raylib.WindowSettings.Load(dataFolder));
    window.SetIcon(Path.Combine(assetRoot, "icon", "furrow-128.png"));
    backend = window;
    StartupTrace.Mark("window made");
}

using (backend)
{
    (Runtime composed, bool started) = composing.GetAwaiter().GetResult();
    using Runtime runtime = composed;
    StartupTrace.Mark("runtime joined");
    if (!started)
    {
        Console.Error.WriteLine($"Furrow: cannot start in scene '{Log.Escape(options.Scene)}' (see the log above)");
        if (options.Headless)
        {
            return 1;
        }
        // A window shows why (and where the log is) until the player closes it; double-clicked, stderr is nowhere.
    }
    var host = new GameHost(runtime, backend);
    int status = 0;
    if (options.Autopilot && started)
    {
        status = DriveWithAutopilot(runtime, host, options.Seconds);
    }
    else
    {
        host.Run(options.Seconds);
    }
    if (options.Screenshot is not null)
    {
        try
        {
            host.SaveScreenshot(options.Screenshot);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            // The run itself went well; only the picture is missing.
            runtime.Log.Error($"cannot save the screenshot to {options.Screenshot}: {e.Message}");
            Console.Error.WriteLine($"Furrow: the run finished normally, but the screenshot could not be saved to {options.Screenshot}: {e.Message}");
            return 1;
        }
        runtime.Log.Write($"saved screenshot {options.Screenshot}");
    }
    if (!started)
    {
        return 1;
    }
    return status;
}

// The autopilot's run of the chosen level, frame by frame as the host runs it, until the outcome has been shown for
// a second (the panel's badge has come in) or the time given is up: 0 for a win, 3 for a loss.
static int DriveWithAutopilot(Runtime runtime, GameHost host, double? seconds)
{
    var run = new Furrow.Game.Level.AutopilotRun(runtime);
    double? shownAt = null;
    while (host.Backend.IsOpen && !runtime.Application.QuitRequested)
    {
        if (seconds is double limit && runtime.Time.RealNow >= limit - 1e-9)
        {
            break;
        }
        if (run.Finished)
        {
            shownAt ??= runtime.Time.RealNow;
            if (runtime.Time.RealNow - shownAt >= 1.0)
            {
                break;
            }
        }
        run.BeforeFrame();
        host.Frame();
    }
    if (!run.Finished)
    {
        runtime.Log.Write("the autopilot's run ended before the level did");
        return 0;
    }
    runtime.Log.Write(run.Won ? "the autopilot won the level" : "the autopilot lost the level");
    return run.Won ? 0 : 3;
}
