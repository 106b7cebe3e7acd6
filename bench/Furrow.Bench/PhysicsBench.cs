using System.Numerics;
using BenchmarkDotNet.Attributes;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Engine.Vehicles;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Furrow.Bench;

/// <summary>
/// One physics step of the drive test scene (tractor towing a car, 240 bales, ramps, a trigger, the terrain) through
/// the engine, against the raw Jitter world with the same bodies, shapes, joint and wheel ray casts. The ratio of
/// the two is the engine's overhead.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBench
{
    private Runtime _runtime = null!;
    private PhysicsWorld _world = null!;
    private World _raw = null!;
    private JBody _rawTractor = null!;
    private JBody _rawCar = null!;
    private readonly List<(JBody Body, Vector3 Mount)> _rawWheels = [];
    private DynamicTree.RayCastFilterPre _pre = null!;

    [GlobalSetup]
    public void Setup()
    {
        VehicleSettings.ResetForNewRun();
        _runtime = Furrow.Engine.Hosting.RuntimeComposition.Create(new RuntimeOptions { AssetRoot = Path.Combine(AppContext.BaseDirectory, "assets") });
        Furrow.Engine.Data.BuiltInAssets.Register(_runtime);
        _runtime.Scenes.Register("DriveTest", "scenes/DriveTest.json");
        _runtime.Scenes.Load("DriveTest");
        _runtime.RunFrame(0f);
        _world = PhysicsWorld.Of(_runtime)!;
        var driver = _runtime.FindPath("Tractor")!.Get<VehicleDriver>()!;
        driver.ExternalInput = new VehicleInput { Throttle = 0.6f, Steer = 0.3f };
        // Settle and get moving before measuring.
        for (int i = 0; i < 100; i++)
        {
            _world.FixedStep(Clock.FixedStep);
        }
        BuildRaw();
        for (int i = 0; i < 100; i++)
        {
            RawStep();
        }
    }

    private void BuildRaw()
    {
        // The same content as the engine builds: a static holder per collider, triangle terrain, the two bodies.
        _raw = new World { SubstepCount = _world.SubstepCount, SolverIterations = (8, 4), AllowDeactivation = false };
        foreach (JBody b in _world.Jitter.RigidBodies)
        {
            if (b.MotionType != MotionType.Static)
            {
                continue;
            }
            JBody s = _raw.CreateRigidBody();
            s.MotionType = MotionType.Static;
            s.Position = b.Position;
            s.Orientation = b.Orientation;
            var shapes = new List<RigidBodyShape>();
            var triangles = new List<JTriangle>();
            foreach (RigidBodyShape shape in b.Shapes)
            {
                if (shape is TriangleShape t)
                {
                    t.GetWorldVertices(out JVector a, out JVector c, out JVector d);
                    triangles.Add(new JTriangle(a - b.Position, c - b.Position, d - b.Position));
                }
                else
                {
                    shapes.Add(Copy(shape));
                }
            }
            if (triangles.Count > 0)
            {
                shapes.AddRange(TriangleShape.CreateAllShapes(new TriangleMesh(triangles, false)));
            }
            s.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
        }
        _rawTractor = Dynamic(4000f, new Vector3(0f, 0.6f, 0f), [new BoxShape(1.7f, 0.9f, 3.6f), new TransformedShape(new BoxShape(1.3f, 1.1f, 1.4f), new JVector(0f, 0.95f, 0.4f))]);
        _rawCar = Dynamic(1200f, new Vector3(0f, 0.6f, 5.6f), [new BoxShape(1.7f, 0.8f, 4.0f)]);
        BallSocket socket = _raw.CreateConstraint<BallSocket>(_rawTractor, _rawCar);
        socket.Initialize(new JVector(0f, 0.7f, 2.1f));
        ConeLimit cone = _raw.CreateConstraint<ConeLimit>(_rawTractor, _rawCar);
        cone.Initialize(JVector.UnitZ, AngularLimit.FromDegree(0f, 70f));
        foreach (float x in new[] { -0.9f, 0.9f })
        {
            foreach (float z in new[] { -1.3f, 1.1f })
            {
                _rawWheels.Add((_rawTractor, new Vector3(x, 0.3f, z)));
                _rawWheels.Add((_rawCar, new Vector3(x * 0.8f, 0.1f, z)));
            }
        }
        JBody? self = null;
        _pre = p => p is RigidBodyShape s && s.RigidBody != self;
    }

    private static RigidBodyShape Copy(RigidBodyShape s) => s switch
    {
        BoxShape b => new BoxShape(b.Size),
        _ => new SphereShape(0.5f),
    };

    private JBody Dynamic(float mass, Vector3 position, RigidBodyShape[] shapes)
    {
        JBody b = _raw.CreateRigidBody();
        b.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
        b.SetMassInertia(mass);
        b.Position = position;
        return b;
    }

    /// <summary>The raw world's step: one ray and a spring force per wheel, then Jitter's step.</summary>
    private void RawStep()
    {
        for (int i = 0; i < _rawWheels.Count; i++)
        {
            (JBody body, Vector3 mount) = _rawWheels[i];
            JVector origin = body.Position + JVector.Transform(mount, body.Orientation);
            JVector down = -JVector.Transform(JVector.UnitY, body.Orientation);
            if (_raw.DynamicTree.RayCast(origin, down, 1.5f, _pre, null, out _, out _, out float lambda))
            {
                float compression = MathF.Max(0f, 1.0f - lambda);
                JVector f = -down * (compression * 60000f * body.Mass / 4000f);
                body.AddForce(f, origin);
            }
        }
        _raw.Step(Clock.FixedStep, false);
    }

    [Benchmark(Baseline = true)]
    public void RawJitterStep() => RawStep();

    [Benchmark]
    public void EngineStep() => _world.FixedStep(Clock.FixedStep);
}
