using Furrow.Game.Level;
using System.Diagnostics;
using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Hosting;
using Furrow.Engine.Physics;
using Furrow.Engine.Raylib;
using Furrow.Engine.UI;
using Furrow.Testing;

namespace Furrow.Bench;

/// <summary>
/// How the cost grows with the scene: level 7 in a 1280 × 720 window with one, two and four times its trees, fences
/// and wood, each with a row of 6, 21 and 41 parked tow cars (real bodies on wheel colliders) beside the start, the
/// mission started and the autopilot driving. For each: the whole frame, the physics step (timed on its own, in
/// blocks, on the same scene right after) and the renderer's scene walk, with how many of the frames were live (the
/// countdown running and the tractor driving). The curve should stay a straight line in the number of objects.
/// Run under a display: xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Furrow.Bench -- --scale [--frames N]
/// </summary>
public static class ScaleBench
{
    public static int Run(string[] args)
    {
        if (WindowBench.NoWindow("scale benchmark"))
        {
            return 1;
        }
        int frames = 300;
        for (int i = 0; i < args.Length - 1; i++)
        {
            if (args[i] == "--frames" && int.TryParse(args[i + 1], out int f) && f >= 30)
            {
                frames = f;
            }
        }
        string data = Directory.CreateTempSubdirectory("furrow-bench-").FullName;
        try
        {
            using var backend = new RaylibBackend(new WindowSettings { Width = 1280, Height = 720, LimitFrameRate = false });
            using Runtime runtime = GameComposition.CreateRuntime(data, logToStandardOutput: false, deterministicAdverts: true);
            var host = new GameHost(runtime, backend);
            Console.WriteLine("statics × | cars | bodies | frame mean ms | frame p99 ms | physics step us | scene walk ms | live frames");
            foreach (int factor in new[] { 1, 2, 4 })
            {
                foreach (int cars in new[] { 6, 21, 41 })
                {
                    runtime.Settings.WriteInt("Level", 7);
                    runtime.Settings.WriteInt("CarNo", 1);
                    runtime.Scenes.LoadNow("Gameplay");
                    host.Frame();
                    MoreStatics.Multiply(runtime, factor);
                    Vector3 start = runtime.Find("P1")?.Placement.Position ?? Vector3.Zero;
                    MoreStatics.ParkCars(runtime, cars, start);
                    for (int i = 0; i < 30; i++)
                    {
                        host.Frame();
                    }
                    runtime.FindPath("Canvas/InstructionPanel/Go")?.Get<Button>()?.Press();
                    var pilot = new Autopilot(runtime);
                    for (int i = 0; i < 90; i++)
                    {
                        pilot.Steer();
                        host.Frame();
                    }
                    PhysicsWorld world = PhysicsWorld.Of(runtime)!;
                    var times = new double[frames];
                    double walk = 0;
                    int live = 0;
                    for (int i = 0; i < frames; i++)
                    {
                        pilot.Steer();
                        long t0 = Stopwatch.GetTimestamp();
                        host.Frame();
                        times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                        walk += backend.Scene.WalkLastFrame;
                        live += runtime.Time.Scale >= 1f && runtime.FindPath("Canvas/InstructionPanel")?.ActiveSelf != true ? 1 : 0;
                    }
                    // The step on its own, in blocks of 50 on the scene as it now is.
                    const int blocks = 6, perBlock = 50;
                    double step = double.MaxValue;
                    for (int b = 0; b < blocks; b++)
                    {
                        pilot.Steer();
                        long t0 = Stopwatch.GetTimestamp();
                        for (int s = 0; s < perBlock; s++)
                        {
                            world.FixedStep(Clock.FixedStep);
                        }
                        step = Math.Min(step, Stopwatch.GetElapsedTime(t0).TotalMicroseconds / perBlock);
                    }
                    double[] sorted = [.. times];
                    Array.Sort(sorted);
                    Console.WriteLine($"{factor,9} | {cars,4} | {world.BodyCount,6} | {times.Average(),13:0.00} | {sorted[(int)(0.99 * (sorted.Length - 1))],12:0.00} | {step,15:0.0} | {walk / frames,13:0.000} | {live} of {frames}");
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
