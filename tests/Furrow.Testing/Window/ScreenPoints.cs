using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Rendering;

namespace Furrow.Testing.Window;

/// <summary>Where a point of the world shows in the window, for a pointer a test puts on it.</summary>
public static class ScreenPoints
{
    /// <summary>The pixel (from the top left) at which the camera shows the world point on a screen of this size.</summary>
    public static Vector2 Of(Camera cam, Vector3 world, Vector2 screen)
    {
        Vector3 local = cam.Placement.InverseTransformDirection(world - cam.Placement.Position);
        float tanHalf = MathF.Tan(cam.FieldOfView * Angles.ToRadians * 0.5f);
        float nx = local.X / -local.Z / (tanHalf * screen.X / screen.Y);
        float ny = local.Y / -local.Z / tanHalf;
        return new Vector2((nx + 1f) * 0.5f * screen.X, (1f - ny) * 0.5f * screen.Y);
    }
}
