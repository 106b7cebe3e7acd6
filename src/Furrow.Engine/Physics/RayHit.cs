using System.Numerics;
using Furrow.Engine.Core;

namespace Furrow.Engine.Physics;

/// <summary>What a ray cast hit: the object and collider, the point, the surface normal and the distance from the origin.</summary>
public struct RayHit
{
    /// <summary>The object of the collider that was hit.</summary>
    public SceneObject Object;

    public Collider Collider;

    /// <summary>The body the collider belongs to, or null for a static collider.</summary>
    public RigidBody? Body;

    public Vector3 Point;

    public Vector3 Normal;

    public float Distance;

    /// <summary>The tag of the object hit.</summary>
    public readonly string Tag => Object?.Tag ?? SceneObject.NoTag;
}
