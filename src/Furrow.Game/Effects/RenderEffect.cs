#pragma warning disable IDE1006 // scene data names these fields and operations
using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Rendering;

namespace Furrow.Game.Effects;

/// <summary>
/// Sits on an effect object: turns it towards the camera (three billboard modes), keeps its drawing layer and order,
/// and scrolls the textures of its materials over time, one <see cref="MaterialEffect"/> per material.
/// </summary>
public sealed class RenderEffect : Component
{
    public RenderBillBoardType m_BillBoardType = RenderBillBoardType.Normal;
    public Camera? m_ReferenceCamera;
    public bool m_EnableBillBoard;
    public bool m_EnableSetSortLayer = true;
    public MeshRenderer? m_Render;
    public List<MaterialEffect> m_MaterialEffects = [];

    /// <summary>Seconds of game time this component has been enabled since it was created.</summary>
    public float m_TimeLine;
    public int m_SortingLayerID;
    public int m_SortingOrder;

    protected override void OnCreated()
    {
        m_ReferenceCamera = Camera.Main(Runtime);
        m_Render = Get<MeshRenderer>();
    }

    protected override void OnEnabled() => RefreshMaterial();

    /// <summary>Rebuilds the records so that there is exactly one per material of the renderer, in its order.</summary>
    public void RefreshMaterial()
    {
        m_Render ??= Get<MeshRenderer>();
        if (m_Render is null)
        {
            return;
        }
        int count = m_Render.MaterialCount;
        for (int i = 0; i < count; i++)
        {
            Material? material = m_Render.GetMaterial(i);
            if (i < m_MaterialEffects.Count)
            {
                m_MaterialEffects[i].ReInitMaterial(material);
            }
            else
            {
                var record = new MaterialEffect();
                record.ReInitMaterial(material);
                m_MaterialEffects.Add(record);
            }
        }
        if (m_MaterialEffects.Count > count)
        {
            m_MaterialEffects.RemoveRange(count, m_MaterialEffects.Count - count);
        }
        UpdateRenderLayer();
    }

    public void UpdateRenderLayer()
    {
        if (m_EnableSetSortLayer && m_Render is not null)
        {
            m_Render.Layer = m_SortingLayerID;
            m_Render.Order = m_SortingOrder;
        }
    }

    protected override void OnFrame()
    {
        m_TimeLine += Runtime.Time.Delta;
        UpdateMaterials(m_TimeLine);
    }

    protected override void OnAfterFrame() => UpdateBillBoard();

    public void UpdateBillBoard()
    {
        if (!m_EnableBillBoard)
        {
            return;
        }
        // A camera that stopped drawing (the level's camera cycle, a view switched off) counts as none.
        if (m_ReferenceCamera is null || !m_ReferenceCamera.Enabled || !m_ReferenceCamera.Object.ActiveInTree || !m_ReferenceCamera.Object.Exists)
        {
            m_ReferenceCamera = Camera.Main(Runtime);
        }
        if (m_ReferenceCamera is null)
        {
            return;
        }
        Placement camera = m_ReferenceCamera.Placement;
        Vector3 position = Placement.Position;
        switch (m_BillBoardType)
        {
            case RenderBillBoardType.Normal:
                Placement.LookAt(position + camera.Forward, camera.Up);
                break;
            case RenderBillBoardType.Horizontal:
                // Looking along the camera's down, the camera's up is no sideways direction (the two are parallel):
                // its forward tells which way the camera is turned about the vertical.
                Placement.LookAt(position - camera.Up, camera.Forward);
                Vector3 e = Placement.EulerAngles;
                Placement.EulerAngles = new Vector3(90f, e.Y, e.Z);
                break;
            case RenderBillBoardType.Vertical:
                Vector3 flat = camera.Forward;
                flat.Y = 0f;
                if (flat.LengthSquared() > 1e-10f)
                {
                    Placement.Rotation = Placement.LookRotation(Vector3.Normalize(flat), Vector3.UnitY);
                }
                break;
        }
    }

    /// <summary>Shows the effect as it looks at <paramref name="timer"/> seconds (a preview at a chosen time).</summary>
    public void Sim(float timer)
    {
        UpdateBillBoard();
        UpdateMaterials(timer);
    }

    private void UpdateMaterials(float time)
    {
        for (int i = 0; i < m_MaterialEffects.Count; i++)
        {
            m_MaterialEffects[i].UpdateEffect(time);
        }
    }
}
