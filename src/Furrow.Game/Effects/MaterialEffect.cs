#pragma warning disable IDE1006 // scene data names these fields and operations
using System.Numerics;
using Furrow.Engine.Rendering;

namespace Furrow.Game.Effects;

/// <summary>The scrolling of one material of a render effect: its two textures, their wrap modes and scroll speeds.</summary>
public sealed class MaterialEffect
{
    public Material? m_EffectMaterial;
    public Texture? m_MainTexture;
    public Texture? m_MaskTexutre;
    public TextureWrap m_MainTexWrapMode;
    public TextureWrap m_MaskTexWrapMode;
    public bool m_EnableUVScroll;

    /// <summary>Texture units per second.</summary>
    public Vector2 m_UVScrollMainTex;

    /// <summary>Texture units per second.</summary>
    public Vector2 m_UVScrollCutTex;

    /// <summary>Binds the record to a material; a texture the material lacks keeps its previous value.</summary>
    public void ReInitMaterial(Material? material)
    {
        if (material is null)
        {
            return;
        }
        m_EffectMaterial = material;
        if (material.HasTexture("_MainTex"))
        {
            m_MainTexture = material.GetTexture("_MainTex");
        }
        if (material.HasTexture("_CutTex"))
        {
            m_MaskTexutre = material.GetTexture("_CutTex");
        }
    }

    /// <summary>Enforces the wrap modes and, when scrolling, sets the offsets for this moment (speed times time, not added up).</summary>
    public void UpdateEffect(float execueTime)
    {
        if (m_MainTexture is not null && m_MainTexture.WrapMode != m_MainTexWrapMode)
        {
            m_MainTexture.WrapMode = m_MainTexWrapMode;
        }
        if (m_MaskTexutre is not null && m_MaskTexutre.WrapMode != m_MaskTexWrapMode)
        {
            m_MaskTexutre.WrapMode = m_MaskTexWrapMode;
        }
        if (!m_EnableUVScroll || m_EffectMaterial is null)
        {
            return;
        }
        if (m_MainTexture is not null)
        {
            m_EffectMaterial.SetTextureOffset("_MainTex", m_UVScrollMainTex * execueTime);
        }
        if (m_MaskTexutre is not null)
        {
            m_EffectMaterial.SetTextureOffset("_CutTex", m_UVScrollCutTex * execueTime);
        }
    }
}
