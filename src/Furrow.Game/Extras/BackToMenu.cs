using Furrow.Engine.Core;
using Furrow.Engine.Input;

namespace Furrow.Game.Extras;

/// <summary>Leaves a side scene (the effects viewer) for the menu: by its button, by Escape, or by the gamepad's back buttons.</summary>
public sealed class BackToMenu : Component
{
    /// <summary>The scene to go back to.</summary>
    public string Scene = "Main";

    public void Back() => Runtime.Scenes.Load(Scene);

    protected override void OnFrame()
    {
        InputState input = Runtime.Input;
        if (input.WasPressed(Key.Escape) || input.WasPadPressed(PadButton.East) || input.WasPadPressed(PadButton.Back))
        {
            Back();
        }
    }
}
