using System.Numerics;

namespace Furrow.Engine.Core;

/// <summary>Gives the pose to draw an object at between two physics steps (interpolated), when it has one.</summary>
public interface IDrawPoseSource
{
    bool TryGetDrawPose(SceneObject o, out Vector3 position, out Quaternion rotation);
}
