namespace Furrow.Engine.Rendering;

/// <summary>
/// How the window should show the game, as the player chose it: the desktop backend reads this every frame (a
/// headless run ignores it). The game writes it from its stored options.
/// </summary>
public sealed class DisplaySettings
{
    /// <summary>Frames a second at most: 30 or 60, <see cref="DisplayRefresh"/> (wait for the display) or <see cref="Uncapped"/>.</summary>
    public int FrameCap { get; set; } = 60;

    public const int DisplayRefresh = -1;

    public const int Uncapped = 0;

    /// <summary>Smooth edges (multisampling); a window takes it when it opens, so a change shows at the next start.</summary>
    public bool Multisample { get; set; }

    /// <summary>Full screen wanted: the backend switches when this differs from <see cref="IsFullscreen"/> and clears it.</summary>
    public bool? FullscreenRequest { get; set; }

    /// <summary>Whether the window is full screen now (the backend says; F11 changes it too).</summary>
    public bool IsFullscreen { get; set; }

    /// <summary>
    /// The horizontal field of view in degrees of the cameras that follow the player's choice
    /// (<see cref="Camera.PlayerView"/>), at the window's shape; 0 keeps each camera's own.
    /// </summary>
    public float HorizontalFieldOfView { get; set; }

    /// <summary>How far out the full-detail models reach, as a share of the usual distance (0.5 to 2).</summary>
    public float DetailDistance { get; set; } = 1f;

    /// <summary>The vertical field of view a camera draws with in a window of this width over height.</summary>
    public float VerticalFieldOfView(Camera camera, float aspect)
    {
        if (!camera.PlayerView || HorizontalFieldOfView <= 0f || !(aspect > 0f))
        {
            return camera.FieldOfView;
        }
        float h = Math.Clamp(HorizontalFieldOfView, 30f, 150f) * MathF.PI / 180f;
        return 2f * MathF.Atan(MathF.Tan(h / 2f) / aspect) * 180f / MathF.PI;
    }
}
