using System.Numerics;
using Furrow.Engine.Core;

namespace Furrow.Engine.Rendering;

/// <summary>
/// A soft dark patch on the ground under its object, stretched and pushed away from the sun: the shadow of a
/// vehicle, a load, a tree or a building where a shadow map would cost too much. It follows the terrain's shape.
/// </summary>
public sealed class BlobShadow : Component
{
    /// <summary>Width (X) and length (Z) of the patch in the object's frame, metres.</summary>
    public Vector2 Size = new(2f, 3f);

    /// <summary>Where its centre is in the object's frame (before the sun pushes it).</summary>
    public Vector3 Center;

    /// <summary>How high the object stands: the taller, the farther the sun pushes its shadow, metres.</summary>
    public float Height = 1.5f;

    /// <summary>Darkness at the centre, 0 to 1.</summary>
    public float Darkness = 0.55f;

    /// <summary>Sample points along each side of the patch (it bends over the ground between them).</summary>
    public const int Grid = 4;

    // Where the sample lines run across the patch: the outer ones are its clear rim, the inner two bound its dark core.
    private static readonly float[] Lines = [0f, 0.14f, 0.86f, 1f];

    private readonly Vector3[] _points = new Vector3[Grid * Grid];
    private Vector3 _forPosition = new(float.NaN);
    private Quaternion _forRotation;
    private Vector3 _forSun;
    private Terrain? _forTerrain;

    /// <summary>
    /// The patch's corner points over the ground (<see cref="Grid"/> × <see cref="Grid"/>, row by row), worked out again
    /// only when the object, the sun or the ground changed. False when there is no ground under it to lie on.
    /// </summary>
    public bool Footprint(Terrain? ground, Vector3 sunDirection, out ReadOnlySpan<Vector3> points, out float strength)
    {
        points = _points;
        strength = 0f;
        if (ground is null)
        {
            return false;
        }
        Placement p = Placement;
        Vector3 pos = p.Position;
        Quaternion rot = p.Rotation;
        float groundY = ground.HeightAt(pos.X, pos.Z);
        float above = pos.Y - groundY;
        // Lifted far off the ground (a jump), the patch fades away.
        strength = Darkness * Math.Clamp(1f - (above - Height) / 6f, 0f, 1f);
        if (strength <= 0.01f)
        {
            return false;
        }
        if (pos == _forPosition && rot == _forRotation && sunDirection == _forSun && ReferenceEquals(ground, _forTerrain))
        {
            return true;
        }
        _forPosition = pos;
        _forRotation = rot;
        _forSun = sunDirection;
        _forTerrain = ground;
        // The sun pushes the patch away from itself over the ground by the object's height (a low sun, farther).
        Vector3 flat = new(sunDirection.X, 0f, sunDirection.Z);
        float down = MathF.Max(0.25f, -sunDirection.Y);
        Vector3 push = flat * MathF.Min(MathF.Max(3f, Height * 0.6f), (Height * 0.5f + MathF.Max(0f, above)) / down);
        Vector3 right = Vector3.Transform(Vector3.UnitX, rot);
        Vector3 back = Vector3.Transform(Vector3.UnitZ, rot);
        right = Vector3.Normalize(new Vector3(right.X, 0f, right.Z) + new Vector3(1e-5f, 0f, 0f));
        back = Vector3.Normalize(new Vector3(back.X, 0f, back.Z) + new Vector3(0f, 0f, 1e-5f));
        Vector3 c = p.TransformPoint(Center) + push * 0.5f;
        // Stretched along the sun's push, as a shadow grows long when the sun is low.
        float pushLength = push.Length();
        Vector3 along = pushLength > 1e-4f ? push / pushLength : Vector3.Zero;
        float stretch = MathF.Min(1f, pushLength / MathF.Max(0.5f, Size.Y));
        for (int j = 0; j < Grid; j++)
        {
            float v = (Lines[j] - 0.5f) * Size.Y;
            for (int i = 0; i < Grid; i++)
            {
                float u = (Lines[i] - 0.5f) * Size.X;
                Vector3 offset = right * u + back * v;
                Vector3 at = c + offset + along * (Vector3.Dot(offset, along) * stretch);
                at.Y = ground.HeightAt(at.X, at.Z) + 0.02f;
                _points[j * Grid + i] = at;
            }
        }
        return true;
    }

    protected internal override void OnEnabled() => SceneEffects.Of(Runtime).Shadows.Add(this);

    protected internal override void OnDisabled() => SceneEffects.Of(Runtime).Shadows.Remove(this);
}
