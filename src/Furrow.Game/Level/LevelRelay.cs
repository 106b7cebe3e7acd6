// Why it exists: the level's shared buttons name one object, while the controller that runs sits on whichever tractor the player chose.
using Furrow.Engine.Core;

namespace Furrow.Game.Level;

/// <summary>
/// Lets the level's shared controls (instruction close, camera, finish) reach the one level controller that runs:
/// each tractor carries both controllers and only one of them, on one tractor, is switched on.
/// </summary>
public sealed class LevelRelay : Component
{
    public List<SceneObject?> Tractors = [];

    /// <summary>The running controller, or null before set-up.</summary>
    public LevelController? Live
    {
        get
        {
            for (int k = 0; k < Tractors.Count; k++)
            {
                SceneObject? t = Tractors[k];
                if (t is null || !t.ActiveInTree)
                {
                    continue;
                }
                GamePlay? towing = t.Get<GamePlay>();
                if (towing is not null && towing.Enabled)
                {
                    return towing;
                }
                GamePlay1? cargo = t.Get<GamePlay1>();
                if (cargo is not null && cargo.Enabled)
                {
                    return cargo;
                }
            }
            return null;
        }
    }

    public void InstExit() => Live?.InstExit();

    public void CameraChange() => Live?.CameraChange();

    public void OnLevelComplete() => Live?.OnLevelComplete();
}
