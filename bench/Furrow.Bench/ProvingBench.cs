using System.Diagnostics;
using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Hosting;
using Furrow.Engine.Input;
using Furrow.Engine.Physics;
using Furrow.Engine.Raylib;
using Furrow.Engine.Rendering;
using Furrow.Engine.Vehicles;
using Furrow.Testing;
using Furrow.Game.Vehicle;

namespace Furrow.Bench;

/// <summary>
/// Frames per second of the proving ground in a 1280 × 720 window while a vehicle is driven: the orbit camera on
/// it, its panel up, full throttle down the long straight for eight seconds of game time, then braking for three
/// (rear lights bright, smoke thinning), over and over, back at the start of the lane when it has come far. Every
/// frame is timed (devices, runtime frame, drawing, the swap); a frame counts as live when the vehicle moves.
/// Run under a display: xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Furrow.Bench -- --proving
/// (add --vehicle NAME for another vehicle: Tractor, Pickup, Truck, Runabout or Jumper, the slider-steered tractor;
/// --frames N for a longer run; --hide PATH switches an object off first, to see what drawing it costs; --shots FOLDER
/// keeps three pictures of it driving, taken after the timed run).
/// </summary>
public static class ProvingBench
{
    public static int Run(string[] args)
    {
        if (WindowBench.NoWindow("proving benchmark"))
        {
            return 1;
        }
        int frames = 900;
        string vehicle = "Truck";
        string? shots = null;
        var hide = new List<string>();
        for (int i = 0; i < args.Length - 1; i++)
        {
            if (args[i] == "--vehicle")
            {
                vehicle = args[i + 1];
            }
            if (args[i] == "--frames" && int.TryParse(args[i + 1], out int f) && f > 60)
            {
                frames = f;
            }
            if (args[i] == "--hide")
            {
                hide.Add(args[i + 1]);
            }
            if (args[i] == "--shots")
            {
                shots = args[i + 1];
            }
        }
        // What the vehicle holds flat out (the window's runs are bursts of eight seconds, too short for a sustained top
        // speed): measured first, headless, on an endless straight.
        var sustained = new VehicleFigures { Name = vehicle };
        if (ProvingFigures.Vehicles.Contains(vehicle))
        {
            ProvingFigures.Straight(sustained);
        }
        string data = Directory.CreateTempSubdirectory("furrow-bench-").FullName;
        try
        {
            using Runtime runtime = GameComposition.CreateRuntime(data, logToStandardOutput: false);
            using var backend = new RaylibBackend(new WindowSettings { Width = 1280, Height = 720, LimitFrameRate = false });
            if (!runtime.Scenes.LoadNow("Proving"))
            {
                Console.Error.WriteLine("proving benchmark: the Proving scene did not load");
                return 1;
            }
            var host = new GameHost(runtime, backend);
            host.Frame();
            SceneObject? car = VehiclePlacement.Find(runtime, vehicle);
            SceneObject? start = runtime.FindPath("Marks/Straight");
            CameraDefault? orbit = runtime.FindPath("Main Camera")?.Get<CameraDefault>();
            if (car is null)
            {
                Console.Error.WriteLine($"proving benchmark: no vehicle '{vehicle}' in the proving ground; it has {string.Join(", ", VehiclePlacement.Names(runtime))}");
                return 1;
            }
            // The drive-train vehicles and the slider-steered tractor (a plain driver, one speed, no gearbox) alike.
            CarController? controller = car.Get<CarController>();
            Component? driven = (Component?)controller ?? car.Get<VehicleDriver>();
            if (driven is null || car.Get<RigidBody>() is not { } body || start is null || orbit is null)
            {
                Console.Error.WriteLine($"proving benchmark: '{vehicle}' has no driver or body, or the scene lacks its start mark or orbit camera");
                return 1;
            }
            // What it costs to draw a part of the scene: the same run with that part switched off.
            foreach (string path in hide)
            {
                if (runtime.FindPath(path) is { } part)
                {
                    part.SetActive(false);
                }
                else
                {
                    Console.Error.WriteLine($"proving benchmark: nothing at '{path}' to switch off");
                }
            }
            orbit.TargetLookAt = car;
            VehiclePlacement.MoveTo(car, start.Placement.Position);
            for (int i = 0; i < 60; i++)
            {
                host.Frame();
            }

            var times = new List<double>(frames);
            int live = 0;
            double game = 0, draw = 0, topSpeed = 0;
            int topGear = 0;
            float cycle = 0f;
            long lightDraws = 0, lights = 0, particles = 0, triangles = 0;
            int gcs = GC.CollectionCount(0);
            // The physics world's own steps, timed from its step events.
            long stepTicks = 0, stepStart = 0;
            PhysicsWorld? physics = runtime.System<PhysicsWorld>();
            Jitter2.World.WorldStep pre = _ => stepStart = Stopwatch.GetTimestamp();
            Jitter2.World.WorldStep post = _ => stepTicks += Stopwatch.GetTimestamp() - stepStart;
            if (physics is not null)
            {
                physics.Jitter.PreStep += pre;
                physics.Jitter.PostStep += post;
            }
            long gameBytes = 0;
            int allocating = 0;
            // Where the first allocating frames were (kept in arrays made beforehand: the bench's own bookkeeping allocates nothing).
            int[] allocatingAt = new int[10];
            long[] allocatingBytes = new long[10];
            backend.Profile.Enabled = true;
            backend.Profile.Reset();
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++)
            {
                long frameBytes = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                float dt = backend.BeginFrame(runtime);
                // The devices were just read: the bench's keys go on top of them.
                bool accelerate = cycle < 8f;
                runtime.Input.SetKey(Key.Up, accelerate);
                runtime.Input.SetKey(Key.Space, !accelerate);
                long t1 = Stopwatch.GetTimestamp();
                long b1 = GC.GetAllocatedBytesForCurrentThread();
                runtime.RunFrame(dt);
                gameBytes += GC.GetAllocatedBytesForCurrentThread() - b1;
                long t2 = Stopwatch.GetTimestamp();
                GameHost.Draw(runtime, backend);
                long t3 = Stopwatch.GetTimestamp();
                if (GC.GetAllocatedBytesForCurrentThread() != frameBytes)
                {
                    allocating++;
                    if (allocating <= allocatingAt.Length)
                    {
                        allocatingAt[allocating - 1] = i;
                        allocatingBytes[allocating - 1] = GC.GetAllocatedBytesForCurrentThread() - frameBytes;
                    }
                }
                times.Add(Stopwatch.GetElapsedTime(t0, t3).TotalMilliseconds);
                game += Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds;
                draw += Stopwatch.GetElapsedTime(t2, t3).TotalMilliseconds;
                lights += backend.Scene.LightsLastFrame;
                lightDraws += backend.Scene.DrawLightsLastFrame;
                particles += backend.Scene.ParticlesLastFrame;
                triangles += backend.Scene.TrianglesLastFrame;
                if (driven.Enabled && body.Velocity.Length() > 0.5f)
                {
                    live++;
                }
                topSpeed = Math.Max(topSpeed, body.Velocity.Length() * 3.6);
                topGear = Math.Max(topGear, controller?.transmission.gear ?? 0);
                cycle += runtime.Time.Delta;
                if (cycle >= 11f)
                {
                    cycle = 0f;
                    // Back to the start once it has run most of the straight.
                    if (Vector3.Distance(car.Placement.Position, start.Placement.Position) > 400f)
                    {
                        VehiclePlacement.MoveTo(car, start.Placement.Position);
                    }
                }
            }
            allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
            gcs = GC.CollectionCount(0) - gcs;
            backend.Profile.Enabled = false;
            if (physics is not null)
            {
                physics.Jitter.PreStep -= pre;
                physics.Jitter.PostStep -= post;
            }
            double physicsMs = stepTicks * 1000.0 / Stopwatch.Frequency / frames;
            runtime.Input.ReleaseAll();
            double[] ms = [.. times];
            double mean = ms.Average();
            double[] sorted = [.. ms];
            Array.Sort(sorted);
            double P(double p) => sorted[Math.Clamp((int)Math.Ceiling(p / 100.0 * sorted.Length) - 1, 0, sorted.Length - 1)];
            double slow = 100.0 * ms.Count(t => t > 1000.0 / 60.0) / ms.Length;
            Console.WriteLine($"proving ground, {vehicle} driven: {1000.0 / mean:0.0} fps, mean {mean:0.00} ms, p50 {P(50):0.00} ms, p99 {P(99):0.00} ms, "
                + $"{slow:0.0}% over 16.7 ms; runtime frame {game / ms.Length:0.00} ms, drawing and swap {draw / ms.Length:0.00} ms; "
                + $"{live} of {ms.Length} frames live, peak of the 8-s bursts {topSpeed:0} km/h{(controller is null ? "" : " in gear " + CarController.GearText(topGear))}, {backend.MeshesDrawn} draws in the last");
            Console.WriteLine($"  sustained top speed (headless, endless straight): {sustained.TopKmh:0.0} km/h{(sustained.TopGear > 0 ? $" in gear {sustained.TopGear}" : "")}");
            Console.WriteLine($"  per frame: {triangles / (double)ms.Length:0} triangles, {lights / (double)ms.Length:0.0} lights, {lightDraws / (double)ms.Length:0.0} lights handed to draws in all, "
                + $"{particles / (double)ms.Length:0} particles, {allocated / (double)ms.Length:0} bytes allocated ({gameBytes / (double)ms.Length:0} in the runtime's frame, {allocating} of {ms.Length} frames allocating); {gcs} collections");
            Console.WriteLine($"  runtime frame by phase: the physics world's steps {physicsMs:0.00} ms, the rest of the runtime (components, drive-train, widgets' input) {game / ms.Length - physicsMs:0.00} ms");
            Console.WriteLine($"  window frame by phase (ms and bytes a frame): {backend.Profile.Report()}");
            Console.WriteLine($"  the first allocating frames (frame:bytes): {string.Join(" ", allocatingAt.Take(Math.Min(allocating, allocatingAt.Length)).Select((at, k) => $"{at}:{allocatingBytes[k]}"))}");
            var meshes = new List<MeshRenderer>();
            car.GetAllInChildren(meshes);
            Console.WriteLine($"  the vehicle has {meshes.Count} mesh renderers");
            if (shots is not null)
            {
                Shoot(runtime, backend, host, car, orbit, start.Placement.Position, shots);
            }
            return 0;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// After the timed run: from the start again, pictures after 5 s of full throttle, after a second of braking, and
    /// from the side after 3 s more throttle (taken outside the timing).
    /// </summary>
    private static void Shoot(Runtime runtime, RaylibBackend backend, GameHost host, SceneObject car, CameraDefault orbit, Vector3 start, string folder)
    {
        VehiclePlacement.MoveTo(car, start);
        runtime.Input.ReleaseAll();
        Run(runtime, backend, 1f, Key.None);
        Run(runtime, backend, 5f, Key.Up);
        GameHost.SaveScreenshot(runtime, backend, Path.Combine(folder, car.Name.ToLowerInvariant() + "-accelerating.png"));
        Run(runtime, backend, 1f, Key.Space);
        GameHost.SaveScreenshot(runtime, backend, Path.Combine(folder, car.Name.ToLowerInvariant() + "-braking.png"));
        // The orbit swung round to the side and up, as a drag with the left button would, driving on.
        orbit.mouseX += 65f;
        orbit.mouseY = 22f;
        Run(runtime, backend, 3f, Key.Up);
        GameHost.SaveScreenshot(runtime, backend, Path.Combine(folder, car.Name.ToLowerInvariant() + "-side.png"));
        host.Frame();
        Console.WriteLine($"  pictures in {folder}");
    }

    private static void Run(Runtime runtime, RaylibBackend backend, float seconds, Key held)
    {
        double until = runtime.Time.Now + seconds;
        while (runtime.Time.Now < until)
        {
            float dt = backend.BeginFrame(runtime);
            runtime.Input.SetKey(Key.Up, held == Key.Up);
            runtime.Input.SetKey(Key.Space, held == Key.Space);
            runtime.RunFrame(dt);
            GameHost.Draw(runtime, backend);
        }
    }
}
