using Furrow.Engine.Core;
using Furrow.Engine.Input;

namespace Furrow.Game.Extras;

/// <summary>
/// Opens another scene from a button (the menu's way to the effects viewer and back). Where it leaves a side scene
/// for the menu, Escape and the gamepad's back buttons do the same.
/// </summary>
public sealed class SceneLink : Component
{
    /// <summary>The scene to open.</summary>
    public string Scene = "Main";

    /// <summary>Escape (or the gamepad's East or Back button) opens the scene too.</summary>
    public bool OnEscape;

    public void Open() => Runtime.Scenes.Load(Scene);

    protected override void OnFrame()
    {
        InputState input = Runtime.Input;
        if (OnEscape && (input.WasPressed(Key.Escape) || input.WasPadPressed(PadButton.East) || input.WasPadPressed(PadButton.Back)))
        {
            Open();
        }
    }
}
