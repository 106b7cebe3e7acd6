using Furrow.Game.Level;
using System.Diagnostics;
using Furrow.Engine.Core;
using Furrow.Engine.Hosting;
using Furrow.Engine.Raylib;
using Furrow.Engine.UI;
using Furrow.Game.Ghost;
using Furrow.Game.Progress;
using Furrow.Testing;

namespace Furrow.Bench;

/// <summary>
/// Frames per second of the real window while a level is played: the level scene at 1280 × 720, the mission
/// started from its instruction panel, the tractor driven along the route by the test autopilot until the level
/// ends, every frame timed (devices, runtime frame, drawing, the swap); --ghost-both plays each level racing the
/// autopilot's ghost and again with no rival. Run under a display:
/// xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Furrow.Bench -- --play 0 7
/// (add --capped to play with the game's own 60 Hz cap, as a player gets it: then the share of frames over a 60th of
/// a second is the share of frames the player sees late).
/// </summary>
public static class PlayBench
{
    public static int Run(string[] args)
    {
        if (WindowBench.NoWindow("play benchmark"))
        {
            return 1;
        }
        int[] levels = WindowBench.Levels(args);
        string data = Directory.CreateTempSubdirectory("furrow-bench-").FullName;
        try
        {
            bool capped = args.Contains("--capped");
            using var backend = new RaylibBackend(new WindowSettings { Width = 1280, Height = 720, LimitFrameRate = capped });
            var all = new List<double>();
            // --ghost-both: each level twice, racing the autopilot's ghost and then with no rival (the ghost's drawing cost).
            int[] rivals = args.Contains("--ghost-both") ? [(int)Rival.OwnBest, (int)Rival.None] : [-1];
            foreach ((int level, int rival) in levels.SelectMany(l => rivals.Select(r => (l, r))))
            {
                using Runtime runtime = GameComposition.CreateRuntime(data, logToStandardOutput: false, deterministicAdverts: true);
                if (rival >= 0)
                {
                    SettingKeys.Rival.Write(runtime, rival);
                }
                runtime.Settings.WriteInt("Level", level);
                runtime.Settings.WriteInt("CarNo", level % 2);
                if (!runtime.Scenes.LoadNow("Gameplay"))
                {
                    Console.Error.WriteLine("play benchmark: the level scene did not load");
                    return 1;
                }
                var host = new GameHost(runtime, backend);
                host.Frame();
                runtime.FindPath("Canvas/InstructionPanel/Go")?.Get<Button>()?.Press();
                var pilot = new Autopilot(runtime);
                SceneObject? win = runtime.FindPath("Canvas/WinPanel");
                SceneObject? lose = runtime.FindPath("Canvas/LosePanel");
                var times = new List<double>();
                var live = new List<bool>();
                double game = 0;
                while (times.Count < 6000 && win?.ActiveSelf != true && lose?.ActiveSelf != true)
                {
                    pilot.Steer();
                    long t0 = Stopwatch.GetTimestamp();
                    float dt = backend.BeginFrame(runtime);
                    long t1 = Stopwatch.GetTimestamp();
                    runtime.RunFrame(dt);
                    long t2 = Stopwatch.GetTimestamp();
                    GameHost.Draw(runtime, backend);
                    long t3 = Stopwatch.GetTimestamp();
                    times.Add(Stopwatch.GetElapsedTime(t0, t3).TotalMilliseconds);
                    live.Add(runtime.Time.Scale >= 1f && runtime.FindPath("Canvas/InstructionPanel")?.ActiveSelf != true
                        && pilot.Controller.Get<Furrow.Engine.Physics.RigidBody>() is { IsKinematic: false });
                    game += Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds;
                }
                string end = win?.ActiveSelf == true ? "won" : lose?.ActiveSelf == true ? "lost" : "stopped";
                // The first second after the load is left out (see --load for it).
                double[] steady = [.. times.Skip(60)];
                int liveFrames = live.Skip(60).Count(l => l);
                string raced = rival < 0 ? "" : rival == (int)Rival.None ? ", no ghost" : ", the autopilot's ghost";
                Report($"level {level}{raced} ({end} after {times.Count} frames, {liveFrames} of the {steady.Length} measured live, {backend.MeshesDrawn} draws in the last)", steady, game / times.Count);
                all.AddRange(steady);
            }
            if (levels.Length > 1)
            {
                Report("all levels", [.. all], double.NaN);
            }
            return 0;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static void Report(string name, double[] ms, double gameMs)
    {
        if (ms.Length == 0)
        {
            Console.WriteLine($"{name}: no frames");
            return;
        }
        double mean = ms.Average();
        double[] sorted = [.. ms];
        Array.Sort(sorted);
        double P(double p) => sorted[Math.Clamp((int)Math.Ceiling(p / 100.0 * sorted.Length) - 1, 0, sorted.Length - 1)];
        // Over a 60th of a second: a frame a 60 Hz display shows late; over a 30th, one it shows two refreshes late.
        double slow = 100.0 * ms.Count(t => t > 1000.0 / 60.0) / ms.Length;
        double slower = 100.0 * ms.Count(t => t > 1000.0 / 30.0) / ms.Length;
        string game = double.IsNaN(gameMs) ? "" : $", runtime frame {gameMs:0.00} ms";
        Console.WriteLine($"{name}: {1000.0 / mean:0.0} fps, mean {mean:0.00} ms, p50 {P(50):0.00} ms, p99 {P(99):0.00} ms, {slow:0.0}% of frames over 16.7 ms, {slower:0.0}% over 33.3 ms{game}");
    }
}
