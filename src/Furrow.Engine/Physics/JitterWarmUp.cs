using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;
using Jitter2.LinearMath;

namespace Furrow.Engine.Physics;

/// <summary>
/// Runs Jitter's contact paths once per process in a small world of its own, when the first physics world is made:
/// the first contacts of a level (the tractor settling on the ground, a bale on its trailer, a body in a trigger
/// volume) otherwise compile about a hundred methods in the middle of play, 20–40 ms in one frame just after the
/// first level loads. The scene's own world is not touched.
/// </summary>
internal static class JitterWarmUp
{
    private static int _done;

    public static void Once()
    {
        if (Interlocked.Exchange(ref _done, 1) != 0)
        {
            return;
        }
        using var world = new World { Gravity = new JVector(0f, -9.81f, 0f), SubstepCount = 4, SolverIterations = (8, 4), AllowDeactivation = true };
        // Ground: a small triangle grid, as the terrain and mesh colliders are made.
        const int n = 6;
        var vertices = new List<JVector>();
        var indices = new List<int>();
        for (int z = 0; z <= n; z++)
        {
            for (int x = 0; x <= n; x++)
            {
                vertices.Add(new JVector(x - n / 2f, 0.05f * ((x + z) % 2), z - n / 2f));
            }
        }
        for (int z = 0; z < n; z++)
        {
            for (int x = 0; x < n; x++)
            {
                int a = z * (n + 1) + x;
                indices.AddRange([a, a + n + 1, a + 1, a + 1, a + n + 1, a + n + 2]);
            }
        }
        JBody ground = world.CreateRigidBody();
        ground.MotionType = MotionType.Static;
        ground.AddShapes(TriangleShape.CreateAllShapes(new TriangleMesh([.. vertices], [.. indices], false)), MassInertiaUpdateMode.Preserve);
        ground.DeactivationTime = TimeSpan.Zero;
        ground.SetActivationState(false);
        JBody block = world.CreateRigidBody();
        block.MotionType = MotionType.Static;
        block.AddShape(new BoxShape(1f));
        block.Position = new JVector(2f, 0.5f, 2f);
        // Bodies falling onto the ground, the block and each other.
        JBody box = world.CreateRigidBody();
        box.AddShape(new BoxShape(1f, 0.5f, 2f));
        box.Position = new JVector(0f, 0.6f, 0f);
        JBody ball = world.CreateRigidBody();
        ball.AddShape(new SphereShape(0.4f));
        ball.Position = new JVector(0.2f, 1.6f, 0.1f);
        JBody capsule = world.CreateRigidBody();
        capsule.AddShape(new CapsuleShape(0.3f, 1f));
        capsule.Position = new JVector(1.8f, 1.4f, 2f);
        for (int i = 0; i < 40; i++)
        {
            world.Step(1f / 60f, false);
        }
    }
}
