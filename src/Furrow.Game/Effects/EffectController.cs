#pragma warning disable IDE1006 // scene data names these fields and operations
using System.Globalization;
using Furrow.Engine.Core;
using Furrow.Engine.Rendering;

namespace Furrow.Game.Effects;

/// <summary>
/// Spawns a list of effect templates, each after its own delay, as children of its object named "0", "1", … in spawn
/// order, each at its own placement and with its own drawing layer and order.
/// </summary>
public sealed class EffectController : Component
{
    private static readonly Comp ByTime = new();

    public List<EffectData?> m_kEffectGenList = [];
    public int m_nNowIndex;

    protected override void OnCreated()
    {
        // The calls fire in time order and the list is sorted by time, so the k-th call spawns the k-th entry by time.
        for (int i = 0; i < m_kEffectGenList.Count; i++)
        {
            EffectData? e = m_kEffectGenList[i];
            if (e is not null)
            {
                RunLater(nameof(GenEffect), e.m_fTimeSec);
            }
        }
        m_kEffectGenList.Sort(ByTime);
    }

    public void GenEffect()
    {
        if (m_nNowIndex >= m_kEffectGenList.Count)
        {
            return;
        }
        EffectData? e = m_kEffectGenList[m_nNowIndex];
        if (e is null)
        {
            return;
        }
        if (e.m_goEffect is not null)
        {
            SceneObject copy = Runtime.CreateCopy(e.m_goEffect.Name, e.m_goPos, Angles.ToRotation(e.m_goRotation), Object);
            copy.Name = m_nNowIndex.ToString(CultureInfo.InvariantCulture);
            UpdateEffectTransformByIndex(m_nNowIndex);
            UPdateRenderLayerByIndex(m_nNowIndex);
        }
        m_nNowIndex++;
    }

    public void UpdateEffectTransformByIndex(int nIndex)
    {
        SceneObject? child = Object.Child(nIndex.ToString(CultureInfo.InvariantCulture));
        if (child is null || (uint)nIndex >= (uint)m_kEffectGenList.Count || m_kEffectGenList[nIndex] is not { } e)
        {
            return;
        }
        child.Placement.Position = e.m_goPos;
        child.Placement.LocalRotation = Angles.ToRotation(e.m_goRotation);
        child.Placement.LocalScale = e.m_goScale;
    }

    public void UPdateRenderLayerByIndex(int nIndex)
    {
        SceneObject? child = Object.Child(nIndex.ToString(CultureInfo.InvariantCulture));
        if (child is null || (uint)nIndex >= (uint)m_kEffectGenList.Count || m_kEffectGenList[nIndex] is not { } e)
        {
            return;
        }
        MeshRenderer? r = child.Get<MeshRenderer>();
        if (r is not null)
        {
            r.Layer = e.m_SortingLayerID;
            r.Order = e.m_SortingOrder;
        }
    }
}
