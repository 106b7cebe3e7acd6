using System.Numerics;
using Furrow.Engine.Core;

namespace Furrow.Engine.Physics;

/// <summary>
/// Makes its object a body of the physics world: the colliders on it and below it (down to the next body) are its
/// shape. A kinematic body is moved only by its placement; locked axes hold still whatever pushes them.
/// </summary>
public sealed class RigidBody : Component
{
    public float Mass = 1f;

    /// <summary>Centre of mass in the object's own space.</summary>
    public Vector3 CenterOfMass;

    public bool UseGravity = true;

    /// <summary>Linear and angular damping per second.</summary>
    public float Drag;

    public float AngularDrag = 0.05f;

    private bool _kinematic;
    private AxisLocks _locks;

    public bool IsKinematic
    {
        get => _kinematic;
        set
        {
            _kinematic = value;
            Changed?.Invoke(this);
        }
    }

    public AxisLocks Locks
    {
        get => _locks;
        set
        {
            _locks = value;
            Changed?.Invoke(this);
        }
    }

    /// <summary>Makes the body kinematic and locks every axis (how the game freezes a vehicle).</summary>
    public void Freeze()
    {
        IsKinematic = true;
        Locks = AxisLocks.All;
    }

    public Vector3 Velocity { get; set; }

    public Vector3 AngularVelocity { get; set; }

    /// <summary>Raised when the kinematic switch or the locks change (the physics world listens).</summary>
    internal event Action<RigidBody>? Changed;
}
