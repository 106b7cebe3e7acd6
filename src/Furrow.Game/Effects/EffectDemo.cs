#pragma warning disable IDE1006 // scene data names these fields and operations
using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Data;
using Furrow.Engine.UI;

namespace Furrow.Game.Effects;

/// <summary>
/// The effects viewer: shows one effect template at a time, paged with "Prev" and "Next", and looks at it. With a
/// name label the scene's own buttons page it (bound to <see cref="GenPrevEffect"/> and <see cref="GenNextEffect"/>)
/// and the label shows the effect's name; without one it draws small immediate-mode buttons of its own.
/// </summary>
public sealed class EffectDemo : InterfaceComponent
{
    private static readonly PixelRect PrevRect = new(0f, 25f, 80f, 50f);
    private static readonly PixelRect NextRect = new(90f, 25f, 80f, 50f);
    private static readonly PixelRect NameRect = new(5f, 0f, 350f, 50f);

    public List<Template?> m_EffectTemplateList = [];
    public bool m_LookAtEffect = true;
    public SceneObject? m_NowShowEffect;
    public int m_NowIndex;
    public string m_NowEffectName = "";

    /// <summary>Where the shown effect's name goes; when set, the immediate-mode buttons are left to the scene's widgets.</summary>
    public TextLabel? NameLabel;

    protected override void OnCreated()
    {
        m_NowIndex = 1;
        GenPrevEffect();
    }

    public void GenPrevEffect()
    {
        m_NowIndex -= 1;
        if (m_NowIndex < 0)
        {
            m_NowIndex = 0;
            return;
        }
        Show();
    }

    public void GenNextEffect()
    {
        m_NowIndex += 1;
        if (m_NowIndex >= m_EffectTemplateList.Count)
        {
            m_NowIndex = m_EffectTemplateList.Count - 1;
            return;
        }
        Show();
    }

    private void Show()
    {
        if ((uint)m_NowIndex >= (uint)m_EffectTemplateList.Count || m_EffectTemplateList[m_NowIndex] is not { } template)
        {
            return;
        }
        if (m_NowShowEffect is not null)
        {
            Runtime.Destroy(m_NowShowEffect);
        }
        m_NowShowEffect = Runtime.CreateCopy(template.Name, Vector3.Zero, Quaternion.Identity);
        m_NowEffectName = m_NowShowEffect.Name;
        if (NameLabel is not null)
        {
            NameLabel.Text = m_NowEffectName.ToUpperInvariant();
        }
    }

    protected override void OnAfterFrame()
    {
        if (m_LookAtEffect && m_NowShowEffect is not null && m_NowShowEffect.Exists)
        {
            Placement.LookAt(m_NowShowEffect.Placement.Position);
        }
    }

    protected override void OnInterface(ImmediateInterface ui)
    {
        if (NameLabel is not null)
        {
            return;
        }
        if (ui.Button(PrevRect, "Prev"))
        {
            GenPrevEffect();
        }
        if (ui.Button(NextRect, "Next"))
        {
            GenNextEffect();
        }
        ui.Label(NameRect, m_NowEffectName);
    }

    protected override void OnDestroyed()
    {
        if (m_NowShowEffect is not null)
        {
            Runtime.DestroyNow(m_NowShowEffect);
        }
    }
}
