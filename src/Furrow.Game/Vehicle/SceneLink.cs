using Furrow.Engine.Core;

namespace Furrow.Game.Vehicle;

/// <summary>A control's way to another scene: <see cref="Open"/> loads <see cref="Scene"/> by its registered name.</summary>
public sealed class SceneLink : Component
{
    public string Scene = "";

    /// <summary>Time runs at its normal speed in the scene opened (a paused menu behind would otherwise carry over).</summary>
    public void Open()
    {
        if (Scene.Length == 0 || !Runtime.Scenes.IsRegistered(Scene))
        {
            Runtime.Log.Write($"no scene named '{Scene}'");
            return;
        }
        Runtime.Time.Scale = 1f;
        Runtime.Scenes.Load(Scene);
    }
}
