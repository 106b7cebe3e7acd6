/*
 * Works the menu with keys and pad buttons and follows both the open panel and the focused button.
 * After a key opens a panel, a frame is run before the new focus is read. The MissionCheck value
 * seeded in the store decides which level buttons the arrows can land on.
 */
using Furrow.Engine.Core;
using Furrow.Engine.Input;

namespace Furrow.Game.Tests.Menu;

public class MenuKeyboardTests
{
    [Fact]
    public void Arrows_and_Enter_choose_a_level_and_Escape_walks_back_panel_by_panel()
    {
        using var m = new MenuDriver(s => s.WriteInt("MissionCheck", 3));
        // Every panel opens with its first button focused (a back button is not first), so Enter works at once.
        Assert.Same(m.Button("Canvas/Main/Play"), m.Runtime.Interface.Focused);
        m.Tap(Key.Enter);
        Assert.True(m.Active("Canvas/Mission"));

        m.Game.Frames(1);
        Assert.Same(m.Button("Canvas/Mission/Card/Continue"), m.Runtime.Interface.Focused);
        m.Tap(Key.Space);
        Assert.True(m.Active("Canvas/Levels"));

        m.Game.Frames(1);
        Assert.Same(m.LevelButton(0), m.Runtime.Interface.Focused);
        m.Tap(Key.Right);
        m.Tap(Key.Right);
        Assert.Same(m.LevelButton(2), m.Runtime.Interface.Focused);
        // Level buttons count from 0, and the index of the focused one is what gets stored.
        m.Tap(Key.Enter);
        Assert.Equal(2, m.Store.ReadInt("Level"));
        Assert.True(m.Active("Canvas/Tractors"));

        // Each Escape goes up one panel: tractors, levels, mission, main.
        m.Tap(Key.Escape);
        Assert.True(m.Active("Canvas/Levels"));
        Assert.False(m.Active("Canvas/Tractors"));
        m.Tap(Key.Escape);
        Assert.True(m.Active("Canvas/Mission"));
        m.Tap(Key.Escape);
        Assert.True(m.Active("Canvas/Main"));
        Assert.False(m.Active("Canvas/Mission"));
    }

    [Fact]
    public void Arrows_skip_locked_levels_and_the_pad_works_the_same_way()
    {
        // MissionCheck 1 leaves buttons 0 and 1 open on the first page.
        using var m = new MenuDriver(s => s.WriteInt("MissionCheck", 1));
        m.OpenLevels();
        // Two presses end on button 1 and a third moves on, so after the first press the focus has
        // not yet reached button 1.
        m.Tap(PadButton.DpadRight);
        m.Tap(PadButton.DpadRight);
        Assert.Same(m.LevelButton(1), m.Runtime.Interface.Focused);
        m.Tap(PadButton.DpadRight);
        // Levels 2 to 4 are locked: the next thing to the right is the page arrow.
        Assert.Same(m.Button("Canvas/Levels/Lnext1"), m.Runtime.Interface.Focused);
        m.Tap(PadButton.South);
        Assert.True(m.Active("Canvas/Levels/Page2"));
        // The back button leaves the levels panel as a whole: from page 2 it goes to the mission
        // panel, not to page 1.
        m.Tap(PadButton.East);
        Assert.True(m.Active("Canvas/Mission"));
        Assert.False(m.Active("Canvas/Levels"));
    }
}
