#pragma warning disable IDE1006 // scene data names this field
using Furrow.Engine.Core;

namespace Furrow.Game.Vehicle;

/// <summary>Keeps an object shown exactly while this component is enabled (and its own object active).</summary>
public sealed class OnOff : Component
{
    public SceneObject? tractor;

    protected override void OnEnabled() => tractor?.SetActive(true);

    protected override void OnDisabled() => tractor?.SetActive(false);
}
