using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Hosting;
using Furrow.Engine.Input;
using Furrow.Engine.Physics;
using Furrow.Engine.Raylib;
using Furrow.Testing;
using Furrow.Game.Vehicle;

namespace Furrow.Bench;

/// <summary>
/// Pictures of the proving ground's vehicles doing what their figures say: the pickup flat out at 100 km/h on the
/// straight, and the truck on its side after a full-lock turn thrown at 50 km/h on the skid pad. The drives step
/// without drawing; the window draws the moments before each picture. Run under a display:
/// xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Furrow.Bench -- --proving-shots DIR
/// </summary>
public static class ProvingShots
{
    private const float Step = 1f / 50f;

    public static int Run(string[] args)
    {
        if (WindowBench.NoWindow("proving pictures"))
        {
            return 1;
        }
        string dir = args.Length > 0 ? args[0] : "shots";
        Directory.CreateDirectory(dir);
        string data = Directory.CreateTempSubdirectory("furrow-bench-").FullName;
        try
        {
            using var backend = new RaylibBackend(new WindowSettings { Width = 1280, Height = 720, LimitFrameRate = false });
            using (Runtime runtime = Open(data, "Pickup", out SceneObject pickup, out RigidBody body))
            {
                runtime.Input.SetKey(Key.Up, true);
                Until(runtime, () => Vector3.Dot(body.Velocity, pickup.Placement.Forward) * 3.6f >= 99.5f, 30);
                Draw(runtime, backend, 0.3f, Key.Up);
                float kmh = Vector3.Dot(body.Velocity, pickup.Placement.Forward) * 3.6f;
                string path = Path.Combine(dir, "pickup-100kmh.png");
                GameHost.SaveScreenshot(runtime, backend, path);
                Console.WriteLine($"pickup at {kmh:0} km/h in gear {pickup.Get<CarController>()!.transmission.gear - 1}: {path}");
            }
            using (Runtime runtime = Open(data, "Truck", out SceneObject truck, out RigidBody body))
            {
                // Up to 50 km/h and on to the skid pad, then the wheel thrown to full lock, onto the pad.
                Until(runtime, () =>
                {
                    float kmh = Vector3.Dot(body.Velocity, truck.Placement.Forward) * 3.6f;
                    runtime.Input.SetKey(Key.Up, kmh < 50.3f);
                    return truck.Placement.Position.Z < -300f && kmh > 49.5f;
                }, 60);
                runtime.Input.SetKey(Key.Left, true);
                Until(runtime, () => truck.Placement.Up.Y < 0.3f, 5);
                runtime.Input.SetKey(Key.Left, false);
                runtime.Input.SetKey(Key.Up, false);
                Until(runtime, () => body.Velocity.Length() < 0.3f && body.AngularVelocity.Length() < 0.1f, 8);
                CameraDefault orbit = runtime.FindPath("Main Camera")!.Get<CameraDefault>()!;
                // From the side and a little above, as a drag with the left button would put it.
                orbit.mouseX += 70f;
                orbit.mouseY = 20f;
                Draw(runtime, backend, 1.5f);
                string path = Path.Combine(dir, "truck-on-its-side.png");
                GameHost.SaveScreenshot(runtime, backend, path);
                Console.WriteLine($"truck up {truck.Placement.Up.Y:0.00} at ({truck.Placement.Position.X:0}, {truck.Placement.Position.Z:0}): {path}");
            }
            return 0;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>The proving ground with the vehicle driven, standing at the start of the straight.</summary>
    private static Runtime Open(string data, string name, out SceneObject vehicle, out RigidBody body)
    {
        Runtime runtime = GameComposition.CreateRuntime(data, logToStandardOutput: false, deterministicAdverts: true);
        runtime.Scenes.LoadNow("Proving");
        runtime.RunFrame(Step);
        vehicle = VehiclePlacement.Find(runtime, name) ?? throw new InvalidOperationException($"no vehicle '{name}'");
        body = vehicle.Get<RigidBody>()!;
        runtime.FindPath("Main Camera")!.Get<CameraDefault>()!.TargetLookAt = vehicle;
        runtime.RunFrame(Step);
        VehiclePlacement.MoveTo(vehicle, runtime.FindPath("Marks/Straight")!.Placement.Position);
        for (int i = 0; i < 60; i++)
        {
            runtime.RunFrame(Step);
        }
        return runtime;
    }

    private static void Until(Runtime runtime, Func<bool> done, double seconds)
    {
        double end = runtime.Time.Now + seconds;
        while (!done() && runtime.Time.Now < end)
        {
            runtime.RunFrame(Step);
        }
    }

    private static void Draw(Runtime runtime, RaylibBackend backend, float seconds, Key held = Key.None)
    {
        double end = runtime.Time.Now + seconds;
        while (runtime.Time.Now < end)
        {
            backend.BeginFrame(runtime);
            // The devices were just read: the held key goes on top of them.
            if (held != Key.None)
            {
                runtime.Input.SetKey(held, true);
            }
            runtime.RunFrame(Step);
            GameHost.Draw(runtime, backend);
        }
    }
}
