using System.Numerics;
using Furrow.Engine.Core;

namespace Furrow.Engine.Physics;

/// <summary>
/// One Jitter body of the world and what it stands for: a <see cref="RigidBody"/> with the colliders below it, or a
/// single static collider. Keeps the poses of the last two steps for smooth drawing.
/// </summary>
internal sealed class PhysicsEntry
{
    public PhysicsEntry(SceneObject owner, RigidBody? body, Jitter2.Dynamics.RigidBody jitter)
    {
        Owner = owner;
        Body = body;
        Jitter = jitter;
    }

    /// <summary>The object the events name for this entry: the body's object, or the static collider's object.</summary>
    public SceneObject Owner { get; }

    public RigidBody? Body { get; }

    public Jitter2.Dynamics.RigidBody Jitter { get; }

    public List<Collider> Colliders { get; } = [];

    public List<WheelCollider> Wheels { get; } = [];

    /// <summary>Centre of mass in the owner's own space (scaled).</summary>
    public Vector3 LocalCenter;

    /// <summary>The placement version seen after the last write, to notice when game code moves the object.</summary>
    public int SeenVersion;

    public Vector3 PreviousPosition;

    public Quaternion PreviousRotation = Quaternion.Identity;

    public Vector3 CurrentPosition;

    public Quaternion CurrentRotation = Quaternion.Identity;

    /// <summary>What a static collider's shapes were built from (null: not kept when it is switched off).</summary>
    public ShapeKey? Key;

    /// <summary>The material a static collider's body took its friction and bounce from.</summary>
    public PhysicsMaterial? Material;

    /// <summary>A switched-off static collider's shapes, out of the Jitter world until it comes back.</summary>
    public List<Jitter2.Collision.Shapes.RigidBodyShape> Kept { get; } = [];

    public bool IsDynamic => Body is not null && !Body.IsKinematic;

    public bool Removed;

    /// <summary>Set when the body was first put back after a step it could not survive (logged once).</summary>
    public bool PutBackOnce;
}
