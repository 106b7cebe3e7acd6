using System.Numerics;
using Furrow.Engine.Core;
using Jitter2.Collision.Shapes;
using Furrow.Engine.Data;

namespace Furrow.Engine.Physics;

/// <summary>
/// A solid shape (or, with <see cref="IsTrigger"/>, a trigger volume) of its object. Under a <see cref="RigidBody"/> it is
/// part of that body's shape; without one it is a static collider that follows its placement.
/// </summary>
public abstract class Collider : Component, ILimitedValues
{
    private bool _isTrigger;

    /// <summary>Offset of the shape from the object's origin, in the object's own space.</summary>
    public Vector3 Center;

    public PhysicsMaterial? Material;

    /// <summary>A trigger volume reports bodies entering, staying in and leaving it, and pushes nothing.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger != value)
            {
                _isTrigger = value;
                World?.ColliderChanged(this);
            }
        }
    }

    /// <summary>The body this collider is part of while it is in the physics world, or null for a static collider.</summary>
    public RigidBody? AttachedBody => Entry?.Body;

    /// <summary>The physics world entry (body or static holder) that carries this collider's shapes now.</summary>
    internal PhysicsEntry? Entry { get; set; }

    internal PhysicsWorld? World { get; private set; }

    /// <summary>The shapes as added to the Jitter body (already moved into the body's frame).</summary>
    internal List<RigidBodyShape> Shapes { get; } = [];

    /// <summary>Jitter shapes of this collider in the object's own space (scale applied), before the body's frame.</summary>
    internal abstract void BuildLocalShapes(Vector3 scale, List<RigidBodyShape> into);

    /// <summary>
    /// What the shapes built at this scale depend on, for colliders whose shape is a few numbers (null for meshes and
    /// terrains: those are rebuilt whenever they come back).
    /// </summary>
    internal virtual ShapeKey? KeyAt(Vector3 scale) => null;

    /// <summary>Triangle shapes have no volume: a body may not take its mass from them.</summary>
    internal virtual bool HasVolume => true;

    /// <summary>The physics material's name, or "" (the game asks whether a body's collider is "Player").</summary>
    public string MaterialName => Material?.Name ?? "";

    /// <summary>True when the object (or, for a body, its root object) has a collider whose material has this name.</summary>
    public static bool HasMaterial(SceneObject? o, string name)
    {
        if (o is null)
        {
            return false;
        }
        IReadOnlyList<Component> list = o.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is Collider c && c.Material is not null && c.Material.Name == name)
            {
                return true;
            }
        }
        return false;
    }

    protected internal override void OnEnabled()
    {
        World = PhysicsWorld.Install(Runtime);
        World.ColliderChanged(this);
    }

    protected internal override void OnDisabled() => World?.ColliderChanged(this);

    protected internal override void OnDestroyed() => World?.ColliderChanged(this);

    /// <summary>Tells the world that the shape's size or offset changed (it is rebuilt before the next step).</summary>
    public void Refresh() => World?.ColliderChanged(this);

    internal static RigidBodyShape Offset(RigidBodyShape shape, Vector3 center, Quaternion rotation)
    {
        if (center == Vector3.Zero && rotation == Quaternion.Identity)
        {
            return shape;
        }
        return new TransformedShape(shape, center, Jitter2.LinearMath.JMatrix.CreateFromQuaternion(rotation));
    }

    (string Field, string Problem)? ILimitedValues.FirstBadValue() =>
        SceneNumbers.WithinReach(Center) is { } c ? (nameof(Center), c) : FirstBadSize() ?? FirstBadReach();

    /// <summary>The first size of the shape that the physics cannot take, or null.</summary>
    private protected virtual (string Field, string Problem)? FirstBadSize() => null;

    /// <summary>
    /// How far the shape reaches from the object's origin at a scale (the largest coordinate of its bounds), and the
    /// field that sizes it.
    /// </summary>
    internal virtual (string Field, float Reach) ReachAt(Vector3 scale) => ("", 0f);

    /// <summary>The scale the shapes are built at: the object's in the scene (a terrain's grid is never scaled).</summary>
    internal virtual Vector3 BuildScale => Object.Placement.WorldScale;

    private (string Field, string Problem)? FirstBadReach()
    {
        Vector3 scale = BuildScale;
        (string field, float reach) = ReachAt(scale);
        return SceneNumbers.Reach(reach, scale) is { } p ? (field, p) : null;
    }

    /// <summary>The largest coordinate of the centre's offset at a scale.</summary>
    private protected float CenterReach(Vector3 scale) => MaxPart(Vector3.Abs(Center * scale));

    private protected static float MaxPart(Vector3 v) => MathF.Max(v.X, MathF.Max(v.Y, v.Z));
}
