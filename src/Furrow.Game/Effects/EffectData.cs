#pragma warning disable IDE1006 // scene data names these fields
using System.Numerics;
using Furrow.Engine.Data;

namespace Furrow.Game.Effects;

/// <summary>One timed effect of an <see cref="EffectController"/>: when, what, where, and how it is drawn.</summary>
public sealed class EffectData
{
    /// <summary>Delay in seconds of game time from the controller's creation to the spawn.</summary>
    public float m_fTimeSec;
    public Template? m_goEffect;

    /// <summary>World position of the spawned effect.</summary>
    public Vector3 m_goPos;

    /// <summary>Local rotation as angles in degrees.</summary>
    public Vector3 m_goRotation;
    public Vector3 m_goScale = Vector3.One;
    public int m_SortingLayerID;
    public int m_SortingOrder;
}
