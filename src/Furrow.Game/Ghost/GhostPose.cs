using System.Numerics;

namespace Furrow.Game.Ghost;

/// <summary>A placement as a ghost keeps it: where and how turned, in the world.</summary>
public readonly record struct GhostPose(Vector3 Position, Quaternion Rotation)
{
    /// <summary>The pose between two, as the physics interpolates a body between two steps.</summary>
    public static GhostPose Lerp(in GhostPose a, in GhostPose b, float t) =>
        new(Vector3.Lerp(a.Position, b.Position, t), Quaternion.Slerp(a.Rotation, b.Rotation, t));
}
