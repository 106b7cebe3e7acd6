using Furrow.Engine.Core;
using Furrow.Engine.Hosting;
using Furrow.Engine.Raylib;
using Furrow.Engine.UI;
using Furrow.Testing;
using Furrow.Game.Level;

namespace Furrow.Bench;

/// <summary>
/// Screenshots for comparing the look before and after a renderer change: the menu, then levels 0 and 7 in play
/// (the autopilot driving for a few seconds) in the chase view and the cab view. Every frame steps a 60th of a
/// second, so two builds that draw alike give the same pictures. Run under a display:
/// xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Furrow.Bench -- --shots DIR
/// (add --both to keep each level picture also as the renderer drew it before its cheaper paths, NAME-plain.png).
/// </summary>
public static class ShotRun
{
    public static int Run(string[] args)
    {
        if (WindowBench.NoWindow("screenshots"))
        {
            return 1;
        }
        string dir = args.Length > 0 && !int.TryParse(args[0], out _) ? args[0] : "shots";
        bool both = args.Contains("--both");
        Directory.CreateDirectory(dir);
        string data = Directory.CreateTempSubdirectory("furrow-bench-").FullName;
        try
        {
            using var backend = new RaylibBackend(new WindowSettings { Width = 1280, Height = 720, LimitFrameRate = false });
            using (Runtime menu = GameComposition.CreateRuntime(data, logToStandardOutput: false, deterministicAdverts: true))
            {
                menu.Scenes.LoadNow("Main");
                Step(menu, backend, 90, null);
                GameHost.SaveScreenshot(menu, backend, Path.Combine(dir, "menu.png"));
            }
            foreach (int level in WindowBench.Levels(args))
            {
                using Runtime runtime = GameComposition.CreateRuntime(data, logToStandardOutput: false, deterministicAdverts: true);
                runtime.Settings.WriteInt("Level", level);
                runtime.Settings.WriteInt("CarNo", level % 2);
                runtime.Scenes.LoadNow("Gameplay");
                Step(runtime, backend, 30, null);
                runtime.FindPath("Canvas/InstructionPanel/Go")?.Get<Button>()?.Press();
                var pilot = new Autopilot(runtime);
                Step(runtime, backend, 420, pilot);
                Save(runtime, backend, Path.Combine(dir, $"level{level}-play.png"), both);
                runtime.FindPath("Relay")?.Get<LevelRelay>()?.CameraChange();
                Step(runtime, backend, 60, pilot);
                Save(runtime, backend, Path.Combine(dir, $"level{level}-cab.png"), both);
            }
            Console.WriteLine($"screenshots in {Path.GetFullPath(dir)}");
            return 0;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    // The picture; with both, the same frame again as the renderer drew it before its cheaper paths (every terrain
    // chunk blending all its layers, the fog per pixel everywhere, the light per pixel), beside it as NAME-plain.png.
    private static void Save(Runtime runtime, RaylibBackend backend, string path, bool both)
    {
        GameHost.SaveScreenshot(runtime, backend, path);
        if (both)
        {
            backend.Scene.CheaperPaths = false;
            GameHost.SaveScreenshot(runtime, backend, Path.ChangeExtension(path, null) + "-plain.png");
            backend.Scene.CheaperPaths = true;
        }
    }

    private static void Step(Runtime runtime, RaylibBackend backend, int frames, Autopilot? pilot)
    {
        for (int i = 0; i < frames; i++)
        {
            pilot?.Steer();
            backend.BeginFrame(runtime);
            runtime.RunFrame(1f / 60f);
            GameHost.Draw(runtime, backend);
        }
    }
}
