// Why it exists: side scenes (proving ground, effects viewer, jump ramp) are reached from the menu by a button and left by Escape.
using Furrow.Engine.Core;
using Furrow.Engine.Input;

namespace Furrow.Game.Menu;

/// <summary>
/// Opens another scene from a button (the menu's way to the proving ground, the effects viewer and the jump ramp, and
/// back). Where it leaves a side scene for the menu, Escape and the gamepad's back buttons do the same.
/// </summary>
public sealed class SceneLink : Component
{
    /// <summary>The scene to open, by its registered name.</summary>
    public string Scene = "Main";

    /// <summary>Escape (or the gamepad's East or Back button) opens the scene too.</summary>
    public bool OnEscape;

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

    protected override void OnFrame()
    {
        InputState input = Runtime.Input;
        if (OnEscape && (input.WasPressed(Key.Escape) || input.WasPadPressed(PadButton.East) || input.WasPadPressed(PadButton.Back)))
        {
            Open();
        }
    }
}
