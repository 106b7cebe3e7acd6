using Furrow.Engine.Core;

namespace Furrow.Engine.Rendering;

/// <summary>
/// Draws a mesh at its object's placement with a material. Renderers draw by layer, then order. Further materials
/// draw the same mesh again on top, in order (layered effects: a glow over a base, a mask over a flame).
/// </summary>
public sealed class MeshRenderer : Component
{
    private Material? _ownFor;

    public Mesh? Mesh;

    public Material Material = new();

    /// <summary>Materials drawn after <see cref="Material"/>, each as one more pass of the mesh.</summary>
    public List<Material> MoreMaterials = [];

    /// <summary>Drawing layer: 0 the world, higher layers after it (effects, markers).</summary>
    public int Layer;

    /// <summary>Order inside the layer.</summary>
    public int Order;

    public bool Visible = true;

    /// <summary>How many materials the renderer draws with (the first one and the further ones).</summary>
    public int MaterialCount => (Material is null ? 0 : 1) + MoreMaterials.Count;

    /// <summary>Material <paramref name="index"/> in drawing order, or null when there is none.</summary>
    public Material? GetMaterial(int index)
    {
        if (Material is not null)
        {
            if (index == 0)
            {
                return Material;
            }
            index--;
        }
        return (uint)index < (uint)MoreMaterials.Count ? MoreMaterials[index] : null;
    }

    /// <summary>
    /// This renderer's own copy of its first material: made on first use (and again when the first material was
    /// replaced since), so that changing it touches no other renderer that shared the original.
    /// </summary>
    public Material OwnMaterial
    {
        get
        {
            if (_ownFor is null || !ReferenceEquals(_ownFor, Material))
            {
                Material = (Material ?? new Material()).Copy();
                _ownFor = Material;
            }
            return Material;
        }
    }
}
