using Furrow.Engine.Core;

namespace Furrow.Engine.Rendering;

/// <summary>A view of the world from its object's placement. Of the live cameras, the one with the highest depth draws.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;

    public float Near = 0.1f;

    public float Far = 800f;

    public float Depth;

    public Color Background = new(0.55f, 0.72f, 0.9f);

    /// <summary>The player's own view (a chase or cab camera): it draws with the chosen field of view (<see cref="DisplaySettings"/>).</summary>
    public bool PlayerView;

    /// <summary>The camera that draws now: the live one with the highest depth (the latest enabled on a tie), or null.</summary>
    public static Camera? Main(Runtime runtime)
    {
        Camera? best = null;
        List<Camera> all = runtime.Cameras;
        for (int i = 0; i < all.Count; i++)
        {
            Camera c = all[i];
            if (c.IsLive && (best is null || c.Depth >= best.Depth))
            {
                best = c;
            }
        }
        return best;
    }

    protected internal override void OnEnabled() => Runtime.Cameras.Add(this);

    protected internal override void OnDisabled() => Runtime.Cameras.Remove(this);
}
