using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;

namespace Furrow.Engine.Vehicles;

/// <summary>
/// Poses visual wheels from wheel colliders every frame: entry i of <see cref="Visuals"/> follows entry i of
/// <see cref="Colliders"/> (suspension travel, steering and spin), keeping the turn the model gave it. Visuals can
/// also be named (<see cref="VisualNames"/>, searched below this object), so that a model without them loads too.
/// </summary>
public sealed class WheelVisuals : Component
{
    public List<WheelCollider> Colliders = [];

    public List<SceneObject> Visuals = [];

    /// <summary>Names of the visual wheels below this object, used when <see cref="Visuals"/> is empty.</summary>
    public List<string> VisualNames = [];

    private Quaternion[] _rest = [];

    private static SceneObject? FindBelow(SceneObject o, string name)
    {
        for (int i = 0; i < o.Children.Count; i++)
        {
            SceneObject c = o.Children[i];
            if (c.Name == name)
            {
                return c;
            }
            if (FindBelow(c, name) is { } deeper)
            {
                return deeper;
            }
        }
        return null;
    }

    protected internal override void OnStarted()
    {
        if (Visuals.Count == 0 && VisualNames.Count > 0)
        {
            var found = new List<SceneObject>();
            for (int i = 0; i < VisualNames.Count; i++)
            {
                SceneObject? v = FindBelow(Object, VisualNames[i]);
                if (v is null)
                {
                    // A model without this wheel: pose none of them rather than the wrong ones.
                    found.Clear();
                    break;
                }
                found.Add(v);
            }
            Visuals = found;
        }
        int n = Math.Min(Colliders.Count, Visuals.Count);
        _rest = new Quaternion[n];
        for (int i = 0; i < n; i++)
        {
            // The model's own turn of the wheel relative to its collider's mount.
            Quaternion mount = Colliders[i] is { } c ? c.Placement.Rotation : Quaternion.Identity;
            _rest[i] = Visuals[i] is { } v ? Quaternion.Inverse(mount) * v.Placement.Rotation : Quaternion.Identity;
        }
    }

    protected internal override void OnAfterFrame()
    {
        int n = Math.Min(_rest.Length, Math.Min(Colliders.Count, Visuals.Count));
        for (int i = 0; i < n; i++)
        {
            WheelCollider? c = Colliders[i];
            SceneObject? v = Visuals[i];
            if (c is null || v is null || v.IsDestroyed)
            {
                continue;
            }
            c.GetWorldPose(out Vector3 pos, out Quaternion rot);
            v.Placement.Set(pos, rot * _rest[i]);
        }
    }
}
