using Furrow.Engine.Core;

namespace Furrow.Engine.Rendering;

/// <summary>
/// A point or spot light at its object: it lights the surfaces within <see cref="Range"/> metres (the nearest lights
/// of the view are used when there are more than the drawing can take) and shows a glow where it sits.
/// </summary>
public sealed class Light : Component
{
    public LightKind Kind = LightKind.Point;

    public Color Color = Color.White;

    /// <summary>Brightness; 1 lights a surface at the light's foot about as strongly as the sun.</summary>
    public float Intensity = 1f;

    /// <summary>Distance in metres at which the light has faded out.</summary>
    public float Range = 8f;

    /// <summary>Full opening angle of a spot light's cone, degrees.</summary>
    public float SpotAngle = 70f;

    /// <summary>Radius of the glow sprite at intensity 1, metres (0: no glow).</summary>
    public float GlowSize = 0.25f;

    protected internal override void OnEnabled() => SceneEffects.Of(Runtime).Lights.Add(this);

    protected internal override void OnDisabled() => SceneEffects.Of(Runtime).Lights.Remove(this);
}
