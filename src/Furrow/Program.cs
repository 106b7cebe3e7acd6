using Furrow;
using Furrow.Engine.Core;
using Furrow.Engine.Hosting;

LaunchOptions? options = LaunchOptions.Parse(args, out string? error);
if (options is null)
{
    Console.Error.WriteLine($"Furrow: {error}");
    Console.Error.WriteLine(LaunchOptions.Usage);
    return 2;
}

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
        return 1;
    }
    backend = new Furrow.Engine.Raylib.RaylibBackend(Furrow.Engine.Raylib.WindowSettings.Load(DataPaths.GameFolder()));
}

using (backend)
{
    using Runtime runtime = Furrow.Game.GameSetup.CreateRuntime(DataPaths.GameFolder());
    if (!options.Headless)
    {
        runtime.Application.UrlOpener = ApplicationServices.OpenWithDesktop;
    }
    if (!runtime.Scenes.LoadNow(options.Scene))
    {
        Console.Error.WriteLine($"Furrow: cannot start in scene '{options.Scene}' (see the log above)");
        return 1;
    }
    var host = new GameHost(runtime, backend);
    host.Run(options.Seconds);
    if (options.Screenshot is not null)
    {
        backend.SaveScreenshot(options.Screenshot);
        runtime.Log.Write($"saved screenshot {options.Screenshot}");
    }
}
return 0;
