/*
 * Drives three scenes in turn and boils each tractor path down to text that can be compared
 * between runs. Each scene gets fresh buffers and is stepped by whole frames until the physics
 * step counter has moved 1000 past its starting value. After a frame that moved the counter, Note
 * adds the position to the text that is hashed and, at round steps, to the text that is printed.
 * Nothing is compared here: Run prints the figures and returns 0.
 */
using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Engine.Vehicles;

namespace Furrow.Bench;

/// <summary>
/// The tractor's path over 1000 physics steps, to compare two builds of the engine: the drive test with a fixed
/// input, and levels 0 and 7 driven by the autopilot. Prints the position every 100 steps (to the last bit) and a hash
/// of the position after every step: `--path`.
/// </summary>
public static class PathTrace
{
    public static int Run()
    {
        foreach (string scene in new[] { "DriveTest", "Level0", "Level7" })
        {
            var all = new StringBuilder();
            var shown = new StringBuilder();
            if (scene == "DriveTest")
            {
                VehicleSettings.ResetForNewRun();
                using Runtime runtime = Furrow.Engine.Hosting.RuntimeComposition.Create(new RuntimeOptions { AssetRoot = Path.Combine(AppContext.BaseDirectory, "assets"), LogToStandardOutput = false });
                Furrow.Engine.Data.BuiltInAssets.Register(runtime);
                runtime.Scenes.Register("DriveTest", "scenes/DriveTest.json");
                runtime.Scenes.LoadNow("DriveTest");
                SceneObject tractor = runtime.FindPath("Tractor")!;
                tractor.Get<VehicleDriver>()!.ExternalInput = new VehicleInput { Throttle = 0.6f, Steer = 0.3f };
                PhysicsWorld world = PhysicsWorld.Of(runtime)!;
                long start = world.Steps;
                while (world.Steps - start < 1000)
                {
                    long before = world.Steps;
                    // A fixed frame time instead of the measured one keeps the path independent of
                    // how fast the machine runs.
                    runtime.RunFrame(1f / 60f);
                    if (world.Steps != before)
                    {
                        Note(world.Steps - start, tractor.Placement.Position, all, shown);
                    }
                }
            }
            else
            {
                // The digits after "Level" are the level number, so "Level7" gives 7.
                using var level = new LiveLevel(int.Parse(scene.AsSpan(5), CultureInfo.InvariantCulture), restartAfter: int.MaxValue);
                SceneObject tractor = level.Runtime.FindPath("Relay")!.Get<Furrow.Game.Level.LevelRelay>()!.Live!.Object;
                // Loading the level has already run a frame, so steps are counted from here rather
                // than from zero.
                long start = level.World.Steps;
                while (level.World.Steps - start < 1000)
                {
                    long before = level.World.Steps;
                    level.Frame();
                    if (level.World.Steps != before)
                    {
                        Note(level.World.Steps - start, tractor.Placement.Position, all, shown);
                    }
                }
                Console.WriteLine($"{scene}: {level.Liveness}");
            }
            // Keeps the first 16 hex digits, that is 8 of the 32 hash bytes.
            string hash = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(all.ToString())))[..16];
            Console.WriteLine($"{scene}: hash of 1000 steps {hash}");
            Console.Write(shown);
        }
        return 0;
    }

    private static void Note(long step, Vector3 p, StringBuilder all, StringBuilder shown)
    {
        // "R" writes each float so that it reads back exactly, so a change in the last bit changes
        // the hash; the invariant culture keeps the machine's locale out of it.
        string line = string.Create(CultureInfo.InvariantCulture, $"{p.X:R} {p.Y:R} {p.Z:R}");
        all.Append(line).Append('|');
        if (step % 100 == 0)
        {
            shown.Append(CultureInfo.InvariantCulture, $"  step {step}: {line}\n");
        }
    }
}
