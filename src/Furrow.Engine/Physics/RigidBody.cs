using System.Numerics;
using Furrow.Engine.Core;
using Jitter2.LinearMath;
using Furrow.Engine.Data;

namespace Furrow.Engine.Physics;

/// <summary>
/// Makes its object a body of the physics world: the colliders on it and below it (down to the next body) are its
/// shape. A kinematic body is moved only by its placement; locked axes hold still whatever pushes them.
/// </summary>
public sealed class RigidBody : Component, ILimitedValues
{
    public float Mass = 1f;

    /// <summary>Centre of mass in the object's own space.</summary>
    public Vector3 CenterOfMass;

    public bool UseGravity = true;

    /// <summary>
    /// Linear damping per second: the velocity falls by e^(-Drag t) with nothing else acting, whatever the step
    /// length. 0 for what moves through air (its air drag is <see cref="DragArea"/>'s).
    /// </summary>
    public float Drag;

    /// <summary>Angular damping per second, the same way (a property of the body, not of the step).</summary>
    public float AngularDrag = 0.05f;

    /// <summary>
    /// Drag coefficient times frontal area, square metres: air pushes back with ½ ρ (this) v² against the motion,
    /// at the centre of mass (a car about 0.6–0.8, a pickup about 1.1, a truck or a tractor 3–5). 0: no air drag.
    /// </summary>
    public float DragArea;

    private bool _kinematic;
    private AxisLocks _locks;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private PhysicsWorld? _world;

    public bool IsKinematic
    {
        get => _kinematic;
        set
        {
            _kinematic = value;
            MotionChanged();
        }
    }

    public AxisLocks Locks
    {
        get => _locks;
        set
        {
            _locks = value;
            MotionChanged();
        }
    }

    /// <summary>Makes the body kinematic and locks every axis (how the game freezes a vehicle).</summary>
    public void Freeze()
    {
        IsKinematic = true;
        Locks = AxisLocks.All;
    }

    /// <summary>World velocity of the centre of mass, metres per second.</summary>
    public Vector3 Velocity
    {
        get => Entry is { } e ? e.Jitter.Velocity : _velocity;
        set
        {
            _velocity = value;
            if (Entry is { } e)
            {
                e.Jitter.Velocity = value;
            }
        }
    }

    /// <summary>World angular velocity, radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => Entry is { } e ? e.Jitter.AngularVelocity : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (Entry is { } e)
            {
                e.Jitter.AngularVelocity = value;
            }
        }
    }

    /// <summary>The centre of mass in the world.</summary>
    public Vector3 WorldCenterOfMass => Entry is { } e ? e.Jitter.Position : Placement.TransformPoint(CenterOfMass);

    /// <summary>Velocity of a world point fixed to the body.</summary>
    public Vector3 PointVelocity(Vector3 worldPoint) => Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    /// <summary>True while the body is part of the physics world.</summary>
    public bool InWorld => Entry is not null;

    /// <summary>A force in newtons for the next step, at the centre of mass.</summary>
    public void AddForce(Vector3 force)
    {
        if (Entry is { } e && !_kinematic)
        {
            JVector f = force;
            e.Jitter.AddForce(f);
        }
    }

    /// <summary>A force in newtons for the next step, at a world point (it also turns the body).</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint)
    {
        if (Entry is { } e && !_kinematic)
        {
            JVector f = force;
            JVector p = worldPoint;
            e.Jitter.AddForce(f, p);
        }
    }

    /// <summary>A torque in newton-metres (world axes) for the next step.</summary>
    public void AddTorque(Vector3 torque)
    {
        if (Entry is { } e && !_kinematic)
        {
            e.Jitter.Torque += (JVector)torque;
        }
    }

    /// <summary>A change of momentum at once, at a world point.</summary>
    public void AddImpulse(Vector3 impulse, Vector3 worldPoint)
    {
        if (Entry is { } e && !_kinematic)
        {
            JVector i = impulse;
            JVector p = worldPoint;
            e.Jitter.ApplyImpulse(i, p);
        }
    }

    /// <summary>Stops the body: no linear or angular velocity.</summary>
    public void Sleep()
    {
        Velocity = Vector3.Zero;
        AngularVelocity = Vector3.Zero;
    }

    internal PhysicsEntry? Entry { get; set; }

    /// <summary>Raised when the kinematic switch or the locks change (the physics world listens).</summary>
    internal event Action<RigidBody>? Changed;

    private void MotionChanged()
    {
        if (Entry is { } e)
        {
            _world?.ApplyMotion(e);
        }
        Changed?.Invoke(this);
    }

    internal void CaptureVelocity()
    {
        if (Entry is { } e)
        {
            _velocity = e.Jitter.Velocity;
            _angularVelocity = e.Jitter.AngularVelocity;
        }
    }

    internal void RestoreVelocity()
    {
        if (Entry is { } e && !_kinematic)
        {
            e.Jitter.Velocity = _velocity;
            e.Jitter.AngularVelocity = _angularVelocity;
        }
    }

    protected internal override void OnEnabled()
    {
        _world = PhysicsWorld.Install(Runtime);
        _world.BodyChanged(this);
    }

    protected internal override void OnDisabled() => _world?.BodyChanged(this);

    protected internal override void OnDestroyed() => _world?.BodyChanged(this);

    /// <summary>The largest mass the solver takes, kilograms.</summary>
    public const float MaxMass = 1e9f;

    /// <summary>The largest drag area taken, square metres (a barn side).</summary>
    public const float MaxDragArea = 1000f;

    (string Field, string Problem)? ILimitedValues.FirstBadValue() =>
        SceneNumbers.Positive(Mass, MaxMass) is { } m ? (nameof(Mass), m)
        : SceneNumbers.WithinReach(CenterOfMass) is { } c ? (nameof(CenterOfMass), c)
        : SceneNumbers.NotNegative(Drag, SceneNumbers.MaxRate) is { } d ? (nameof(Drag), d)
        : SceneNumbers.NotNegative(AngularDrag, SceneNumbers.MaxRate) is { } a ? (nameof(AngularDrag), a)
        : SceneNumbers.NotNegative(DragArea, MaxDragArea) is { } da ? (nameof(DragArea), da)
        : null;
}
