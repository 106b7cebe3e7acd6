using Furrow.Engine.Core;
using Furrow.Engine.Data;

namespace Furrow.Engine.Hosting;

/// <summary>
/// Runs the engine's own physics paths once per process in a small headless runtime of its own: a cart on four
/// wheel colliders drives over a patch of terrain with a levelled strip, through a trigger volume and into a wall,
/// while a kinematic block sits in a second volume. The first seconds of the first level otherwise compile these
/// paths in play: the wheels and the ground's area index in the first frame, the trigger and touch events in the
/// next ones, frames of 20–40 ms just after the level is shown. The desktop backend calls it before it shows its
/// first scene; nothing of the game's runtime is touched, and only engine components take part.
/// </summary>
public static class PhysicsWarmUp
{
    private static int _done;

    private const string Scene = """
        {"objects": [
          {"name": "Ground", "position": [0, 0, 0], "components": [
            {"type": "Terrain", "Data": {"Size": [60, 60], "Amplitude": 0.3, "Wavelength": 20, "Seed": 1, "Resolution": 17,
              "Areas": [{"Center": [0, 0], "Size": [6, 50], "Height": 0, "Blend": 4, "Layer": 1}]}},
            {"type": "TerrainCollider"}]},
          {"name": "Gate", "position": [0, 1, -6], "components": [{"type": "BoxCollider", "Size": [6, 2, 2], "IsTrigger": true}]},
          {"name": "Wall", "position": [0, 1, -12.5], "components": [{"type": "BoxCollider", "Size": [8, 2, 1]}]},
          {"name": "Pen", "position": [8, 1, 0], "components": [{"type": "BoxCollider", "Size": [3, 2, 3], "IsTrigger": true}]},
          {"name": "Block", "position": [8, 0.6, 0], "components": [{"type": "RigidBody", "Mass": 50, "IsKinematic": true}, {"type": "BoxCollider", "Size": [1, 1, 1]}]},
          {"name": "Cart", "position": [0, 0.9, 4], "components": [
            {"type": "RigidBody", "Mass": 400},
            {"type": "BoxCollider", "Center": [0, 0.3, 0], "Size": [1.6, 0.5, 3]},
            {"type": "BoxCollider", "Center": [0, 0.8, 0.4], "Size": [1.2, 0.5, 1.2]}],
            "children": [
              {"name": "FL", "position": [-0.8, 0, -1.2], "components": [{"type": "WheelCollider", "Radius": 0.4, "MotorTorque": 900, "SteerAngle": 2}]},
              {"name": "FR", "position": [0.8, 0, -1.2], "components": [{"type": "WheelCollider", "Radius": 0.4, "MotorTorque": 900, "SteerAngle": 2}]},
              {"name": "RL", "position": [-0.8, 0, 1.2], "components": [{"type": "WheelCollider", "Radius": 0.4, "SpinInertia": true, "BrakeTorque": 10}]},
              {"name": "RR", "position": [0.8, 0, 1.2], "components": [{"type": "WheelCollider", "Radius": 0.4, "SpinInertia": true, "BrakeTorque": 10}]}]}
        ]}
        """;

    /// <summary>
    /// Runs the warm-up the first time it is called in the process; later calls return at once. A warm-up that fails
    /// only costs the game its head start: the reason goes to <paramref name="log"/>.
    /// </summary>
    public static void Once(Log log)
    {
        if (Interlocked.Exchange(ref _done, 1) != 0)
        {
            return;
        }
        try
        {
            using Runtime runtime = Run();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            log.Write($"physics warm-up failed: {e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>The warm-up's runtime after its run (tests look at what happened in it); the caller disposes of it.</summary>
    internal static Runtime Run()
    {
        Runtime runtime = RuntimeComposition.Create(new RuntimeOptions { LogToStandardOutput = false, DeterministicAdverts = true });
        BuiltInAssets.Register(runtime);
        if (runtime.ReplaceSceneFromText("physics warm-up", Scene))
        {
            // Four seconds: the cart drives through the gate and into the wall; the block sits in its pen throughout.
            for (int i = 0; i < 240; i++)
            {
                runtime.RunFrame(1f / 60f);
            }
        }
        return runtime;
    }
}
