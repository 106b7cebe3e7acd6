using System.Diagnostics;
using Furrow.Engine.Core;
using Furrow.Engine.Hosting;
using Furrow.Engine.Physics;
using Furrow.Engine.Raylib;
using Furrow.Engine.Rendering;
using Furrow.Engine.UI;
using Furrow.Game.Effects;
using Furrow.Game.Level;
using Furrow.Testing;

namespace Furrow.Bench;

/// <summary>
/// What the tractor's effects (wheel spray, exhaust, tyre tracks, shadows) cost in the real window: each level is
/// played at 1280 × 720 by the autopilot with the medium picture preset and again with every effect off, in
/// alternating blocks of the same run (so both see the same load of the machine), every frame timed and its
/// allocations counted; only live frames (countdown running, tractor driving) after each block's first second count.
/// xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Furrow.Bench -- --effects 0 7
/// </summary>
public static class EffectsBench
{
    private const int BlockFrames = 900;
    private const int Rounds = 3;
    private const int Settle = 60;

    private sealed class Figures
    {
        public readonly List<double> Ms = [];
        public long Bytes;
        public long GameBytes;
        public long Frames;
        public long Live;
        public long AllocatingFrames;
        public long Particles;
        public long Shadows;
        public long TrackQuads;
        public long WorkFrames;
        public readonly double[] PhaseBytes = new double[8];
        public int PhaseFrames;

        /// <summary>Each measured frame by phase (milliseconds), with the collections and fixed steps it held.</summary>
        public readonly List<Row> Rows = [];
    }

    /// <summary>One frame: input and display, the runtime's frame, then the window's phases (see FrameProfile.Phase; 2D is the widgets, the interface and the adverts).</summary>
    private readonly record struct Row(double Ms, double Begin, double Run, double Swap, double Scene, double Overlay, double Flush, double Sound,
        int Collections, int Steps);

    public static int Run(string[] args)
    {
        if (WindowBench.NoWindow("effects benchmark"))
        {
            return 1;
        }
        int[] levels = WindowBench.Levels(args);
        string data = Directory.CreateTempSubdirectory("furrow-bench-").FullName;
        try
        {
            using var backend = new RaylibBackend(new WindowSettings { Width = 1280, Height = 720, LimitFrameRate = false });
            Console.WriteLine($"machine: {Environment.ProcessorCount} cores, load average {LoadAverage()} at the start");
            foreach (int level in levels)
            {
                var on = new Figures();
                var off = new Figures();
                for (int round = 0; round < Rounds; round++)
                {
                    Block(backend, data, level, effects: true, on);
                    Block(backend, data, level, effects: false, off);
                }
                Report($"level {level}, medium preset", on);
                Report($"level {level}, effects off  ", off);
                SlowFrames($"level {level}, medium preset", on);
                SlowFrames($"level {level}, effects off  ", off);
                Console.WriteLine($"level {level}: p99 with effects / without = {P(on.Ms, 99) / P(off.Ms, 99):0.000}, mean {on.Ms.Average() / off.Ms.Average():0.000}");
            }
            Console.WriteLine($"machine: load average {LoadAverage()} at the end");
            return 0;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static void Block(RaylibBackend backend, string data, int level, bool effects, Figures f)
    {
        using Runtime runtime = GameComposition.CreateRuntime(data, logToStandardOutput: false, deterministicAdverts: true);
        runtime.Settings.WriteInt("Level", level);
        runtime.Settings.WriteInt("CarNo", level % 2);
        runtime.Settings.WriteInt("Quality", PictureQuality.Medium);
        if (!runtime.Scenes.LoadNow("Gameplay"))
        {
            throw new InvalidOperationException("the level scene did not load");
        }
        var host = new GameHost(runtime, backend);
        host.Frame();
        if (!effects)
        {
            EffectsOff(runtime);
        }
        runtime.FindPath("Canvas/InstructionPanel/Go")?.Get<Button>()?.Press();
        var pilot = new Autopilot(runtime);
        SceneObject? win = runtime.FindPath("Canvas/WinPanel");
        SceneObject? lose = runtime.FindPath("Canvas/LosePanel");
        SceneRenderer scene = backend.Scene;
        backend.Profile.Enabled = false;
        for (int frame = 0; frame < BlockFrames && win?.ActiveSelf != true && lose?.ActiveSelf != true; frame++)
        {
            pilot.Steer();
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            bool profiled = backend.Profile.Enabled;
            int collections = GC.CollectionCount(0);
            long steps = runtime.Time.Steps;
            float dt = backend.BeginFrame(runtime);
            long t1 = Stopwatch.GetTimestamp();
            long gameBefore = GC.GetAllocatedBytesForCurrentThread();
            runtime.RunFrame(dt);
            long gameBytes = GC.GetAllocatedBytesForCurrentThread() - gameBefore;
            long t2 = Stopwatch.GetTimestamp();
            GameHost.Draw(runtime, backend);
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            FrameProfile ph = backend.Profile;
            var row = new Row(ms, Ticks(t1 - t0), Ticks(t2 - t1), ph.LastFrameMilliseconds(FrameProfile.Phase.Swap), ph.LastFrameMilliseconds(FrameProfile.Phase.Scene),
                ph.LastFrameMilliseconds(FrameProfile.Phase.Widgets) + ph.LastFrameMilliseconds(FrameProfile.Phase.Interface) + ph.LastFrameMilliseconds(FrameProfile.Phase.Adverts),
                ph.LastFrameMilliseconds(FrameProfile.Phase.Submit), ph.LastFrameMilliseconds(FrameProfile.Phase.Sound),
                GC.CollectionCount(0) - collections, (int)(runtime.Time.Steps - steps));
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            bool live = runtime.Time.Scale >= 1f && pilot.Controller.Get<RigidBody>() is { IsKinematic: false };
            if (frame < Settle || !live)
            {
                continue;
            }
            if (!backend.Profile.Enabled)
            {
                // The window's phases are counted from the first measured frame on.
                backend.Profile.Reset();
                backend.Profile.Enabled = true;

            }
            f.Frames++;
            f.Live++;
            f.Ms.Add(ms);
            if (profiled)
            {
                f.Rows.Add(row);
            }
            f.Bytes += bytes;
            f.GameBytes += gameBytes;
            if (bytes > 0)
            {
                f.AllocatingFrames++;
            }
            f.Particles += scene.ParticlesLastFrame;
            f.Shadows += scene.ShadowsLastFrame;
            f.TrackQuads += scene.TrackQuadsLastFrame;
            if (scene.ParticlesLastFrame + scene.ShadowsLastFrame + scene.TrackQuadsLastFrame > 0)
            {
                f.WorkFrames++;
            }
        }
        FrameProfile profile = backend.Profile;
        for (int p = 0; p < f.PhaseBytes.Length; p++)
        {
            f.PhaseBytes[p] += profile.BytesOf((FrameProfile.Phase)p) * profile.Frames;
        }
        f.PhaseFrames += profile.Frames;
        profile.Enabled = false;
    }

    /// <summary>The same build with the effects off: no spray, smoke, tracks or shadows made or drawn.</summary>
    internal static void EffectsOff(Runtime runtime)
    {
        SceneEffects effects = SceneEffects.Of(runtime);
        foreach (string root in new[] { "TractorRed", "TractorGreen", "Picture" })
        {
            SceneObject? o = runtime.FindPath(root);
            if (o is null)
            {
                continue;
            }
            Disable<WheelSpray>(o);
            Disable<ExhaustSmoke>(o);
            Disable<TyreTracks>(o);
            Disable<PicturePreset>(o);
            Disable<ParticleEmitter>(o);
        }
        effects.DrawShadows = false;
        effects.DrawTracks = false;
    }

    private static void Disable<T>(SceneObject o) where T : Component
    {
        var list = new List<T>();
        o.GetAllInChildren(list, includeInactive: true);
        foreach (T c in list)
        {
            c.Enabled = false;
        }
    }

    private static double P(List<double> ms, double p)
    {
        if (ms.Count == 0)
        {
            return double.NaN;
        }
        double[] sorted = [.. ms];
        Array.Sort(sorted);
        return sorted[Math.Clamp((int)Math.Ceiling(p / 100.0 * sorted.Length) - 1, 0, sorted.Length - 1)];
    }

    private static void Report(string name, Figures f)
    {
        if (f.Ms.Count == 0)
        {
            Console.WriteLine($"{name}: no live frames");
            return;
        }
        double n = f.Frames;
        Console.WriteLine($"{name}: {f.Live} live frames measured ({f.WorkFrames} drew effects: {f.Particles / n:0} particles, {f.Shadows / n:0} shadows, {f.TrackQuads / n:0} track quads a frame), " +
            $"mean {f.Ms.Average():0.00} ms, p50 {P(f.Ms, 50):0.00} ms, p99 {P(f.Ms, 99):0.00} ms, {100.0 * f.Ms.Count(t => t > 1000.0 / 60.0) / n:0.0}% over 16.7 ms; " +
            $"{f.Bytes / n:0.0} bytes allocated a frame ({f.AllocatingFrames} frames allocated), {f.GameBytes / n:0.0} of them in the runtime's frame (the rest in the window's)");
        var phases = new List<string>();
        for (int p = 0; p < f.PhaseBytes.Length; p++)
        {
            phases.Add($"{(FrameProfile.Phase)p} {f.PhaseBytes[p] / Math.Max(1, f.PhaseFrames):0.0}");
        }
        Console.WriteLine($"  the window's bytes a frame by phase: {string.Join(", ", phases)}");

    }

    private static double Ticks(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    // The slowest hundredth of the frames against the middle half, phase by phase: what makes a slow frame slow.
    private static void SlowFrames(string name, Figures f)
    {
        if (f.Rows.Count < 100)
        {
            return;
        }
        double p99 = P(f.Ms, 99);
        double p25 = P(f.Ms, 25), p75 = P(f.Ms, 75);
        List<Row> slow = [.. f.Rows.Where(r => r.Ms >= p99)];
        List<Row> middle = [.. f.Rows.Where(r => r.Ms >= p25 && r.Ms <= p75)];
        static string Phases(List<Row> rows) =>
            $"begin {rows.Average(r => r.Begin):0.00}, runtime {rows.Average(r => r.Run):0.00}, swap {rows.Average(r => r.Swap):0.00}, 3D {rows.Average(r => r.Scene):0.00}, " +
            $"2D {rows.Average(r => r.Overlay):0.00}, submit {rows.Average(r => r.Flush):0.00}, sound {rows.Average(r => r.Sound):0.00}; " +
            $"{rows.Count(r => r.Collections > 0)} of {rows.Count} with a collection, {rows.Average(r => r.Steps):0.00} fixed steps a frame";
        Console.WriteLine($"{name}: the middle half (frames {p25:0.0}-{p75:0.0} ms), mean ms: {Phases(middle)}");
        Console.WriteLine($"{name}: the slowest 1% (frames over {p99:0.0} ms), mean ms: {Phases(slow)}");
        Console.WriteLine($"{name}: the slowest ten frames: " + string.Join("; ", f.Rows.OrderByDescending(r => r.Ms).Take(10).Select(r =>
            $"{r.Ms:0.0} = begin {r.Begin:0.0} + run {r.Run:0.0} + swap {r.Swap:0.0} + 3D {r.Scene:0.0} + 2D {r.Overlay:0.0} + submit {r.Flush:0.0} + sound {r.Sound:0.0}{(r.Collections > 0 ? " GC" : "")} ({r.Steps} steps)")));
    }

    private static string LoadAverage()
    {
        try
        {
            return File.ReadAllText("/proc/loadavg").Split(' ')[0];
        }
        catch (IOException)
        {
            return "unknown";
        }
    }
}
