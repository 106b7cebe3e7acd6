using Furrow.Game.Level;
using System.Diagnostics;
using Furrow.Engine.Core;
using Furrow.Engine.Hosting;
using Furrow.Engine.Raylib;
using Furrow.Engine.UI;
using Furrow.Testing;
using Furrow.Game.Hud;

namespace Furrow.Bench;

/// <summary>
/// What the HUD's route map costs in the real window: a level played by the autopilot in blocks of frames with the
/// map on and off in turn, the whole frame timed (devices, runtime frame, drawing, swap), and the map's own work
/// (its per-frame update and its drawing calls) timed on its own. Every frame of the run drives the tractor.
/// xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Furrow.Bench -- --map 0 7
/// </summary>
public static class MapBench
{
    private const int Block = 120;

    public static int Run(string[] args)
    {
        if (WindowBench.NoWindow("map benchmark"))
        {
            return 1;
        }
        int[] levels = WindowBench.Levels(args);
        string data = Directory.CreateTempSubdirectory("furrow-bench-").FullName;
        try
        {
            using var backend = new RaylibBackend(new WindowSettings { Width = 1280, Height = 720, LimitFrameRate = false });
            foreach (int level in levels)
            {
                using Runtime runtime = GameComposition.CreateRuntime(data, logToStandardOutput: false, deterministicAdverts: true);
                runtime.Settings.WriteInt("Level", level);
                runtime.Settings.WriteInt("CarNo", level % 2);
                if (!runtime.Scenes.LoadNow("Gameplay"))
                {
                    Console.Error.WriteLine("map benchmark: the level scene did not load");
                    return 1;
                }
                var host = new GameHost(runtime, backend);
                host.Frame();
                runtime.FindPath("Canvas/InstructionPanel/Go")?.Get<Button>()?.Press();
                RouteMap map = runtime.FindPath("Desk")!.Get<RouteMap>()!;
                var pilot = new Autopilot(runtime);
                SceneObject? win = runtime.FindPath("Canvas/WinPanel");
                SceneObject? lose = runtime.FindPath("Canvas/LosePanel");
                var on = new List<double>();
                var off = new List<double>();
                int frame = 0;
                double own = double.NaN;
                while (frame < 40 * Block && win?.ActiveSelf != true && lose?.ActiveSelf != true)
                {
                    bool shown = frame / Block % 2 == 0;
                    map.Enabled = shown;
                    pilot.Steer();
                    long t0 = Stopwatch.GetTimestamp();
                    float dt = backend.BeginFrame(runtime);
                    runtime.RunFrame(dt);
                    GameHost.Draw(runtime, backend);
                    double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                    // The first block of each kind (first uploads) is left out.
                    if (frame >= 2 * Block)
                    {
                        (shown ? on : off).Add(ms);
                    }
                    if (frame == 3 * Block)
                    {
                        // Mid-drive, with the route still ahead: the map's own work alone.
                        map.Enabled = true;
                        own = OwnWork(map);
                    }
                    frame++;
                }
                Console.WriteLine($"level {level}: {on.Count + off.Count} live frames; whole frame with the map {Mean(on):0.000} ms (p50 {P50(on):0.000}), " +
                    $"without {Mean(off):0.000} ms (p50 {P50(off):0.000}); the map's own update and draw calls {own * 1000:0.0} us a frame");
            }
            return 0;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>The map's per-frame update and its immediate-mode calls, timed over many rounds into a recording interface.</summary>
    private static double OwnWork(RouteMap map)
    {
        var ui = new HeadlessInterface();
        const int rounds = 5000;
        for (int i = 0; i < 100; i++)
        {
            ui.BeginPass();
            map.Measure(ui);
        }
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < rounds; i++)
        {
            ui.BeginPass();
            map.Measure(ui);
        }
        return Stopwatch.GetElapsedTime(t0).TotalMilliseconds / rounds;
    }

    private static double Mean(List<double> ms) => ms.Count == 0 ? double.NaN : ms.Average();

    private static double P50(List<double> ms)
    {
        if (ms.Count == 0)
        {
            return double.NaN;
        }
        double[] s = [.. ms];
        Array.Sort(s);
        return s[s.Length / 2];
    }
}
