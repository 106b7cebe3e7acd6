using Furrow.Game.Level;
using System.Diagnostics;
using Furrow.Engine.Core;
using Furrow.Engine.Hosting;
using Furrow.Engine.Raylib;
using Furrow.Engine.UI;
using Furrow.Testing;

namespace Furrow.Bench;

/// <summary>
/// The frames just after a level loads, in the real window: the game starts as the program does (start-up screen, menu), the menu runs a while, then the level scene is loaded
/// the way the menu loads it (a scene request handled inside a frame); the frame that loads it is reported on its
/// own (the loading panel is on screen meanwhile), then every frame of the next two seconds is timed, with the
/// mission started after one second and the autopilot driving. The worst of those frames is the hitch a player
/// sees. Each level is loaded twice (the second time the process has seen the scene before). Run under a display:
/// xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Furrow.Bench -- --load 0 7 [--from-menu]
/// (--from-menu: each level scene is built ahead while the menu's loading panel is up, as Start does)
/// </summary>
public static class LoadBench
{
    public static int Run(string[] args)
    {
        if (WindowBench.NoWindow("load benchmark"))
        {
            return 1;
        }
        int[] levels = WindowBench.Levels(args);
        bool fromMenu = args.Contains("--from-menu");
        string data = Directory.CreateTempSubdirectory("furrow-bench-").FullName;
        try
        {
            using var backend = new RaylibBackend(new WindowSettings { Width = 1280, Height = 720, LimitFrameRate = false });
            using Runtime runtime = GameComposition.CreateRuntime(data, logToStandardOutput: false, deterministicAdverts: true);
            var host = new GameHost(runtime, backend);
            // The game's own start: the start-up screen, then the menu.
            runtime.Scenes.LoadNow("Loading");
            while (!string.Equals(runtime.Scenes.CurrentName, "Main", StringComparison.OrdinalIgnoreCase) && runtime.Time.RealNow < 10)
            {
                host.Frame();
            }
            foreach (int pass in new[] { 1, 2 })
            {
                foreach (int level in levels)
                {
                    runtime.Scenes.Load("Main");
                    for (int i = 0; i < 120; i++)
                    {
                        host.Frame();
                    }
                    runtime.Settings.WriteInt("Level", level);
                    runtime.Settings.WriteInt("CarNo", level % 2);
                    if (fromMenu)
                    {
                        // As the menu's Start does: the scene built ahead while its loading panel is up 3 seconds.
                        runtime.Scenes.BuildAhead("Gameplay");
                        double until = runtime.Time.RealNow + 3.0;
                        while (runtime.Time.RealNow < until)
                        {
                            host.Frame();
                        }
                    }
                    runtime.Scenes.Load("Gameplay");
                    // The frame that loads the scene, and (if the window prepares scenes behind the loading screen)
                    // the scene's first frame, which is drawn while the loading screen is still up.
                    int prepared = backend.PreparedScenes;
                    long t0 = Stopwatch.GetTimestamp();
                    host.Frame();
                    double loadOnly = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                    long tSecond = Stopwatch.GetTimestamp();
                    host.Frame();
                    double second = Stopwatch.GetElapsedTime(tSecond).TotalMilliseconds;
                    bool covered = backend.PreparedScenes > prepared;
                    double load = covered ? loadOnly + second : loadOnly;
                    var times = new List<double>();
                    var split = new List<string>();
                    double elapsed = 0, worst = 0;
                    int worstAt = -1;
                    string worstSplit = "";
                    if (!covered)
                    {
                        // This window showed the scene's first frame at once: it is the first of the two seconds.
                        times.Add(second);
                        split.Add($"{second:0}");
                        worst = elapsed = second;
                        worstAt = 0;
                    }
                    Autopilot? pilot = null;
                    while (elapsed < 2000.0)
                    {
                        if (pilot is null && elapsed >= 1000.0)
                        {
                            runtime.FindPath("Canvas/InstructionPanel/Go")?.Get<Button>()?.Press();
                            pilot = new Autopilot(runtime);
                        }
                        pilot?.Steer();
                        long t = Stopwatch.GetTimestamp();
                        float dt = backend.BeginFrame(runtime);
                        long t1 = Stopwatch.GetTimestamp();
                        runtime.RunFrame(dt);
                        long t2 = Stopwatch.GetTimestamp();
                        GameHost.Draw(runtime, backend);
                        double ms = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
                        if (times.Count < 6)
                        {
                            split.Add($"{Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds:0}+{Stopwatch.GetElapsedTime(t2).TotalMilliseconds:0}");
                        }
                        if (ms > worst)
                        {
                            worst = ms;
                            worstAt = times.Count;
                            worstSplit = $"{Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds:0.0}+{Stopwatch.GetElapsedTime(t2).TotalMilliseconds:0.0}";
                        }
                        times.Add(ms);
                        elapsed += ms;
                    }
                    double[] sorted = [.. times];
                    Array.Sort(sorted);
                    int over33 = times.Count(t => t > 1000.0 / 30.0);
                    Console.WriteLine($"level {level}, load {pass}{(fromMenu ? " (built behind the menu's loading panel)" : "")}: loading {load:0} ms (the load's frame {loadOnly:0} ms); next 2 s: {times.Count} frames, worst {worst:0.0} ms (frame {worstAt + 1}: runtime + drawing {worstSplit} ms), " +
                        $"p50 {sorted[sorted.Length / 2]:0.00} ms, {over33} over 33.3 ms; first frames (runtime + drawing, ms) {string.Join(" ", split)}");
                }
            }
            return 0;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
