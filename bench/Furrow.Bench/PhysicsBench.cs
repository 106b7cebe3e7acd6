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
/// wheels, set up as a careful Jitter user would: deactivation on, so the static colliders rest; trigger shapes
/// dropped in the narrow phase, in front of Jitter's edge filter for the terrain's triangles. The raw world's wheels
/// are the same wheel model run straight on its bodies: each finds its ground from the terrain's height data and a ray
/// past its own body, and its suspension and tyres push the body in every Jitter sub-step; bodies take the same air
/// drag and damping in every sub-step. The copies keep the engine bodies' rule for rest (moving bodies stay awake, as the engine's volumes need
/// them to; a copy that fell asleep would do less work than the body it stands for), and before each run of raw steps
/// the moving copies take the engine bodies' places and speeds, and the wheels their state and input, so both worlds
/// step the same scene in the same motion. Scenes: the drive test (tractor towing a car, 240 bales, ramps, the
/// terrain) and levels 0 and 7 of the level scene with the autopilot driving. The ratio of the two is what the
/// engine's layer costs over the same simulation in raw Jitter: placements pushed and pulled, ground queries through
/// the scene's colliders, trigger and touch events, kinematic overlaps.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBench
{
    private Runtime _runtime = null!;
    private LiveLevel? _level;
    private PhysicsWorld _world = null!;
    private World _raw = null!;
    private readonly List<RawWheels> _rawWheels = [];
    private readonly HashSet<RigidBodyShape> _rawTriggers = [];
    private readonly Dictionary<RigidBodyShape, Collider> _rawOwners = [];
    private readonly List<(Vector3 Origin, Furrow.Engine.Rendering.TerrainData Data, SceneObject Object)> _rawTerrains = [];
    // Per moving body: ½ ρ CdA / m for its air drag, its linear and its angular damping per second.
    private readonly List<(JBody Body, float Air, float Drag, float AngularDrag)> _rawDrag = [];
    private DynamicTree.RayCastFilterPre _pre = null!;
    private DynamicTree.RayCastFilterPost _post = null!;
    private JBody? _rayBody;
    private int _rawPasses = 1;
    private int _rawSweeps;
    private readonly List<(JBody Engine, JBody Raw)> _moving = [];

    /// <summary>The wheels of one raw body: their mounts in the body's frame, and copies of the engine's wheels.</summary>
    private sealed class RawWheels(JBody body, List<WheelCollider> engine)
    {
        public readonly JBody Body = body;
        public readonly List<WheelCollider> Engine = engine;
        public readonly List<WheelCollider> Copies = [];
        public readonly List<(Vector3 Position, Quaternion Rotation)> Mounts = [];
    }

    [Params("DriveTest", "Level0", "Level7", "Level7x4")]
    public string Scene = "DriveTest";

    [GlobalSetup]
    public void Setup()
    {
        if (Scene.StartsWith("Level", StringComparison.Ordinal))
        {
            // "Level7x4": level 7 with four times the trees, fences and wood.
            string[] parts = Scene[5..].Split('x');
            _level = new LiveLevel(int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture));
            _level.RestartIfDue(300);
            _runtime = _level.Runtime;
            _world = _level.World;
            if (parts.Length > 1)
            {
                MoreStatics.Multiply(_runtime, int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
            }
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
    [IterationSetup(Target = nameof(EngineSteps))]
    public void Steer() => _level?.Steer();

    /// <summary>
    /// The raw copies of the moving bodies are put where the engine's are, moving as they do, before each measured
    /// run: otherwise the copies (whose tractor nobody drives) would soon stand still on the contacts they already
    /// have, while the engine's tractor keeps meeting new ground, and the peer would do less work.
    /// </summary>
    [IterationSetup(Target = nameof(RawJitterSteps))]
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
        foreach (RawWheels r in _rawWheels)
        {
            for (int w = 0; w < r.Engine.Count; w++)
            {
                r.Copies[w] = r.Engine[w].DetachedCopy();
            }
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
        _raw.PreSubStep += RawSubStep;
        var copies = new Dictionary<JBody, JBody>();
        // What each shape belongs to: its copy takes the same material, and the wheels' rays pass triggers and
        // terrains (the wheels read a terrain from its height data).
        var owners = new Dictionary<RigidBodyShape, Collider>();
        var colliders = new List<Collider>();
        foreach (SceneObject root in _runtime.Roots)
        {
            root.GetAllInChildren(colliders);
        }
        foreach (Collider c in colliders)
        {
            foreach (RigidBodyShape shape in c.Shapes)
            {
                owners[shape] = c;
            }
            if (c is TerrainCollider tc && tc.Source is { } t)
            {
                _rawTerrains.Add((t.Placement.Position, t.Data, tc.Object));
            }
        }
        foreach (JBody b in _world.Jitter.RigidBodies)
        {
            JBody s = _raw.CreateRigidBody();
            copies[b] = s;
            var shapes = new List<RigidBodyShape>();
            var meshes = new Dictionary<Collider, List<JTriangle>>();
            JQuaternion inv = JQuaternion.Conjugate(b.Orientation);
            foreach (RigidBodyShape shape in b.Shapes)
            {
                Collider owner = owners[shape];
                if (shape is TriangleShape t)
                {
                    t.GetWorldVertices(out JVector a, out JVector c, out JVector d);
                    if (!meshes.TryGetValue(owner, out List<JTriangle>? triangles))
                    {
                        meshes[owner] = triangles = [];
                    }
                    triangles.Add(new JTriangle(JVector.Transform(a - b.Position, inv), JVector.Transform(c - b.Position, inv), JVector.Transform(d - b.Position, inv)));
                    continue;
                }
                RigidBodyShape copy = Copy(shape);
                if (owner.IsTrigger)
                {
                    _rawTriggers.Add(copy);
                }
                _rawOwners[copy] = owner;
                shapes.Add(copy);
            }
            foreach ((Collider owner, List<JTriangle> triangles) in meshes)
            {
                foreach (TriangleShape t in TriangleShape.CreateAllShapes(new TriangleMesh(triangles, false)))
                {
                    _rawOwners[t] = owner;
                    shapes.Add(t);
                }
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
                s.Damping = b.Damping;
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
        // The same drag on the moving bodies.
        var bodies = new List<Furrow.Engine.Physics.RigidBody>();
        foreach (SceneObject root in _runtime.Roots)
        {
            root.GetAllInChildren(bodies);
        }
        foreach (Furrow.Engine.Physics.RigidBody body in bodies)
        {
            if (body.Entry is { IsDynamic: true } e && (body.DragArea > 0f || body.Drag > 0f || body.AngularDrag > 0f))
            {
                _rawDrag.Add((copies[e.Jitter], 0.5f * _world.AirDensity * body.DragArea / MathF.Max(0.001f, body.Mass), body.Drag, body.AngularDrag));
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
        // The same wheels on the copies of their bodies, mounted where they sit on the engine's.
        var wheels = new List<WheelCollider>();
        foreach (SceneObject root in _runtime.Roots)
        {
            root.GetAllInChildren(wheels);
        }
        var byBody = new Dictionary<JBody, RawWheels>();
        foreach (WheelCollider w in wheels)
        {
            if (w.Entry is { IsDynamic: true } e)
            {
                JBody jb = e.Jitter;
                if (!byBody.TryGetValue(jb, out RawWheels? r))
                {
                    byBody[jb] = r = new RawWheels(copies[jb], []);
                    _rawWheels.Add(r);
                }
                Quaternion bodyInv = Quaternion.Conjugate(jb.Orientation);
                r.Engine.Add(w);
                r.Copies.Add(w.DetachedCopy());
                r.Mounts.Add((Vector3.Transform(w.Placement.Position - (Vector3)jb.Position, bodyInv), bodyInv * w.Placement.Rotation));
            }
        }
        // A wheel's ray passes its own body, triggers and terrains, as the engine's wheel rays do.
        _pre = p => p is RigidBodyShape s && _rawOwners.TryGetValue(s, out Collider? c) && !c.IsTrigger && c is not TerrainCollider && s.RigidBody != _rayBody;
        _post = _ => true;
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

    /// <summary>The raw world's step: each wheel's ground, Jitter's step (drag and the wheels in its sub-steps), the wheels' spin.</summary>
    private void RawStep()
    {
        float dt = Clock.FixedStep;
        for (int i = 0; i < _rawTerrains.Count; i++)
        {
            _rawTerrains[i].Data.RefreshAreaIndex();
        }
        int most = 1;
        for (int i = 0; i < _rawWheels.Count; i++)
        {
            RawWheels r = _rawWheels[i];
            JBody body = r.Body;
            Quaternion rot = body.Orientation;
            Vector3 com = body.Position;
            float speed = ((Vector3)body.Velocity).Length();
            _rayBody = body;
            for (int w = 0; w < r.Copies.Count; w++)
            {
                WheelCollider wheel = r.Copies[w];
                (Vector3 mountAt, Quaternion mountRot) = r.Mounts[w];
                WheelCollider.GroundProbe probe = wheel.Mount(body, com + Vector3.Transform(mountAt, rot), rot * mountRot);
                bool onTerrain = RawTerrain(probe.TerrainX, probe.TerrainZ, out float h, out Vector3 n, out SceneObject? terrain);
                bool onOther = RawRay(probe.RayFrom, probe.RayDirection, probe.RayLength, out RayHit hit);
                wheel.TakeGround(probe, onTerrain, h, n, terrain, onOther, hit);
                most = Math.Max(most, wheel.SolverPasses(speed));
            }
        }
        _rawPasses = Math.Max(1, (most + _raw.SubstepCount - 1) / _raw.SubstepCount);
        _raw.Step(dt, false);
        for (int i = 0; i < _rawWheels.Count; i++)
        {
            List<WheelCollider> copies = _rawWheels[i].Copies;
            for (int w = 0; w < copies.Count; w++)
            {
                copies[w].Finish(dt);
            }
        }
    }

    private void RawSubStep(TimeStep step)
    {
        float h = step.SubstepDt;
        // Air drag (the closed form of dv/dt = -k v² over the sub-step) and damping, as the engine's bodies have them.
        for (int i = 0; i < _rawDrag.Count; i++)
        {
            (JBody body, float air, float drag, float angularDrag) = _rawDrag[i];
            Vector3 v = body.Velocity;
            body.Velocity = v * (MathF.Exp(-drag * h) / (1f + air * v.Length() * h));
            body.AngularVelocity = (Vector3)body.AngularVelocity * MathF.Exp(-angularDrag * h);
        }
        _rawSweeps += _rawPasses;
        for (int i = 0; i < _rawWheels.Count; i++)
        {
            RawWheels r = _rawWheels[i];
            WheelCollider.SubStep(r.Copies, r.Body, step.SubstepDt, _rawPasses, _rawSweeps, _raw.Gravity);
        }
    }

    private bool RawTerrain(float x, float z, out float height, out Vector3 normal, out SceneObject? terrain)
    {
        for (int i = 0; i < _rawTerrains.Count; i++)
        {
            (Vector3 origin, Furrow.Engine.Rendering.TerrainData data, SceneObject o) = _rawTerrains[i];
            float lx = x - origin.X;
            float lz = z - origin.Z;
            if (MathF.Abs(lx) <= data.Size.X * 0.5f && MathF.Abs(lz) <= data.Size.Y * 0.5f)
            {
                height = origin.Y + data.IndexedHeight(lx, lz);
                normal = data.IndexedNormal(lx, lz);
                terrain = o;
                return true;
            }
        }
        height = 0f;
        normal = Vector3.UnitY;
        terrain = null;
        return false;
    }

    private bool RawRay(Vector3 origin, Vector3 direction, float length, out RayHit hit)
    {
        hit = default;
        if (!_raw.DynamicTree.RayCast(origin, direction, length, _pre, _post, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda)
            || proxy is not RigidBodyShape shape || lambda > length)
        {
            return false;
        }
        Collider c = _rawOwners[shape];
        hit.Collider = c;
        hit.Object = c.Object;
        hit.Distance = lambda;
        hit.Point = origin + direction * lambda;
        Vector3 n = normal;
        hit.Normal = n.LengthSquared() > 0f ? Vector3.Normalize(n) : -direction;
        return true;
    }

    /// <summary>The largest distance between a moving engine body and its raw copy.</summary>
    private double LargestGap()
    {
        double gap = 0;
        foreach ((JBody engine, JBody raw) in _moving)
        {
            gap = Math.Max(gap, ((Vector3)(engine.Position - raw.Position)).Length());
        }
        return gap;
    }

    /// <summary>
    /// Steps a measured run times (the figures are per step): one step at a time, the timer's own cost and a cold
    /// start after every iteration's set-up would count ten times over.
    /// </summary>
    public const int StepsPerRun = 50;

    [Benchmark(Baseline = true, OperationsPerInvoke = StepsPerRun)]
    public void RawJitterSteps()
    {
        for (int i = 0; i < StepsPerRun; i++)
        {
            RawStep();
        }
    }

    [Benchmark(OperationsPerInvoke = StepsPerRun)]
    public void EngineSteps()
    {
        for (int i = 0; i < StepsPerRun; i++)
        {
            _world.FixedStep(Clock.FixedStep);
        }
    }

    /// <summary>One raw step (the quick figures time blocks of these themselves).</summary>
    public void RawJitterStep() => RawStep();

    /// <summary>One engine step.</summary>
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
    public static (double EngineUs, double RawUs, double MedianRatio, double GapMetres, int Bodies, int ActiveStatics) Quick(string scene, int blocks = 20, int perBlock = 50)
    {
        var b = new PhysicsBench { Scene = scene };
        b.Setup();
        double engine = 0, raw = 0, gap = 0;
        var ratios = new double[blocks];
        for (int pass = 0; pass < 2; pass++)
        {
            engine = raw = gap = 0;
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
                    // Both sides stepped the same number of steps from the same state: how far apart they ended.
                    gap = Math.Max(gap, b.LargestGap());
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
        return (engine / blocks, raw / blocks, median, gap, bodies, active);
    }
}
