/*
 * Plays blocks of frames in one shared window and compares four ways of drawing the effects by
 * frame time, processor time and allocations. Run loops over levels, rounds and peers, with one
 * Figures per peer and level that Block adds to; Report, SlowFrames and the ratio lines read it
 * afterwards. Block builds a fresh runtime, sets the peer up after one frame, plays until the
 * block or the level ends, then leaves the shared backend with its profile off and its batch
 * callback cleared. The profile is switched on at a block's first counted frame, so that frame has
 * timings but no phase row.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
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
/// played at 1280 × 720 by the autopilot with the medium picture preset (its blob shadows), with the medium preset's
/// effects and the sun's shadow map instead of the blobs (the high preset's shadows), with the medium preset's
/// effects and no shadows, and with every effect off, in alternating blocks of the same run (so all see the same
/// load of the machine), every frame timed (wall and the process's processor time, every thread's: the rasteriser's
/// too) and its allocations counted; only live frames (countdown running, tractor driving) after each block's first
/// second count.
/// xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Furrow.Bench -- --effects 0 7
/// </summary>
public static class EffectsBench
{
    /// <summary>
    /// An upper limit: a block ends sooner when the win or lose panel shows. With 60 frames
    /// settling and three rounds, a peer gets at most 3 × (900 - 60) = 2520 counted frames a level.
    /// </summary>
    private const int BlockFrames = 900;
    private const int Rounds = 3;
    /// <summary>
    /// Counted in frames, not in time, from the start of the block's loop.
    /// </summary>
    private const int Settle = 60;

    /// <summary>The peers: how each block draws its shadows, or the whole build with its effects off.</summary>
    private enum Peer { Blobs, ShadowMap, NoShadows, EffectsOff }

    /// <summary>
    /// The order of the blocks within a round, and the index that ties a peer to its entry in the
    /// figures array.
    /// </summary>
    private static readonly Peer[] Peers = [Peer.Blobs, Peer.ShadowMap, Peer.NoShadows, Peer.EffectsOff];

    /// <summary>
    /// The names are padded to one width so that the report lines align; the ratio lines trim the
    /// padding off again.
    /// </summary>
    private static string NameOf(Peer peer) => peer switch
    {
        Peer.Blobs => "medium preset, blob shadows ",
        Peer.ShadowMap => "medium preset, shadow map   ",
        Peer.NoShadows => "medium preset, no shadows   ",
        _ => "effects off                 ",
    };

    /// <summary>
    /// Totals over all rounds of one peer on one level. The sums stay undivided until the report,
    /// so blocks of unequal length weigh by their frames.
    /// </summary>
    private sealed class Figures
    {
        /// <summary>
        /// Ms and CpuMs gain one entry each per counted frame; Rows can be shorter, so an index
        /// into one does not fit the other.
        /// </summary>
        public readonly List<double> Ms = [];
        public readonly List<double> CpuMs = [];
        /// <summary>
        /// The divisor for Casters and CasterTriangles, which are summed only over frames that drew
        /// the shadow map.
        /// </summary>
        public long MapFrames;
        public long Casters;
        public long CasterTriangles;
        public long Triangles;
        public long Bytes;
        /// <summary>
        /// A part of Bytes, not an addition to it: what the runtime's own frame allocated on this
        /// thread.
        /// </summary>
        public long GameBytes;
        public long Frames;
        public long Live;
        public long AllocatingFrames;
        public long Particles;
        public long Shadows;
        public long TrackQuads;
        public long WorkFrames;
        /// <summary>
        /// Bytes summed by phase, indexed by the numeric value of FrameProfile.Phase; its length
        /// also bounds the loops that fill and print it.
        /// </summary>
        public readonly double[] PhaseBytes = new double[8];
        public int PhaseFrames;

        // The merged models built during measured frames (room made beforehand: noting one allocates nothing).
        public readonly List<(string Root, long Bytes)> Built = new(1024);

        /// <summary>Each measured frame by phase (milliseconds), with the collections and fixed steps it held.</summary>
        public readonly List<Row> Rows = [];
    }

    /// <summary>One frame: input and display, the runtime's frame, then the window's phases (see FrameProfile.Phase; 2D is the widgets, the interface and the adverts).</summary>
    private readonly record struct Row(double Ms, double Begin, double Run, double Swap, double Scene, double Overlay, double Flush, double Sound,
        int Collections, int Steps);

    /// <summary>
    /// Returns 1 when there is no window to measure in, otherwise 0 once every level is reported.
    /// </summary>
    public static int Run(string[] args)
    {
        if (WindowBench.NoWindow("effects benchmark"))
        {
            return 1;
        }
        int[] levels = WindowBench.Levels(args);
        // Holds the runtimes' data for this run only, and is deleted in the finally block even
        // when a level fails to load.
        string data = Directory.CreateTempSubdirectory("furrow-bench-").FullName;
        try
        {
            // Declared inside the try, so the window is closed before the data directory is
            // deleted. The frame rate is not limited, or waiting would hide differences between
            // the peers.
            using var backend = new RaylibBackend(new WindowSettings { Width = 1280, Height = 720, LimitFrameRate = false });
            Console.WriteLine($"machine: {Environment.ProcessorCount} cores, load average {LoadAverage()} at the start");
            foreach (int level in levels)
            {
                var figures = new Figures[Peers.Length];
                for (int i = 0; i < Peers.Length; i++)
                {
                    figures[i] = new Figures();
                }
                // "--one-round" for a first look: one block of each peer.
                int rounds = args.Contains("--one-round") ? 1 : Rounds;
                // Rounds are the outer loop, so the peers take turns (blobs, map, none, off, then
                // blobs again) and a slow spell of the machine does not fall on one peer alone.
                for (int round = 0; round < rounds; round++)
                {
                    for (int i = 0; i < Peers.Length; i++)
                    {
                        Block(backend, data, level, Peers[i], figures[i]);
                    }
                }
                for (int i = 0; i < Peers.Length; i++)
                {
                    Report($"level {level}, {NameOf(Peers[i])}", figures[i]);
                }
                for (int i = 0; i < Peers.Length; i++)
                {
                    SlowFrames($"level {level}, {NameOf(Peers[i])}", figures[i]);
                }
                Figures off = figures[Array.IndexOf(Peers, Peer.EffectsOff)];
                for (int i = 0; i < Peers.Length; i++)
                {
                    Figures f = figures[i];
                    // The comparison with itself is skipped by reference. Both lists must hold
                    // frames, because Average throws on an empty list.
                    if (f != off && f.Ms.Count > 0 && off.Ms.Count > 0)
                    {
                        // Ratios above 1 mean the peer costs more than the build without effects.
                        // Where the processor clock cannot be read, its times are all 0 and those
                        // ratios come out as NaN.
                        Console.WriteLine($"level {level}: {NameOf(Peers[i]).TrimEnd()} / effects off: p99 {P(f.Ms, 99) / P(off.Ms, 99):0.000}, mean {f.Ms.Average() / off.Ms.Average():0.000}; " +
                            $"processor time p99 {P(f.CpuMs, 99) / P(off.CpuMs, 99):0.000}, mean {f.CpuMs.Average() / off.CpuMs.Average():0.000}");
                    }
                }
                Figures blobs = figures[Array.IndexOf(Peers, Peer.Blobs)];
                Figures map = figures[Array.IndexOf(Peers, Peer.ShadowMap)];
                if (blobs.Ms.Count > 0 && map.Ms.Count > 0)
                {
                    // The two-part format prints the sign of a positive difference too, such as
                    // +0.35.
                    Console.WriteLine($"level {level}: shadow map / blob shadows: p99 {P(map.Ms, 99) / P(blobs.Ms, 99):0.000}, mean {map.Ms.Average() / blobs.Ms.Average():0.000}; " +
                        $"processor time mean {map.CpuMs.Average() / blobs.CpuMs.Average():0.000} ({map.CpuMs.Average() - blobs.CpuMs.Average():+0.00;-0.00} ms a frame)");
                }
            }
            Console.WriteLine($"machine: load average {LoadAverage()} at the end");
            return 0;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// Plays one block for one peer and adds its counted frames to f. The runtime lives for this
    /// block only, while the backend and its scene renderer carry over to the next.
    /// </summary>
    private static void Block(RaylibBackend backend, string data, int level, Peer peer, Figures f)
    {
        using Runtime runtime = GameComposition.CreateRuntime(data, logToStandardOutput: false, deterministicAdverts: true);
        // The settings are written before the scene loads, so that it starts with this level,
        // vehicle and picture quality.
        runtime.Settings.WriteInt("Level", level);
        // Even levels get vehicle 0 and odd ones vehicle 1: level 7 gives 7 % 2 = 1.
        runtime.Settings.WriteInt("CarNo", level % 2);
        runtime.Settings.WriteInt("Quality", PictureQuality.Medium);
        if (!runtime.Scenes.LoadNow("Gameplay"))
        {
            throw new InvalidOperationException("the level scene did not load");
        }
        var host = new GameHost(runtime, backend);
        // One frame runs before the peer is set up, so the overrides below come after the scene's
        // first frame.
        host.Frame();
        // Blobs falls through both branches and keeps the preset as it is.
        if (peer == Peer.EffectsOff)
        {
            EffectsOff(runtime);
        }
        else if (peer != Peer.Blobs)
        {
            // The medium preset's spray and tracks, with the shadows set here rather than by the preset.
            SceneObject? picture = runtime.FindPath("Picture");
            if (picture is not null)
            {
                Disable<PicturePreset>(picture);
            }
            SceneEffects effects = SceneEffects.Of(runtime);
            // Both flags go on for the shadow map and both go off for no shadows.
            effects.DrawShadows = peer == Peer.ShadowMap;
            effects.ShadowMap = peer == Peer.ShadowMap;
        }
        runtime.FindPath("Canvas/InstructionPanel/Go")?.Get<Button>()?.Press();
        var pilot = new Autopilot(runtime);
        // A panel that is not found stays null, which never equals true, so it cannot end the
        // block.
        SceneObject? win = runtime.FindPath("Canvas/WinPanel");
        SceneObject? lose = runtime.FindPath("Canvas/LosePanel");
        SceneRenderer scene = backend.Scene;
        // Off while the block settles; the batch callback and the profiled flag below both depend
        // on it.
        backend.Profile.Enabled = false;
        var built = new List<(SceneObject Root, long Bytes)>(256);
        scene.BatchBuilt = b =>
        {
            // Stops at the list's capacity, because growing the list would add the benchmark's own
            // allocation to the frame being measured.
            if (backend.Profile.Enabled && built.Count < built.Capacity)
            {
                built.Add((b.Root, b.LastBuildBytes));
            }
        };
        for (int frame = 0; frame < BlockFrames && win?.ActiveSelf != true && lose?.ActiveSelf != true; frame++)
        {
            // Steers before the counters are read, which keeps the autopilot's time and bytes out
            // of the figures.
            pilot.Steer();
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            long cpu0 = ProcessorNanoseconds();
            // Read before the frame, since the profile may be switched on at its end. If frame 60
            // is the first to count, it is timed with the profile off, and rows start with the
            // next counted frame.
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
            // The clocks are read straight after drawing, so the bookkeeping below is not timed.
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            double cpuMs = (ProcessorNanoseconds() - cpu0) / 1e6;
            FrameProfile ph = backend.Profile;
            // Begin and run come from the timestamps here, the other phases from the profile. Row
            // is a struct, so building one for a frame that is then dropped allocates nothing.
            var row = new Row(ms, Ticks(t1 - t0), Ticks(t2 - t1), ph.LastFrameMilliseconds(FrameProfile.Phase.Swap), ph.LastFrameMilliseconds(FrameProfile.Phase.Scene),
                ph.LastFrameMilliseconds(FrameProfile.Phase.Widgets) + ph.LastFrameMilliseconds(FrameProfile.Phase.Interface) + ph.LastFrameMilliseconds(FrameProfile.Phase.Adverts),
                ph.LastFrameMilliseconds(FrameProfile.Phase.Submit), ph.LastFrameMilliseconds(FrameProfile.Phase.Sound),
                GC.CollectionCount(0) - collections, (int)(runtime.Time.Steps - steps));
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // A missing body fails the pattern just as a kinematic one does, so neither counts as
            // driving.
            bool live = runtime.Time.Scale >= 1f && pilot.Controller.Get<RigidBody>() is { IsKinematic: false };
            if (frame < Settle || !live)
            {
                continue;
            }
            // Happens once a block, as the profile is off at the start and stays on until the loop
            // ends.
            if (!backend.Profile.Enabled)
            {
                // The window's phases are counted from the first measured frame on.
                backend.Profile.Reset();
                backend.Profile.Enabled = true;
            }
            f.Frames++;
            f.Live++;
            f.Ms.Add(ms);
            f.CpuMs.Add(cpuMs);
            f.Triangles += scene.TrianglesLastFrame;
            if (scene.ShadowMapLastFrame)
            {
                f.MapFrames++;
                f.Casters += scene.ShadowCastersLastFrame;
                f.CasterTriangles += scene.ShadowTrianglesLastFrame;
            }
            if (profiled)
            {
                f.Rows.Add(row);
            }
            f.Bytes += bytes;
            f.GameBytes += gameBytes;
            // Counts frames rather than bytes, which tells a small steady allocation from a rare
            // large one.
            if (bytes > 0)
            {
                f.AllocatingFrames++;
            }
            f.Particles += scene.ParticlesLastFrame;
            f.Shadows += scene.ShadowsLastFrame;
            f.TrackQuads += scene.TrackQuadsLastFrame;
            if (scene.ParticlesLastFrame + scene.ShadowsLastFrame + scene.TrackQuadsLastFrame + scene.ShadowCastersLastFrame > 0)
            {
                f.WorkFrames++;
            }
        }
        FrameProfile profile = backend.Profile;
        for (int p = 0; p < f.PhaseBytes.Length; p++)
        {
            // Turns the profile's bytes a frame back into a sum. Blocks of 800 frames at 100 bytes
            // and 200 at 40 then give 88000 / 1000 = 88, not the plain mean of 70.
            f.PhaseBytes[p] += profile.BytesOf((FrameProfile.Phase)p) * profile.Frames;
        }
        f.PhaseFrames += profile.Frames;
        profile.Enabled = false;
        // The renderer outlives this block, so a callback left in place would keep the list and
        // its scene objects reachable.
        scene.BatchBuilt = null;
        // Names are read here, outside the measured frames, and copied so that f holds no scene
        // objects.
        foreach ((SceneObject root, long bytes) in built)
        {
            f.Built.Add((root.Name, bytes));
        }
    }

    /// <summary>The same build with the effects off: no spray, smoke, tracks or shadows made or drawn.</summary>
    internal static void EffectsOff(Runtime runtime)
    {
        SceneEffects effects = SceneEffects.Of(runtime);
        foreach (string root in new[] { "TractorRed", "TractorGreen", "Picture" })
        {
            SceneObject? o = runtime.FindPath(root);
            // A root that the level does not have is passed over.
            if (o is null)
            {
                continue;
            }
            Disable<WheelSpray>(o);
            Disable<ExhaustSmoke>(o);
            Disable<TyreTracks>(o);
            // The preset is disabled as well as the effects, so that the flags cleared below are
            // not left to it.
            Disable<PicturePreset>(o);
            Disable<ParticleEmitter>(o);
        }
        effects.DrawShadows = false;
        effects.DrawTracks = false;
    }

    private static void Disable<T>(SceneObject o) where T : Component
    {
        var list = new List<T>();
        // Inactive objects are included, so a component on one that is activated later is already
        // disabled.
        o.GetAllInChildren(list, includeInactive: true);
        foreach (T c in list)
        {
            c.Enabled = false;
        }
    }

    /// <summary>
    /// Percentile by nearest rank, so the result is a value that was measured. For 2520 frames at
    /// 99, 2494.8 rounds up to rank 2495, index 2494; the clamp keeps p = 0 at the first entry. An
    /// empty list gives NaN.
    /// </summary>
    private static double P(List<double> ms, double p)
    {
        if (ms.Count == 0)
        {
            return double.NaN;
        }
        // Sorts a copy, leaving the caller's list in the order of play.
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
        // A double, so that the divisions of the long totals below keep their fractions.
        double n = f.Frames;
        Console.WriteLine($"{name}: {f.Live} live frames measured ({f.WorkFrames} drew effects: {f.Particles / n:0} particles, {f.Shadows / n:0} blob shadows, {f.TrackQuads / n:0} track quads a frame; " +
            $"{f.MapFrames} drew the shadow map, {(f.MapFrames > 0 ? f.Casters / (double)f.MapFrames : 0):0} casters of {(f.MapFrames > 0 ? f.CasterTriangles / (double)f.MapFrames : 0):0} triangles a frame; {f.Triangles / n:0} triangles in the view), " +
            $"mean {f.Ms.Average():0.00} ms, p50 {P(f.Ms, 50):0.00} ms, p99 {P(f.Ms, 99):0.00} ms, {100.0 * f.Ms.Count(t => t > 1000.0 / 60.0) / n:0.0}% over 16.7 ms; " +
            $"processor time mean {f.CpuMs.Average():0.00} ms, p99 {P(f.CpuMs, 99):0.00} ms a frame; " +
            $"{f.Bytes / n:0.0} bytes allocated a frame ({f.AllocatingFrames} frames allocated), {f.GameBytes / n:0.0} of them in the runtime's frame (the rest in the window's)");
        var phases = new List<string>();
        for (int p = 0; p < f.PhaseBytes.Length; p++)
        {
            // Divides by the profile's own frame count, not f.Frames, since the two start at
            // different frames; the minimum of 1 covers a profile that counted none.
            phases.Add($"{(FrameProfile.Phase)p} {f.PhaseBytes[p] / Math.Max(1, f.PhaseFrames):0.0}");
        }
        Console.WriteLine($"  the window's bytes a frame by phase: {string.Join(", ", phases)}");
        Console.WriteLine($"  merged models built in measured frames: {f.Built.Count}{(f.Built.Count == 0 ? "" : " (" + string.Join(", ", f.Built.GroupBy(n => n.Root).Select(g => $"{g.Key} ×{g.Count()} ({g.Sum(b => b.Bytes) / 1024.0:0} KiB)")) + ")")}");

    }

    /// <summary>
    /// Stopwatch ticks to milliseconds: at 10,000,000 ticks a second, 25,000 ticks are 2.5 ms.
    /// </summary>
    private static double Ticks(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    // The slowest hundredth of the frames against the middle half, phase by phase: what makes a slow frame slow.
    private static void SlowFrames(string name, Figures f)
    {
        // Below 100 rows, a hundredth would be less than one frame.
        if (f.Rows.Count < 100)
        {
            return;
        }
        // The limits come from all counted frames, then pick among the rows; frames exactly on a
        // limit are included.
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

    /// <summary>
    /// Filled by native code, so the order and the 64-bit size of the fields must match the C
    /// library's structure.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    private const int ProcessCpuClock = 2;

    /// <summary>The process's processor time so far (every thread), read without allocating; 0 where there is no such clock.</summary>
    private static long ProcessorNanoseconds()
    {
        // The system check comes first, so the native call is never tried elsewhere. A nonzero
        // result means the clock could not be read.
        if (!OperatingSystem.IsLinux() || ClockGetTime(ProcessCpuClock, out TimeSpec t) != 0)
        {
            return 0;
        }
        // 2 s and 500,000,000 ns give 2,500,000,000.
        return t.Seconds * 1_000_000_000L + t.Nanoseconds;
    }

    private static string LoadAverage()
    {
        try
        {
            // The first field is the average over the last minute: "0.52 0.58 0.59 1/389 1234"
            // gives "0.52". A system without this file ends in the catch, as a missing file or
            // directory is an IOException.
            return File.ReadAllText("/proc/loadavg").Split(' ')[0];
        }
        catch (IOException)
        {
            return "unknown";
        }
    }
}
