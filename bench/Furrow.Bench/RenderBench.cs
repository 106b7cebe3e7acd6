using Furrow.Game.Ghost;
using Furrow.Game.Progress;
using Furrow.Game.Level;
using System.Diagnostics;
using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Hosting;
using Furrow.Engine.Raylib;
using Furrow.Testing;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Furrow.Bench;

/// <summary>
/// Frames per second and the 99th-percentile frame time of a scene in a 1280 × 720 window, first through the whole
/// game stack (runtime frame, scene walk, culling, sorting, widgets, sound), then as a bare raylib loop that replays
/// the very same calls in the same window: the 3D draws with the same shader, meshes, face culling and depth
/// writing, the glows and particles, then the same 2D draws (widgets, text, interface) with the same arguments. The ratio is what our layer
/// costs; it is given for the whole frame and for the 3D pass alone (both loops then leave the 2D pass out). Run under a display: xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Furrow.Bench -- --render
/// (add --scene Main for another scene, --frames N for a longer run, --parts for the share of the ground, sky and objects,
/// --cuts for the renderer's cheaper paths against the frame drawn without them, in alternating blocks, --shares for
/// each part's share of the frame, --as-issue-day for the level without the ghost and the tractor's effects).
/// </summary>
public static unsafe class RenderBench
{
    /// <summary>Frames per subset in the --parts report (--partframes N).</summary>
    private static int _partFrames = 200;

    /// <summary>The --parts report's test of drawing the solid surfaces with blending off.</summary>
    private static bool _noBlend;

    public static int Run(string[] args)
    {
        if (WindowBench.NoWindow("render benchmark"))
        {
            return 1;
        }
        int frames = 600;
        string scene = "ViewTest";
        int level = -1;
        double drive = 8;
        bool parts = args.Contains("--parts");
        for (int i = 0; i < args.Length - 1; i++)
        {
            if (args[i] == "--scene")
            {
                scene = args[i + 1];
            }
            if (args[i] == "--frames" && int.TryParse(args[i + 1], out int f) && f > 10)
            {
                frames = f;
            }
            if (args[i] == "--partframes" && int.TryParse(args[i + 1], out int pf) && pf >= 10)
            {
                _partFrames = pf;
            }
            if (args[i] == "--level" && int.TryParse(args[i + 1], out int l) && l is >= 0 and <= 13)
            {
                level = l;
                scene = "Gameplay";
            }
            if (args[i] == "--drive" && double.TryParse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture, out double d) && d >= 0)
            {
                drive = d;
            }
        }
        string data = Directory.CreateTempSubdirectory("furrow-bench-").FullName;
        try
        {
            using Runtime runtime = GameComposition.CreateRuntime(data, logToStandardOutput: false);
            using var backend = new RaylibBackend(new WindowSettings { Width = 1280, Height = 720, LimitFrameRate = false });
            if (level >= 0)
            {
                runtime.Settings.WriteInt("Level", level);
                runtime.Settings.WriteInt("CarNo", level % 2);
            }
            // --as-issue-day: what the level showed before the ghost race and the tractor's effects came (no ghost,
            // no spray, smoke, tracks or blob shadows), so that the frame is the same picture as that build's.
            bool asIssueDay = args.Contains("--as-issue-day");
            if (asIssueDay)
            {
                SettingKeys.Rival.Write(runtime, (int)Rival.None);
            }
            if (!runtime.Scenes.LoadNow(scene))
            {
                Console.Error.WriteLine($"render benchmark: the {scene} scene did not load");
                return 1;
            }
            if (asIssueDay)
            {
                EffectsBench.EffectsOff(runtime);
            }
            var host = new GameHost(runtime, backend);
            for (int i = 0; i < 60; i++)
            {
                host.Frame();
            }
            Autopilot? pilot = null;
            if (level >= 0)
            {
                // A level in play: the mission started and the autopilot driving for a while, at a 60th of a second a frame.
                runtime.FindPath("Canvas/InstructionPanel/Go")?.Get<Furrow.Engine.UI.Button>()?.Press();
                pilot = new Autopilot(runtime);
                for (int i = 0; i < drive * 60; i++)
                {
                    pilot.Steer();
                    backend.BeginFrame(runtime);
                    runtime.RunFrame(1f / 60f);
                    GameHost.Draw(runtime, backend);
                }
            }
            var draws = new List<SceneRenderer.RecordedDraw>();
            var flat = new List<Draw2D.Call>();
            backend.Scene.Record = draws;
            var sprites = new List<SceneRenderer.RecordedSprite>();
            backend.Scene.RecordSprites = sprites;
            Draw2D.Record = flat;
            host.Frame();
            Draw2D.Record = null;
            int meshes = backend.MeshesDrawn;
            SceneRenderer.RecordedDraw[] calls = [.. draws];
            SceneRenderer.RecordedSprite[] glowsAndParticles = [.. sprites];
            Draw2D.Call[] calls2D = [.. flat];
            Console.WriteLine($"scene '{scene}'{(level >= 0 ? $" level {level}" : "")}: {meshes} draw calls, {backend.Scene.TrianglesLastFrame} triangles, {glowsAndParticles.Length} glows and particles, {calls2D.Length} 2D draws a frame; {backend.Scene.VertexFogLastFrame} draws took the fog per vertex; {calls.Count(d => d.Lights is not null)} draws lit by lamps, {calls.Sum(d => d.Lights?.Length / 3 ?? 0)} lights handed to them");

            if (args.Contains("--partsonly"))
            {
                PartsReport(backend.Scene, calls);
                Parts2DReport(backend.Scene, calls, calls2D);
                return 0;
            }
            if (args.Contains("--shares"))
            {
                SharesReport(backend.Scene, calls, calls2D, glowsAndParticles);
                return 0;
            }
            if (args.Contains("--draws"))
            {
                DrawsReport(backend.Scene, calls);
                return 0;
            }

            if (args.Contains("--cuts"))
            {
                // The renderer's cheaper paths against the frame as it was drawn before them, in alternating blocks
                // (--cuts folded: only the folded light; --cuts sky: only the sky's roots; --cuts detail: the detail distance halved).
                int at = Array.IndexOf(args, "--cuts");
                string? only = at + 1 < args.Length ? args[at + 1] : null;
                const int cutBlock = 50;
                int cutRounds = Math.Max(1, frames / cutBlock);
                double[] cheap = new double[cutRounds * cutBlock];
                double[] plain = new double[cutRounds * cutBlock];
                TimeSpan cheapCpu = TimeSpan.Zero, plainCpu = TimeSpan.Zero;
                double ignored = 0;
                for (int r = 0; r < cutRounds; r++)
                {
                    for (int side = 0; side < 2; side++)
                    {
                        bool on = (r + side) % 2 == 0;
                        if (only == "folded")
                        {
                            backend.Scene.FoldedLight = on;
                        }
                        else if (only == "sky")
                        {
                            backend.Scene.CheapSky = on;
                        }
                        else if (only == "detail")
                        {
                            // What coarser far objects could save: the player's detail distance halved.
                            runtime.Settings.WriteInt("DetailDistance", on ? 50 : 100);
                        }
                        else
                        {
                            backend.Scene.CheaperPaths = on;
                        }
                        TimeSpan c0 = ProcessorTime();
                        Ours(runtime, backend, pilot, (on ? cheap : plain).AsSpan(r * cutBlock, cutBlock), ref ignored, ref ignored, ref ignored);
                        if (on)
                        {
                            cheapCpu += ProcessorTime() - c0;
                        }
                        else
                        {
                            plainCpu += ProcessorTime() - c0;
                        }
                    }
                }
                backend.Scene.CheaperPaths = true;
                Report("furrow, as it was", plain, meshes);
                Report("furrow, cheaper paths", cheap, meshes);
                Console.WriteLine($"cheaper paths / as it was: frame time median {Percentile(cheap, 50) / Percentile(plain, 50):0.000}, mean {cheap.Average() / plain.Average():0.000}; processor time {cheapCpu / plainCpu:0.000} ({cheapCpu.TotalMilliseconds / cheap.Length:0.00} against {plainCpu.TotalMilliseconds / plain.Length:0.00} ms a frame)");
                return 0;
            }

            // Blocks of frames alternate between the two loops, so that other load on the machine hits both alike.
            const int block = 50;
            int rounds = Math.Max(1, frames / block);
            double[] ours = new double[rounds * block];
            double[] bare = new double[rounds * block];
            double[] ours3D = new double[rounds * block];
            double[] bare3D = new double[rounds * block];
            double run = 0, end = 0, walk = 0;
            // The process's processor time (every thread: the rasteriser's too) of the whole-stack and replay blocks:
            // on a machine busy with other work, wall time stretches with the wait for a processor, this much less.
            TimeSpan oursCpu = TimeSpan.Zero, bareCpu = TimeSpan.Zero;
            for (int r = 0; r < rounds; r++)
            {
                TimeSpan c0 = ProcessorTime();
                Ours(runtime, backend, pilot, ours.AsSpan(r * block, block), ref run, ref end, ref walk);
                TimeSpan c1 = ProcessorTime();
                Bare(backend.Scene, calls, calls2D, bare.AsSpan(r * block, block), glowsAndParticles);
                bareCpu += ProcessorTime() - c1;
                oursCpu += c1 - c0;
                backend.SceneOnly = true;
                double ignore = 0;
                Ours(runtime, backend, pilot, ours3D.AsSpan(r * block, block), ref ignore, ref ignore, ref ignore);
                backend.SceneOnly = false;
                Bare(backend.Scene, calls, [], bare3D.AsSpan(r * block, block), glowsAndParticles);
            }
            int n = rounds * block;
            Console.WriteLine($"furrow frame parts (mean ms): runtime frame {run / n:0.00}, drawing and sound {end / n:0.00} (of which the scene walk {walk / n:0.00})");
            Console.WriteLine($"processor time a frame (all threads): furrow {oursCpu.TotalMilliseconds / n:0.00} ms, bare replay {bareCpu.TotalMilliseconds / n:0.00} ms, ratio {oursCpu / bareCpu:0.000}");
            Report("furrow (whole stack)", ours, meshes);
            Report("bare raylib replay", bare, draws.Count);
            Report("furrow, 3D pass only", ours3D, meshes);
            Report("bare replay, 3D only", bare3D, draws.Count);
            if (parts)
            {
                PartsReport(backend.Scene, calls);
                Parts2DReport(backend.Scene, calls, calls2D);
                DrawsReport(backend.Scene, calls);
            }
            Console.WriteLine($"ratio of frame times (ours / bare), whole frame: median {Percentile(ours, 50) / Percentile(bare, 50):0.000}, mean {ours.Average() / bare.Average():0.000}");
            Console.WriteLine($"ratio of frame times (ours / bare), 3D pass only: median {Percentile(ours3D, 50) / Percentile(bare3D, 50):0.000}, mean {ours3D.Average() / bare3D.Average():0.000}");
            return 0;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static TimeSpan ProcessorTime()
    {
        using var p = Process.GetCurrentProcess();
        return p.TotalProcessorTime;
    }

    // One block of frames through the whole stack.
    private static void Ours(Runtime runtime, RaylibBackend backend, Autopilot? pilot, Span<double> times, ref double run, ref double end, ref double walk)
    {
        for (int i = 0; i < times.Length; i++)
        {
            {
                pilot?.Steer();
                long t0 = Stopwatch.GetTimestamp();
                float dt = backend.BeginFrame(runtime);
                if (i == 0)
                {
                    // The bare loop's time is not the game's: without this the first frame of a block would
                    // catch up on it with a quarter second of physics (measured: the whole block then ran 3 ms
                    // a frame slower than the game runs on its own).
                    dt = 1f / 60f;
                }
                long t1 = Stopwatch.GetTimestamp();
                runtime.RunFrame(dt);
                long t2 = Stopwatch.GetTimestamp();
                GameHost.Draw(runtime, backend);
                long t3 = Stopwatch.GetTimestamp();
                times[i] = Stopwatch.GetElapsedTime(t0, t3).TotalMilliseconds;
                run += Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds;
                end += Stopwatch.GetElapsedTime(t2, t3).TotalMilliseconds;
                walk += backend.Scene.WalkLastFrame;
            }
        }
    }

    // Where the time goes: the same replay without the ground, the sky or the objects, and with the objects shrunk to
    // a point (what is left is their per-draw and vertex cost; the rest of their share is pixels).
    private static void PartsReport(SceneRenderer scene, SceneRenderer.RecordedDraw[] calls)
    {
        static bool Ground(SceneRenderer.RecordedDraw d) => d.Name?.StartsWith("terrain chunk", StringComparison.Ordinal) == true;
        (string Name, Func<SceneRenderer.RecordedDraw, bool> Keep)[] subsets =
        [
            ("all", d => true),
            ("no terrain", d => !Ground(d)),
            ("no sky", d => d.Params.X >= 0f),
            ("no objects", d => Ground(d) || d.Params.X < 0f),
            ("nothing", d => false),
            ("no Wood", d => d.Name?.StartsWith("Wood", StringComparison.Ordinal) != true),
            ("no Trees", d => d.Name?.StartsWith("Trees", StringComparison.Ordinal) != true),
            ("no Fences", d => d.Name?.StartsWith("Fences", StringComparison.Ordinal) != true),
            ("no far/distant", d => d.Name?.Contains("far)", StringComparison.Ordinal) != true && d.Name?.Contains("distant)", StringComparison.Ordinal) != true),
            ("no transparent", d => d.DepthWrite),
            ("no cylinders", d => d.Name != "cylinder"),
        ];
        double[] t = new double[_partFrames];
        SceneRenderer.RecordedDraw[] shrunk = [.. calls.Select(d => Ground(d) || d.Params.X < 0f ? d : d with { Transform = Matrix4x4.CreateScale(0.0001f) * d.Transform })];
        Bare(scene, shrunk, [], t);
        Console.WriteLine($"  part objects shrunk to nothing: p50 {Percentile(t, 50):0.00} ms mean {t.Average():0.00}");
        SceneRenderer.RecordedDraw[] onlySky = [.. calls.Where(d => d.Params.X < 0f)];
        Bare(scene, onlySky, [], t);
        Console.WriteLine($"  part sky only: p50 {Percentile(t, 50):0.00} ms mean {t.Average():0.00}");
        for (int rep = 0; rep < 2; rep++)
        {
            foreach ((string Name, Func<SceneRenderer.RecordedDraw, bool> Keep) part in subsets)
            {
                SceneRenderer.RecordedDraw[] sub = [.. calls.Where(part.Keep)];
                Bare(scene, sub, [], t);
                Console.WriteLine($"  part {part.Name,-12} {sub.Length,4} draws  p50 {Percentile(t, 50):0.00} ms mean {t.Average():0.00}");
                _noBlend = true;
                Bare(scene, sub, [], t);
                _noBlend = false;
                Console.WriteLine($"  part {part.Name + ", solids unblended",-12} {sub.Length,4} draws  p50 {Percentile(t, 50):0.00} ms mean {t.Average():0.00}");
            }
        }
    }

    // What each part of the frame costs: the replay of the whole frame against the replay without that part, in
    // short alternating blocks (so the machine's other load hits both alike), by wall time and by processor time.
    private static void SharesReport(SceneRenderer scene, SceneRenderer.RecordedDraw[] calls, Draw2D.Call[] calls2D, SceneRenderer.RecordedSprite[] sprites)
    {
        static bool Ground(SceneRenderer.RecordedDraw d) => d.Name?.StartsWith("terrain chunk", StringComparison.Ordinal) == true;
        static bool Named(SceneRenderer.RecordedDraw d, string start) => d.Name?.StartsWith(start, StringComparison.Ordinal) == true;
        (string Name, SceneRenderer.RecordedDraw[] Draws, Draw2D.Call[] Calls2D, SceneRenderer.RecordedSprite[] Sprites)[] subsets =
        [
            ("terrain", [.. calls.Where(d => !Ground(d))], calls2D, sprites),
            ("sky", [.. calls.Where(d => d.Params.X >= 0f)], calls2D, sprites),
            ("objects", [.. calls.Where(d => Ground(d) || d.Params.X < 0f)], calls2D, sprites),
            ("Trees", [.. calls.Where(d => !Named(d, "Trees"))], calls2D, sprites),
            ("Wood", [.. calls.Where(d => !Named(d, "Wood"))], calls2D, sprites),
            ("Fences", [.. calls.Where(d => !Named(d, "Fences"))], calls2D, sprites),
            ("far/distant", [.. calls.Where(d => d.Name?.Contains("far)", StringComparison.Ordinal) != true && d.Name?.Contains("distant)", StringComparison.Ordinal) != true)], calls2D, sprites),
            ("transparent", [.. calls.Where(d => d.DepthWrite)], calls2D, sprites),
            ("glows/particles", calls, calls2D, []),
            ("2D pass", calls, [], sprites),
            ("text", calls, [.. calls2D.Where(c => c.Kind != Draw2D.Kind.Text)], sprites),
            ("everything", [], [], []),
        ];
        const int block = 8;
        const int rounds = 12;
        double[] all = new double[block];
        double[] part = new double[block];
        foreach ((string name, SceneRenderer.RecordedDraw[] draws, Draw2D.Call[] c2, SceneRenderer.RecordedSprite[] sp) in subsets)
        {
            var allMs = new List<double>();
            var partMs = new List<double>();
            TimeSpan allCpu = TimeSpan.Zero, partCpu = TimeSpan.Zero;
            for (int r = 0; r < rounds; r++)
            {
                TimeSpan c0 = ProcessorTime();
                Bare(scene, calls, calls2D, all, sprites);
                TimeSpan c1 = ProcessorTime();
                Bare(scene, draws, c2, part, sp);
                partCpu += ProcessorTime() - c1;
                allCpu += c1 - c0;
                allMs.AddRange(all);
                partMs.AddRange(part);
            }
            double a = Percentile([.. allMs], 50), p = Percentile([.. partMs], 50);
            Console.WriteLine($"  share of {name,-16} wall {(a - p) / a,6:0.000} (p50 {a:0.00} -> {p:0.00} ms)  processor {(allCpu - partCpu) / allCpu,6:0.000} ({allCpu.TotalMilliseconds / allMs.Count:0.0} -> {partCpu.TotalMilliseconds / partMs.Count:0.0} ms a frame)");
        }
    }

    // The draws of the 3D pass by mesh: how many, their triangles, how far and how large on screen.
    private static void DrawsReport(SceneRenderer scene, SceneRenderer.RecordedDraw[] calls)
    {
        Vector3 eye = scene.LastCamera.Position;
        var rows = calls.Select(d =>
        {
            Matrix4x4 w = Matrix4x4.Transpose(d.Transform);
            float distance = Vector3.Distance(w.Translation, eye);
            string name = d.Name ?? "?";
            int cut = name.IndexOf(" (merged", StringComparison.Ordinal);
            string kind = cut > 0 ? name[..cut] + (name.Contains("distant") ? " [distant]" : name.Contains("far") ? " [far]" : "") : name;
            if (name.StartsWith("terrain chunk", StringComparison.Ordinal))
            {
                kind = $"{name} (program {d.Material.Shader.Id})";
            }
            return (Kind: kind, Tris: d.Mesh.TriangleCount, Verts: d.Mesh.VertexCount, Distance: distance);
        }).GroupBy(r => r.Kind).Select(g => (g.Key, Count: g.Count(), Tris: g.Sum(r => r.Tris), Verts: g.Sum(r => r.Verts), Near: g.Min(r => r.Distance), Far: g.Max(r => r.Distance)))
          .OrderByDescending(g => g.Tris).ToList();
        foreach (var g in rows.Take(30))
        {
            Console.WriteLine($"  3D {g.Key,-40} {g.Count,4} draws {g.Tris,7} triangles {g.Verts,7} vertices  at {g.Near,6:0} to {g.Far,6:0} m");
        }
        foreach (var g in calls.Where(d => !d.DepthWrite).GroupBy(d => d.Name ?? "?"))
        {
            Console.WriteLine($"  3D blended {g.Key,-40} {g.Count(),4} draws {g.Sum(d => d.Mesh.TriangleCount),7} triangles, {scene.ProgramName(g.First().Material.Shader.Id)}");
        }
        foreach (var g in calls.GroupBy(d => scene.ProgramName(d.Material.Shader.Id)))
        {
            Console.WriteLine($"  3D by program {g.Key,-40} {g.Count(),4} draws {g.Sum(d => d.Mesh.TriangleCount),7} triangles");
        }
        Console.WriteLine($"  3D total {calls.Length} draws, {calls.Sum(d => d.Mesh.TriangleCount)} triangles, {calls.Sum(d => d.Mesh.VertexCount)} vertices");
    }

    // The 2D pass by kind of draw: what it holds (draws, glyphs, screen area) and what each kind costs on top of the 3D pass.
    private static void Parts2DReport(SceneRenderer scene, SceneRenderer.RecordedDraw[] calls, Draw2D.Call[] calls2D)
    {
        const float screen = 1280f * 720f;
        foreach (IGrouping<Draw2D.Kind, Draw2D.Call> g in calls2D.GroupBy(c => c.Kind))
        {
            float area = g.Sum(c => c.Kind == Draw2D.Kind.Circle ? MathF.PI * c.F1 * c.F1 : c.Rect.Width * c.Rect.Height);
            int glyphs = g.Sum(c => c.Text is null ? 0 : c.Text.Length - 1);
            int translucent = g.Count(c => c.Color.A < 255);
            Console.WriteLine($"  2D {g.Key,-22} {g.Count(),4} draws, {translucent,4} translucent, {glyphs,5} glyphs, area {area / screen:0.00} screens");
        }
        foreach (Draw2D.Call c in calls2D.Where(c => c.Rect.Width * c.Rect.Height > 0.02f * screen))
        {
            Console.WriteLine($"  2D large {c.Kind} {c.Rect.X:0},{c.Rect.Y:0} {c.Rect.Width:0}x{c.Rect.Height:0} alpha {c.Color.A} texture {c.Texture.Width}x{c.Texture.Height}");
        }
        double[] t = new double[_partFrames];
        (string Name, Func<Draw2D.Call, bool> Keep)[] subsets =
        [
            ("3D only", c => false),
            ("all 2D", c => true),
            ("2D no text", c => c.Kind != Draw2D.Kind.Text),
            ("2D text only", c => c.Kind == Draw2D.Kind.Text),
            ("2D no large", c => c.Rect.Width * c.Rect.Height <= 0.02f * screen),
        ];
        for (int rep = 0; rep < 2; rep++)
        {
            foreach ((string Name, Func<Draw2D.Call, bool> Keep) part in subsets)
            {
                Draw2D.Call[] sub = [.. calls2D.Where(part.Keep)];
                Bare(scene, calls, sub, t);
                Console.WriteLine($"  part {part.Name,-14} {sub.Length,4} 2D draws  p50 {Percentile(t, 50):0.00} ms mean {t.Average():0.00}");
            }
        }
    }

    // The bare program: clear, set the camera and the frame's light once, then one draw per recorded call (raylib's
    // DrawMesh without its unbinding after each, as the game draws) with
    // its face culling and depth writing and the queue flushed after the same draws, then the 2D calls as recorded.
    private static void Bare(SceneRenderer scene, SceneRenderer.RecordedDraw[] calls, Draw2D.Call[] calls2D, Span<double> times, SceneRenderer.RecordedSprite[]? sprites = null)
    {
        Matrix4x4 view = scene.LastView;
        Matrix4x4 proj = scene.LastProjection;
        Camera3D cam = scene.LastCamera;
        Matrix4x4 viewProjection = proj * view;
        // The uniform locations are looked up once, as any program would.
        var locs = new Dictionary<uint, (int Tint, int Uv, int Params, int Tiling, int LayerCount)>();
        foreach (SceneRenderer.RecordedDraw d in calls)
        {
            Shader s = d.Material.Shader;
            locs[s.Id] = (RL.GetShaderLocation(s, "tint"), RL.GetShaderLocation(s, "uvMain"), RL.GetShaderLocation(s, "params"),
                RL.GetShaderLocation(s, "tiling"), RL.GetShaderLocation(s, "layerCount"));
        }
        (int countLoc, int posLoc, int colorLoc, int spotLoc) = scene.LightLocations;
        for (int f = 0; f < times.Length; f++)
        {
            long t0 = Stopwatch.GetTimestamp();
            // The lamps' lights as any program lighting each draw by the lamps near it holds them: set when they change.
            Vector4[]? lightsHeld = null;
            RL.BeginDrawing();
            RL.ClearBackground(new Raylib_cs.Color(140, 184, 230, 255));
            RL.BeginMode3D(cam);
            Rlgl.SetMatrixProjection(proj);
            Rlgl.SetMatrixModelView(view);
            for (int i = 0; i < calls.Length; i++)
            {
                ref SceneRenderer.RecordedDraw d = ref calls[i];
                Raylib_cs.Material m = d.Material;
                if (d.Texture.Id != 0)
                {
                    m.Maps[0].Texture = d.Texture;
                    m.Maps[0].Color = d.Color;
                    m.Maps[1].Texture = d.Cut;
                    Vector4 tint = d.Tint, uv = d.UvMain, p = d.Params;
                    (int lt, int lu, int lp, _, _) = locs[m.Shader.Id];
                    RL.SetShaderValue(m.Shader, lt, &tint, ShaderUniformDataType.Vec4);
                    RL.SetShaderValue(m.Shader, lu, &uv, ShaderUniformDataType.Vec4);
                    RL.SetShaderValue(m.Shader, lp, &p, ShaderUniformDataType.Vec4);
                }
                else if (d.Textures is not null)
                {
                    // A terrain draw: its layers, as any program drawing layered ground sets them per draw.
                    for (int k = 0; k < d.Textures.Length; k++)
                    {
                        m.Maps[SceneRenderer.MapOfLayer(k)].Texture = d.Textures[k];
                    }
                    Vector4 tiling = d.Tiling;
                    int layerCount = d.LayerCount;
                    (_, _, _, int lti, int llc) = locs[m.Shader.Id];
                    RL.SetShaderValue(m.Shader, lti, &tiling, ShaderUniformDataType.Vec4);
                    RL.SetShaderValue(m.Shader, llc, &layerCount, ShaderUniformDataType.Int);
                }
                if (d.Lights is { } lights && countLoc >= 0 && (lightsHeld is null || !lights.AsSpan().SequenceEqual(lightsHeld)))
                {
                    lightsHeld = lights;
                    int n = lights.Length / 3;
                    RL.SetShaderValue(m.Shader, countLoc, &n, ShaderUniformDataType.Int);
                    if (n > 0)
                    {
                        fixed (Vector4* l = lights)
                        {
                            RL.SetShaderValueV(m.Shader, posLoc, l, ShaderUniformDataType.Vec4, n);
                            RL.SetShaderValueV(m.Shader, colorLoc, l + n, ShaderUniformDataType.Vec4, n);
                            RL.SetShaderValueV(m.Shader, spotLoc, l + 2 * n, ShaderUniformDataType.Vec4, n);
                        }
                    }
                }
                if (d.TwoSided)
                {
                    Rlgl.DisableBackfaceCulling();
                }
                if (!d.DepthWrite)
                {
                    Rlgl.DisableDepthMask();
                }
                if (_noBlend && d.DepthWrite)
                {
                    Rlgl.DisableColorBlend();
                }
                SceneRenderer.Submit(d.Mesh, m, d.Transform, viewProjection);
                if (_noBlend && d.DepthWrite)
                {
                    Rlgl.EnableColorBlend();
                }
                if (!d.DepthWrite)
                {
                    Rlgl.EnableDepthMask();
                }
                if (d.TwoSided)
                {
                    Rlgl.EnableBackfaceCulling();
                }
                // The device's queue is flushed where the game flushed it: llvmpipe starts filling each part then.
                if (d.FlushAfter)
                {
                    Rlgl.DrawRenderBatchActive();
                    GlFlush.Now();
                }
            }
            SceneRenderer.Unbind();
            if (sprites is not null)
            {
                // The glows (added light) and particles (blended) as the game draws them: over everything, testing
                // depth without writing it, each a camera-facing quad.
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
                bool? additive = null;
                foreach (SceneRenderer.RecordedSprite sp in sprites)
                {
                    if (additive != sp.Additive)
                    {
                        if (additive is not null)
                        {
                            RL.EndBlendMode();
                        }
                        RL.BeginBlendMode(sp.Additive ? BlendMode.Additive : BlendMode.Alpha);
                        additive = sp.Additive;
                    }
                    RL.DrawBillboard(cam, sp.Texture, sp.Position, sp.Size, sp.Tint);
                }
                if (additive is not null)
                {
                    RL.EndBlendMode();
                }
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableDepthMask();
            }
            RL.EndMode3D();
            for (int i = 0; i < calls2D.Length; i++)
            {
                Draw2D.Replay(calls2D[i]);
            }
            RL.EndDrawing();
            times[f] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
    }

    private static void Report(string name, double[] ms, int draws)
    {
        double mean = ms.Average();
        Console.WriteLine($"{name,-22} {1000.0 / mean,7:0.0} fps  mean {mean,6:0.00} ms  p50 {Percentile(ms, 50),6:0.00} ms  p99 {Percentile(ms, 99),6:0.00} ms  ({draws} draw calls, {ms.Length} frames)");
    }

    private static double Percentile(double[] ms, double p)
    {
        double[] s = [.. ms];
        Array.Sort(s);
        int i = (int)Math.Ceiling(p / 100.0 * s.Length) - 1;
        return s[Math.Clamp(i, 0, s.Length - 1)];
    }
}
