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
/// One physics step through the engine against a raw Jitter world holding the same bodies, shapes, joints and
/// wheel ray casts, set up as a careful Jitter user would: deactivation on, so the static colliders rest; trigger
/// shapes dropped in the narrow phase, in front of Jitter's edge filter for the terrain's triangles; each wheel's ray
/// past its own body. The copies keep the engine bodies' rule for rest (moving bodies stay awake, as the engine's
/// volumes need them to; a copy that fell asleep would do less work than the body it stands for), and before each
/// run of raw steps the moving copies take the engine bodies' places and speeds, so both worlds step the same
/// scene in the same motion. Scenes: the drive test (tractor towing a car, 240 bales, ramps, the terrain) and levels
/// 0 and 7 of the level scene with the autopilot driving. The ratio of the two is the engine's overhead, which
/// includes its wheel model (ground from the height function and a ray, suspension and tyres in every sub-step)
/// against the copies' ray and spring.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBench
{
    private Runtime _runtime = null!;
    private LiveLevel? _level;
    private PhysicsWorld _world = null!;
    private World _raw = null!;
    private readonly List<(JBody Body, Vector3 Mount)> _rawWheels = [];
    private readonly HashSet<RigidBodyShape> _rawTriggers = [];
    private DynamicTree.RayCastFilterPre _pre = null!;
    private JBody? _rayBody;
    private readonly List<(JBody Engine, JBody Raw)> _moving = [];

    [Params("DriveTest", "Level0", "Level7")]
    public string Scene = "DriveTest";

    [GlobalSetup]
    public void Setup()
    {
        if (Scene.StartsWith("Level", StringComparison.Ordinal))
        {
            _level = new LiveLevel(int.Parse(Scene.AsSpan(5), System.Globalization.CultureInfo.InvariantCulture));
            _level.RestartIfDue(300);
            _runtime = _level.Runtime;
            _world = _level.World;
            // Under way along the route before the copy is made.
            for (int i = 0; i < 120; i++)
            {
                _level.Frame();
            }
        }
        else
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
            for (int i = 0; i < 100; i++)
            {
                _world.FixedStep(Clock.FixedStep);
            }
        }
        BuildRaw();
        for (int i = 0; i < 100; i++)
        {
            RawStep();
        }
    }

    /// <summary>The tractor keeps its input from the autopilot: it is set from the scene before each measured run.</summary>
    [IterationSetup(Target = nameof(EngineStep))]
    public void Steer() => _level?.Steer();

    /// <summary>
    /// The raw copies of the moving bodies are put where the engine's are, moving as they do, before each measured
    /// run: otherwise the copies (whose tractor nobody drives) would soon stand still on the contacts they already
    /// have, while the engine's tractor keeps meeting new ground, and the peer would do less work.
    /// </summary>
    [IterationSetup(Target = nameof(RawJitterStep))]
    public void Follow()
    {
        for (int i = 0; i < _moving.Count; i++)
        {
            (JBody engine, JBody raw) = _moving[i];
            raw.Position = engine.Position;
            raw.Orientation = engine.Orientation;
            raw.Velocity = engine.Velocity;
            raw.AngularVelocity = engine.AngularVelocity;
        }
    }

    private void BuildRaw()
    {
        _raw = new World
        {
            Gravity = _world.Gravity,
            SubstepCount = _world.SubstepCount,
            SolverIterations = (8, 4),
            AllowDeactivation = true,
        };
        // Trigger shapes dropped, in front of Jitter's own filter that smooths contacts on the edges between the
        // terrain's triangles (which the engine keeps too: without it a wheel bumps at every edge).
        _raw.NarrowPhaseFilter = new DropTriggers(_rawTriggers, _raw.NarrowPhaseFilter);
        var copies = new Dictionary<JBody, JBody>();
        var engineTriggers = new HashSet<RigidBodyShape>();
        var colliders = new List<Collider>();
        foreach (SceneObject root in _runtime.Roots)
        {
            root.GetAllInChildren(colliders);
        }
        foreach (Collider c in colliders)
        {
            if (c.IsTrigger)
            {
                engineTriggers.UnionWith(c.Shapes);
            }
        }
        foreach (JBody b in _world.Jitter.RigidBodies)
        {
            JBody s = _raw.CreateRigidBody();
            copies[b] = s;
            var shapes = new List<RigidBodyShape>();
            var triangles = new List<JTriangle>();
            foreach (RigidBodyShape shape in b.Shapes)
            {
                if (shape is TriangleShape t)
                {
                    t.GetWorldVertices(out JVector a, out JVector c, out JVector d);
                    JQuaternion inv = JQuaternion.Conjugate(b.Orientation);
                    triangles.Add(new JTriangle(JVector.Transform(a - b.Position, inv), JVector.Transform(c - b.Position, inv), JVector.Transform(d - b.Position, inv)));
                    continue;
                }
                RigidBodyShape copy = Copy(shape);
                if (engineTriggers.Contains(shape))
                {
                    _rawTriggers.Add(copy);
                }
                shapes.Add(copy);
            }
            if (triangles.Count > 0)
            {
                shapes.AddRange(TriangleShape.CreateAllShapes(new TriangleMesh(triangles, false)));
            }
            s.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
            s.Position = b.Position;
            s.Orientation = b.Orientation;
            s.Friction = b.Friction;
            s.Restitution = b.Restitution;
            if (b.MotionType == MotionType.Dynamic)
            {
                s.SetMassInertia(b.InverseInertia, 1f / b.Mass, true);
                s.Velocity = b.Velocity;
                s.AngularVelocity = b.AngularVelocity;
                s.AffectedByGravity = b.AffectedByGravity;
            }
            s.MotionType = b.MotionType;
            if (b.MotionType == MotionType.Dynamic)
            {
                _moving.Add((b, s));
            }
            // The same rule for rest: the engine keeps its moving bodies awake (its volumes must see them every
            // step), so their copies stay awake as well instead of doing less work asleep; statics rest alike.
            s.DeactivationTime = b.DeactivationTime;
            if (!b.IsActive)
            {
                s.SetActivationState(false);
            }
        }
        // The same joints, built by the engine's own joint code onto the copies.
        var joints = new List<Furrow.Engine.Physics.Joint>();
        foreach (SceneObject root in _runtime.Roots)
        {
            root.GetAllInChildren(joints);
        }
        var scratch = new List<Constraint>();
        foreach (Furrow.Engine.Physics.Joint j in joints)
        {
            if (j.IsConnected && j.Object.Get<Furrow.Engine.Physics.RigidBody>()?.Entry is { } own && j.ConnectedBody?.Entry is { } other)
            {
                j.Build(_raw, copies[own.Jitter], copies[other.Jitter], j.Placement.TransformPoint(j.Anchor), j.Placement.Rotation, scratch, out _);
            }
        }
        // One ray per wheel, from the wheel's mount on its body.
        var wheels = new List<WheelCollider>();
        foreach (SceneObject root in _runtime.Roots)
        {
            root.GetAllInChildren(wheels);
        }
        foreach (WheelCollider w in wheels)
        {
            if (w.Entry is { } e)
            {
                JBody jb = e.Jitter;
                Vector3 local = Vector3.Transform(w.Placement.Position - (Vector3)jb.Position, Quaternion.Conjugate(jb.Orientation));
                _rawWheels.Add((copies[jb], local));
            }
        }
        // Each wheel's ray passes through its own body's shapes, as the engine's wheel rays do.
        _pre = p => p is RigidBodyShape s && s.RigidBody != _rayBody && !_rawTriggers.Contains(s);
    }

    private static RigidBodyShape Copy(RigidBodyShape s) => s switch
    {
        BoxShape b => new BoxShape(b.Size),
        SphereShape sp => new SphereShape(sp.Radius),
        CapsuleShape c => new CapsuleShape(c.Radius, c.Length),
        CylinderShape c => new CylinderShape(c.Height, c.Radius),
        PointCloudShape p => p.Clone(),
        TransformedShape t => new TransformedShape(Copy(t.OriginalShape), t.Translation, t.Transformation),
        _ => throw new NotSupportedException($"no copy for {s.GetType().Name}"),
    };

    private sealed class DropTriggers(HashSet<RigidBodyShape> triggers, INarrowPhaseFilter? next) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration) =>
            !triggers.Contains(shapeA) && !triggers.Contains(shapeB)
            && (next is null || next.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration));
    }

    /// <summary>The raw world's step: one ray and a spring force per wheel, then Jitter's step.</summary>
    private void RawStep()
    {
        for (int i = 0; i < _rawWheels.Count; i++)
        {
            (JBody body, Vector3 mount) = _rawWheels[i];
            _rayBody = body;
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

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_level is not null)
        {
            _level.Dispose();
        }
        else
        {
            _runtime.Dispose();
        }
    }

    /// <summary>
    /// Quick figures: blocks of engine steps and raw steps alternate (so that other load on the machine hits both
    /// alike, and which side goes first alternates too) after a first pass that gets both compiled; on a level the
    /// autopilot steers before every engine block. Besides the means, the median of the blocks' own ratios: a burst
    /// of load from elsewhere lands in one or two pairs of blocks, and moves the median much less than the means.
    /// </summary>
    public static (double EngineUs, double RawUs, double MedianRatio, int Bodies, int ActiveStatics) Quick(string scene, int blocks = 20, int perBlock = 50)
    {
        var b = new PhysicsBench { Scene = scene };
        b.Setup();
        double engine = 0, raw = 0;
        var ratios = new double[blocks];
        for (int pass = 0; pass < 2; pass++)
        {
            engine = raw = 0;
            for (int i = 0; i < blocks; i++)
            {
                double e, r;
                if (i % 2 == 0)
                {
                    b.Steer();
                    e = QuickMeasure.Frames(b.EngineStep, perBlock).MicrosecondsPerFrame;
                    b.Follow();
                    r = QuickMeasure.Frames(b.RawJitterStep, perBlock).MicrosecondsPerFrame;
                }
                else
                {
                    b.Follow();
                    r = QuickMeasure.Frames(b.RawJitterStep, perBlock).MicrosecondsPerFrame;
                    b.Steer();
                    e = QuickMeasure.Frames(b.EngineStep, perBlock).MicrosecondsPerFrame;
                }
                engine += e;
                raw += r;
                ratios[i] = e / r;
            }
        }
        Array.Sort(ratios);
        double median = blocks % 2 == 1 ? ratios[blocks / 2] : (ratios[blocks / 2 - 1] + ratios[blocks / 2]) * 0.5;
        int active = 0;
        foreach (JBody jb in b._world.Jitter.RigidBodies)
        {
            if (jb.MotionType == MotionType.Static && jb.IsActive)
            {
                active++;
            }
        }
        int bodies = b._world.BodyCount;
        b.Cleanup();
        return (engine / blocks, raw / blocks, median, bodies, active);
    }
}
