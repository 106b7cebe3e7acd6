using System.Numerics;
using Furrow.Engine.Core;
using Jitter2;
using Jitter2.Collision;

namespace Furrow.Engine.Physics;

/// <summary>
/// The physics world of a runtime, on Jitter2: bodies and colliders of the scene, trigger volumes, touches, joints,
/// wheel colliders and ray casts. Stepped by the frame loop inside every fixed step; bodies follow placements written
/// by the game, and placements follow the moving bodies after each step.
/// </summary>
public sealed partial class PhysicsWorld : IRuntimeSystem, IDrawPoseSource
{
    private readonly Runtime _runtime;
    private readonly World _world;

    private PhysicsWorld(Runtime runtime)
    {
        JitterWarmUp.Once();
        _runtime = runtime;
        _world = new World
        {
            Gravity = new Jitter2.LinearMath.JVector(0f, -9.81f, 0f),
            SubstepCount = 4,
            SolverIterations = (8, 4),
            // Static colliders rest, so the broadphase leaves the terrain's triangles alone between steps; bodies
            // are kept awake by their deactivation time (see KeepAwake): trigger volumes report "stay" every step
            // and a parked tractor keeps its events.
            AllowDeactivation = true,
        };
        FillArbiterPool();
        _edgeFilter = _world.NarrowPhaseFilter;
        _world.NarrowPhaseFilter = new FilterChain(this);
        _world.PreSubStep += OnPreSubStep;
        _rayPre = RayPreFilter;
        _rayPost = RayPostFilter;
    }

    /// <summary>
    /// Jitter keeps the arbiters of contacts that broke for new ones and makes a new one only when more pairs touch at
    /// once than ever before, which in a level happens in play (level 7, four seconds in). A heap of boxes, touched
    /// once in the empty world and taken away again, leaves 66 waiting (one for each pair of the twelve).
    /// </summary>
    private void FillArbiterPool()
    {
        const int boxes = 12;
        var heap = new Jitter2.Dynamics.RigidBody[boxes];
        for (int i = 0; i < boxes; i++)
        {
            heap[i] = _world.CreateRigidBody();
            heap[i].AddShape(new Jitter2.Collision.Shapes.BoxShape(1f));
            heap[i].Position = new Jitter2.LinearMath.JVector(0.01f * i, -10_000f, 0.01f * i);
        }
        _world.Step(1f / 60f, false);
        for (int i = 0; i < boxes; i++)
        {
            _world.Remove(heap[i]);
        }
    }

    /// <summary>The runtime's physics world, made and added to it on first use.</summary>
    public static PhysicsWorld Install(Runtime runtime)
    {
        PhysicsWorld? w = runtime.System<PhysicsWorld>();
        if (w is null)
        {
            w = new PhysicsWorld(runtime);
            // A world made by the first collider of a scene being built comes after the rest of that scene came in:
            // its switched-off colliders are looked for here.
            for (int i = 0; i < runtime.Roots.Count; i++)
            {
                w.NoteSwitchedOff(runtime.Roots[i]);
            }
            runtime.AddSystem(w);
            runtime.DrawPoses ??= w;
        }
        return w;
    }

    /// <summary>The runtime's physics world if it has one.</summary>
    public static PhysicsWorld? Of(Runtime runtime) => runtime.System<PhysicsWorld>();

    /// <summary>The Jitter world underneath (benchmarks and diagnostics).</summary>
    internal World Jitter => _world;

    public Vector3 Gravity
    {
        get => _world.Gravity;
        set => _world.Gravity = value;
    }

    /// <summary>Air density for the bodies' air drag, kg/m³.</summary>
    public float AirDensity { get; set; } = 1.2f;

    /// <summary>Jitter sub-steps per fixed step (wheel forces and drag are applied in every one).</summary>
    public int SubstepCount
    {
        get => _world.SubstepCount;
        set => _world.SubstepCount = Math.Clamp(value, 1, 50);
    }

    /// <summary>Fixed steps taken so far.</summary>
    public long Steps { get; private set; }

    public void FixedStep(float seconds)
    {
        Sync();
        ReportRefusals();
        PushPlacements(seconds);
        PrepareWheels();
        _pairsNow.Clear();
        _touches.Clear();
        try
        {
            _world.Step(seconds, false);
        }
        catch (Exception)
        {
            // The step's results cannot be trusted: every body goes back to where the step began, at rest.
            for (int i = 0; i < _bodied.Count; i++)
            {
                PutBack(_bodied[i]);
            }
            throw;
        }
        Steps++;
        PullPlacements();
        FinishWheels(seconds);
        FindKinematicOverlaps();
        DeliverEvents();
    }

    public void SceneChanged()
    {
        // The old scene's components have all been disabled or destroyed; drop what is left of them at once (and build
        // the new scene's switched-off static colliders, behind the load).
        Sync();
        if (_refusals.Count > 0)
        {
            // A scene whose shapes the physics cannot take does not come in: the swap fails and the scene before returns.
            string why = string.Join("; ", _refusals);
            _refusals.Clear();
            throw new ShapeRefusedException(why);
        }
    }

    /// <summary>Logs what the physics could not take in play (each collider or body once, when it was refused).</summary>
    private void ReportRefusals()
    {
        for (int i = 0; i < _refusals.Count; i++)
        {
            _runtime.Log.Error("physics: " + _refusals[i]);
        }
        _refusals.Clear();
    }

    /// <summary>The largest distance from the world's origin a body may reach in a step before it is put back.</summary>
    public const float MaxReach = 1_000_000f;

    /// <summary>
    /// Puts a body back where the step began, at rest (and its wheels still): its state after the step was not finite,
    /// or flung it out of every world a scene can hold.
    /// </summary>
    private void PutBack(PhysicsEntry e)
    {
        Jitter2.Dynamics.RigidBody jb = e.Jitter;
        jb.Position = e.CurrentPosition + Vector3.Transform(e.LocalCenter, e.CurrentRotation);
        jb.Orientation = e.CurrentRotation;
        jb.Velocity = Vector3.Zero;
        jb.AngularVelocity = Vector3.Zero;
        for (int w = 0; w < e.Wheels.Count; w++)
        {
            e.Wheels[w].Settle();
        }
        // Jitter's contacts of the body remember the step's impulses (undefined ones too, which would come back with
        // every step): the body is built anew, where its placement still is, before the next step.
        if (e.Body is not null)
        {
            BodyChanged(e.Body);
        }
    }

    private static bool Sound(Jitter2.Dynamics.RigidBody jb)
    {
        Vector3 p = jb.Position;
        Vector3 v = jb.Velocity;
        Vector3 a = jb.AngularVelocity;
        Quaternion q = jb.Orientation;
        return MathF.Abs(p.X) <= MaxReach && MathF.Abs(p.Y) <= MaxReach && MathF.Abs(p.Z) <= MaxReach
            && float.IsFinite(v.X + v.Y + v.Z) && float.IsFinite(a.X + a.Y + a.Z) && float.IsFinite(q.X + q.Y + q.Z + q.W);
    }

    /// <summary>
    /// The static colliders (no body of their own) by the top object they stand under: a level has hundreds of them
    /// (trees, fence posts), and each step looks at a group's members only when something under its top object was
    /// moved or changed parent since the last step (see <see cref="SceneObject.MovesBelow"/>).
    /// </summary>
    private sealed class StaticGroup(SceneObject top)
    {
        public readonly SceneObject Top = top;
        public readonly List<PhysicsEntry> Members = [];
        public int SeenMoves = -1;
    }

    private readonly List<StaticGroup> _staticGroups = [];
    private readonly Dictionary<SceneObject, StaticGroup> _groupOfTop = [];
    private bool _groupsStale = true;

    // Groups are kept and refilled (a checkpoint collected in play regroups without allocating); a group whose top
    // object has gone is dropped.
    private void GroupStatics()
    {
        _groupsStale = false;
        for (int g = 0; g < _staticGroups.Count; g++)
        {
            _staticGroups[g].Members.Clear();
            _staticGroups[g].SeenMoves = -1;
        }
        _staticGroups.Clear();
        for (int i = 0; i < _entries.Count; i++)
        {
            PhysicsEntry e = _entries[i];
            if (e.Body is not null)
            {
                continue;
            }
            SceneObject top = TopOf(e.Owner);
            if (!_groupOfTop.TryGetValue(top, out StaticGroup? g))
            {
                g = new StaticGroup(top);
                _groupOfTop[top] = g;
            }
            if (g.Members.Count == 0)
            {
                g.SeenMoves = -1;
                _staticGroups.Add(g);
            }
            g.Members.Add(e);
        }
        foreach (KeyValuePair<SceneObject, StaticGroup> kv in _groupOfTop)
        {
            if (kv.Value.Members.Count == 0 && kv.Key.IsDestroyed)
            {
                _groupOfTop.Remove(kv.Key);
            }
        }
    }

    private static SceneObject TopOf(SceneObject o)
    {
        while (o.Parent is not null)
        {
            o = o.Parent;
        }
        return o;
    }

    /// <summary>Moves kinematic and static bodies to their placements, and dynamic ones that the game moved.</summary>
    private void PushPlacements(float seconds)
    {
        if (_groupsStale)
        {
            GroupStatics();
        }
        for (int g = 0; g < _staticGroups.Count; g++)
        {
            StaticGroup group = _staticGroups[g];
            int moves = group.Top.MovesBelow;
            if (moves == group.SeenMoves)
            {
                continue;
            }
            group.SeenMoves = moves;
            for (int i = 0; i < group.Members.Count; i++)
            {
                PhysicsEntry e = group.Members[i];
                if (ChainVersion(e.Owner) != e.SeenVersion)
                {
                    Teleport(e);
                }
                // One that went under another top object is looked at with that one's group from the next step on.
                _groupsStale |= TopOf(e.Owner) != group.Top;
            }
        }
        for (int i = 0; i < _entries.Count; i++)
        {
            PhysicsEntry e = _entries[i];
            if (e.Body is null)
            {
                continue;
            }
            Jitter2.Dynamics.RigidBody jb = e.Jitter;
            int version = ChainVersion(e.Owner);
            if (e.IsDynamic)
            {
                if (version != e.SeenVersion)
                {
                    Teleport(e);
                }
                e.PreviousPosition = e.CurrentPosition;
                e.PreviousRotation = e.CurrentRotation;
            }
            else if (version != e.SeenVersion)
            {
                Teleport(e);
                if (e.Body is not null)
                {
                    jb.Velocity = Vector3.Zero;
                    jb.AngularVelocity = Vector3.Zero;
                }
            }
        }
    }

    /// <summary>Puts the Jitter body where the owner's placement is now.</summary>
    private void Teleport(PhysicsEntry e)
    {
        Placement p = e.Owner.Placement;
        Quaternion rot = p.Rotation;
        Vector3 pos = p.Position + Vector3.Transform(e.LocalCenter, rot);
        e.Jitter.Position = pos;
        e.Jitter.Orientation = rot;
        e.SeenVersion = ChainVersion(e.Owner);
        e.PreviousPosition = e.CurrentPosition = p.Position;
        e.PreviousRotation = e.CurrentRotation = rot;
    }

    /// <summary>Moves the placements of the dynamic bodies to where the step left them.</summary>
    private void PullPlacements()
    {
        for (int i = 0; i < _bodied.Count; i++)
        {
            PhysicsEntry e = _bodied[i];
            if (!e.IsDynamic)
            {
                continue;
            }
            if (!Sound(e.Jitter))
            {
                if (!e.PutBackOnce)
                {
                    e.PutBackOnce = true;
                    _runtime.Log.Error($"physics: the body of '{e.Owner.Path}' left the world the physics can take in a step (at {(Vector3)e.Jitter.Position}); it is put back where the step began, at rest");
                }
                PutBack(e);
                continue;
            }
            Quaternion rot = Quaternion.Normalize(e.Jitter.Orientation);
            Vector3 pos = (Vector3)e.Jitter.Position - Vector3.Transform(e.LocalCenter, rot);
            e.Owner.Placement.Set(pos, rot);
            e.SeenVersion = ChainVersion(e.Owner);
            e.CurrentPosition = pos;
            e.CurrentRotation = rot;
        }
    }

    /// <summary>Sum of the placement versions from the object up to the top: changes whenever any of them is written.</summary>
    internal static int ChainVersion(SceneObject o)
    {
        int v = 0;
        for (SceneObject? p = o; p is not null; p = p.Parent)
        {
            v += p.Placement.Version;
        }
        return v;
    }

    /// <summary>Where to draw an object between two steps: bodies (and what hangs under them) are interpolated.</summary>
    public bool TryGetDrawPose(SceneObject o, out Vector3 position, out Quaternion rotation)
    {
        for (SceneObject? p = o; p is not null; p = p.Parent)
        {
            if (p.Get<RigidBody>() is { } rb && rb.Entry is { } e && e.IsDynamic)
            {
                float t = _runtime.Time.StepFraction;
                Vector3 bodyPos = Vector3.Lerp(e.PreviousPosition, e.CurrentPosition, t);
                Quaternion bodyRot = Quaternion.Slerp(e.PreviousRotation, e.CurrentRotation, t);
                if (p == o)
                {
                    position = bodyPos;
                    rotation = bodyRot;
                    return true;
                }
                // The object's offset from its body, as the placements hold it now.
                Quaternion inv = Quaternion.Inverse(e.CurrentRotation);
                Vector3 relPos = Vector3.Transform(o.Placement.Position - e.CurrentPosition, inv);
                Quaternion relRot = inv * o.Placement.Rotation;
                position = bodyPos + Vector3.Transform(relPos, bodyRot);
                rotation = Quaternion.Normalize(bodyRot * relRot);
                return true;
            }
        }
        position = default;
        rotation = Quaternion.Identity;
        return false;
    }

    private sealed class FilterChain(PhysicsWorld owner) : INarrowPhaseFilter
    {
        public bool Filter(Jitter2.Collision.Shapes.RigidBodyShape shapeA, Jitter2.Collision.Shapes.RigidBodyShape shapeB,
            ref Jitter2.LinearMath.JVector pointA, ref Jitter2.LinearMath.JVector pointB, ref Jitter2.LinearMath.JVector normal,
            ref float penetration) =>
            owner.NarrowFilter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
    }
}
