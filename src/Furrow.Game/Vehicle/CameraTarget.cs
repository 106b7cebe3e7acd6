#pragma warning disable IDE1006 // the component keeps the field name its scenes bind it by
using Furrow.Engine.Core;

namespace Furrow.Game.Vehicle;

/// <summary>Keeps its object turned towards a target (world up as up).</summary>
public sealed class CameraTarget : Component
{
    public SceneObject? m_TargetOffset;

    protected override void OnAfterFrame()
    {
        if (m_TargetOffset is not null)
        {
            Placement.LookAt(m_TargetOffset.Placement.Position, System.Numerics.Vector3.UnitY);
        }
    }
}
