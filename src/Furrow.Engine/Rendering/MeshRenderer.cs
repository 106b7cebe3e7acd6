using Furrow.Engine.Core;

namespace Furrow.Engine.Rendering;

/// <summary>Draws a mesh at its object's placement with a material. Renderers draw by layer, then order.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh;

    public Material Material = new();

    /// <summary>Drawing layer: 0 the world, higher layers after it (effects, markers).</summary>
    public int Layer;

    /// <summary>Order inside the layer.</summary>
    public int Order;

    public bool Visible = true;
}
