using System.Numerics;
using Furrow.Engine.Core;

namespace Furrow.Engine.Rendering;

/// <summary>
/// How a surface looks: a colour and textures by property name. "_MainTex" is the main texture, "_CutTex" a
/// second (cut-out or detail) texture, "_Tint" an extra colour; each texture property has its own offset, which
/// scrolling effects move.
/// </summary>
public sealed class Material
{
    public Color Color = Color.White;

    public Texture? MainTexture;

    public Vector2 MainTextureOffset;

    public Vector2 MainTextureScale = Vector2.One;

    public Texture? CutTexture;

    public Vector2 CutTextureOffset;

    public Color Tint = Color.White;

    /// <summary>Drawn without light and fog (sky, effects, markers).</summary>
    public bool Unlit;

    /// <summary>Drawn after the solid surfaces with alpha blending.</summary>
    public bool Transparent;

    /// <summary>Adds its colour to what lies behind it instead of covering it (fire, glows, sparkles); implies drawing after the solid surfaces.</summary>
    public bool Additive;

    /// <summary>Faint self-light so that markers stand out at dusk (0 none, 1 full).</summary>
    public float Glow;

    public Material Copy() => (Material)MemberwiseClone();

    /// <summary>Whether the material carries a texture under this property ("_MainTex" or "_CutTex").</summary>
    public bool HasTexture(string property) => GetTexture(property) is not null;

    public Texture? GetTexture(string property) => property switch
    {
        "_MainTex" => MainTexture,
        "_CutTex" => CutTexture,
        _ => null,
    };

    public void SetTexture(string property, Texture? texture)
    {
        switch (property)
        {
            case "_MainTex":
                MainTexture = texture;
                break;
            case "_CutTex":
                CutTexture = texture;
                break;
        }
    }

    public Vector2 GetTextureOffset(string property) => property == "_CutTex" ? CutTextureOffset : MainTextureOffset;

    public void SetTextureOffset(string property, Vector2 offset)
    {
        if (property == "_CutTex")
        {
            CutTextureOffset = offset;
        }
        else if (property == "_MainTex")
        {
            MainTextureOffset = offset;
        }
    }

    public Color GetColor(string property) => property == "_Tint" ? Tint : Color;

    public void SetColor(string property, Color c)
    {
        if (property == "_Tint")
        {
            Tint = c;
        }
        else if (property == "_Color")
        {
            Color = c;
        }
    }
}
