// Why it exists: both controllers sit on both tractors; the levels file says which one runs each level, and this switches it on.
using Furrow.Engine.Core;
using Furrow.Game.Progress;

namespace Furrow.Game.Level;

/// <summary>
/// Chooses, from scene data, which level controller runs the stored level on this tractor: both controllers sit
/// disabled on it, and this switches exactly one of them on as the tractor comes into the scene, before either starts.
/// </summary>
public sealed class LevelControllerChoice : Component
{
    /// <summary>Per level index: "GamePlay" (towing) or "GamePlay1" (cargo).</summary>
    public List<string> Controller = [];

    protected override void OnCreated()
    {
        int level = StoredChoice.Level(Runtime, Controller.Count);
        string? name = level >= 0 && level < Controller.Count ? Controller[level] : null;
        GamePlay? towing = Get<GamePlay>();
        GamePlay1? cargo = Get<GamePlay1>();
        if (towing is not null)
        {
            towing.Enabled = name == nameof(GamePlay);
        }
        if (cargo is not null)
        {
            cargo.Enabled = name == nameof(GamePlay1);
            if (cargo.Enabled)
            {
                // The newest cargo controller created may be a switched-off one on a towing level; the live one wins.
                GamePlay1.ins = cargo;
            }
        }
    }
}
