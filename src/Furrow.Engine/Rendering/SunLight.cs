using Furrow.Engine.Core;

namespace Furrow.Engine.Rendering;

/// <summary>Directional light along its object's forward direction.</summary>
public sealed class SunLight : Component
{
    public Color Color = new(1f, 0.97f, 0.9f);

    public float Intensity = 1f;
}
