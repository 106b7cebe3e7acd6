
namespace Furrow.Game.Effects;

/// <summary>Orders timed effects by delay, earliest first; an empty entry sorts after every filled one.</summary>
public sealed class Comp : IComparer<EffectData?>
{
    public int Compare(EffectData? x, EffectData? y)
    {
        if (x is null)
        {
            return y is null ? 0 : 1;
        }
        return y is null ? -1 : x.m_fTimeSec.CompareTo(y.m_fTimeSec);
    }
}
