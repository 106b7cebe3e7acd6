using Furrow.Engine.UI;
using Furrow.Game.Menu;

namespace Furrow.Game.Tests.Menu;

public class MenuSceneTests
{
    [Fact]
    public void Every_button_plays_the_click_first()
    {
        using var m = new MenuDriver();
        var buttons = new List<Button>();
        m.Object("Canvas").GetAllInChildren(buttons, includeInactive: true);
        Assert.True(buttons.Count > 20);
        foreach (Button b in buttons)
        {
            Assert.True(b.OnPress.Count >= 2, b.ToString());
            Assert.Equal(nameof(levelSelection.PlayAudio), b.OnPress[0].Method.Name);
            Assert.IsType<levelSelection>(b.OnPress[0].Target);
        }
    }

    [Fact]
    public void The_menu_opens_on_the_main_panel_with_every_other_panel_and_both_tractors_hidden()
    {
        using var m = new MenuDriver();
        Assert.True(m.Active("Canvas/Main"));
        foreach (string p in (string[])["Canvas/Mission", "Canvas/Levels", "Canvas/Tractors", "Canvas/Loading", "Tractor1", "Tractor2"])
        {
            Assert.False(m.Active(p), p);
        }
        Assert.Equal(14, m.Menu.b.Length);
        Assert.Null(m.Runtime.FindPath("AdsManager")?.Get<levelSelection>());
    }
}
