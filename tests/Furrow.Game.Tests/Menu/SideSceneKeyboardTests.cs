using Furrow.Engine.Core;
using Furrow.Engine.Input;

namespace Furrow.Game.Tests.Menu;

/// <summary>The menu's side scenes are reached with the keyboard and the pad as well as the pointer, and left again.</summary>
public class SideSceneKeyboardTests
{
    [Theory]
    [InlineData("Canvas/Main/Proving", "Proving", false)]
    [InlineData("Canvas/Main/Effects", "Effects", true)]
    public void Tab_or_the_pad_reaches_a_side_scene_button_and_Escape_or_B_comes_back(string button, string scene, bool pad)
    {
        using var m = new MenuDriver();
        // Tab walks every button in turn; the pad moves by place: down to the bottom-right stack, then up along it.
        for (int i = 0; i < 12 && !ReferenceEquals(m.Runtime.Interface.Focused, m.Button(button)); i++)
        {
            if (!pad)
            {
                m.Tap(Key.Tab);
            }
            else
            {
                m.Tap(i < 6 ? PadButton.DpadDown : PadButton.DpadUp);
            }
        }
        Assert.Same(m.Button(button), m.Runtime.Interface.Focused);

        if (pad)
        {
            m.Tap(PadButton.South);
        }
        else
        {
            m.Tap(Key.Enter);
        }
        m.Game.Until(() => m.Runtime.Scenes.CurrentName == scene, 5, scene + " to open");

        m.Game.Frames(2);
        if (pad)
        {
            m.Tap(PadButton.East);
        }
        else
        {
            m.Tap(Key.Escape);
        }
        m.Game.Until(() => m.Runtime.Scenes.CurrentName is "Main" or "main", 5, "the menu to come back");
    }
}
