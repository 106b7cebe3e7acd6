using Furrow.Game.Level;
using System.Diagnostics;
using Furrow.Engine.Core;
using Furrow.Engine.Hosting;
using Furrow.Engine.Raylib;
using Furrow.Engine.UI;
using Furrow.Testing;

namespace Furrow.Bench;

/// <summary>
/// Memory over many level loads in the real window: the game starts as the program does (start-up screen, menu),
/// then loads levels back to back (every level in turn, each played for a second with the mission started), and
/// prints the process's resident memory, the managed heap, what the device holds and the bytes the load allocated
/// after 1, 5, 20 and 40 loads (each against the first load's); then restarts one level thirty times the way R does (a restart of the scene,
/// the instruction panel closed at once, about 1.2 s apart) and prints the same. Run under a display:
/// xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Furrow.Bench -- --memory [LOADS] [RESTARTS]
/// </summary>
public static class MemoryBench
{
    public static int Run(string[] args)
    {
        if (WindowBench.NoWindow("memory benchmark"))
        {
            return 1;
        }
        int loads = args.Length > 0 && int.TryParse(args[0], out int l) && l >= 0 ? l : 40;
        int restarts = args.Length > 1 && int.TryParse(args[1], out int r) && r >= 0 ? r : 30;
        string data = Directory.CreateTempSubdirectory("furrow-bench-").FullName;
        try
        {
            using var backend = new RaylibBackend(new WindowSettings { Width = 1280, Height = 720, LimitFrameRate = false });
            using Runtime runtime = GameComposition.CreateRuntime(data, logToStandardOutput: false, deterministicAdverts: true);
            var host = new GameHost(runtime, backend);
            runtime.Scenes.LoadNow("Loading");
            while (!string.Equals(runtime.Scenes.CurrentName, "Main", StringComparison.OrdinalIgnoreCase) && runtime.Time.RealNow < 10)
            {
                host.Frame();
            }
            Print("menu", runtime, backend, 0, 0);
            int[] marks = [1, 5, 20, 40];
            double firstRss = 0;
            for (int i = 1; i <= loads; i++)
            {
                int level = (i - 1) % 14;
                runtime.Settings.WriteInt("Level", level);
                runtime.Settings.WriteInt("CarNo", level % 2);
                (long bytes, double ms) = LoadAndPlay(runtime, host, 1.0);
                if (i == 1)
                {
                    firstRss = Rss();
                }
                if (Array.IndexOf(marks, i) >= 0 || i == loads)
                {
                    Print($"after {i} level loads", runtime, backend, bytes, ms, firstRss);
                }
            }
            runtime.Settings.WriteInt("Level", 7);
            runtime.Settings.WriteInt("CarNo", 1);
            (long b0, double m0) = LoadAndPlay(runtime, host, 1.2);
            if (firstRss == 0)
            {
                firstRss = Rss();
            }
            Print("level 7 loaded (restarts start here)", runtime, backend, b0, m0, firstRss);
            for (int i = 1; i <= restarts; i++)
            {
                (long bytes, double ms) = LoadAndPlay(runtime, host, 1.2);
                if (i == 1 || i == 10 || i == restarts)
                {
                    Print($"after {i} restarts", runtime, backend, bytes, ms, firstRss);
                }
            }
            return 0;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    // Loads the level scene inside a frame, as the game does, closes the instruction panel and plays on for the
    // given real seconds; returns the bytes the load's frames allocated and how long the load's frame took.
    private static (long Bytes, double Ms) LoadAndPlay(Runtime runtime, GameHost host, double seconds)
    {
        runtime.Scenes.Load("Gameplay");
        long before = GC.GetTotalAllocatedBytes(precise: true);
        long t0 = Stopwatch.GetTimestamp();
        host.Frame();
        host.Frame();
        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        long bytes = GC.GetTotalAllocatedBytes(precise: true) - before;
        runtime.FindPath("Canvas/InstructionPanel/Go")?.Get<Button>()?.Press();
        var pilot = new Autopilot(runtime);
        long start = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(start).TotalSeconds < seconds)
        {
            pilot.Steer();
            host.Frame();
        }
        return (bytes, ms);
    }

    private static double Rss()
    {
        using var p = Process.GetCurrentProcess();
        return p.WorkingSet64 / 1048576.0;
    }

    private static void Print(string what, Runtime runtime, RaylibBackend backend, long loadBytes, double loadMs, double baseline = 0)
    {
        double rss = Rss();
        (int meshes, int textures) = backend.DeviceCounts;
        string ratio = baseline > 0 ? $" ({rss / baseline:0.00} × the first load's)" : "";
        Console.WriteLine($"{what}: RSS {rss:0} MB{ratio}, managed heap {GC.GetTotalMemory(false) / 1048576.0:0} MB, " +
            $"device {meshes} meshes / {textures} textures; the load allocated {loadBytes / 1048576.0:0.0} MiB in {loadMs:0} ms (scene '{runtime.Scenes.CurrentName}', {GC.CollectionCount(2)} full collections so far)");
    }
}
