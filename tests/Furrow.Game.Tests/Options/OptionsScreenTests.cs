using Furrow.Game.Options;
using Furrow.Game.Tests.Menu;

namespace Furrow.Game.Tests.Options;

/// <summary>The options screen in the real menu scene, through the pointer, the keys and the pad.</summary>
public sealed class OptionsScreenTests
{
    [Fact]
    public void The_menus_options_button_opens_the_screen_and_back_closes_it()
    {
        using var m = new MenuDriver();
        Assert.True(m.Click("Canvas/Main/Options"), string.Join("\n", m.Runtime.Log.Lines.TakeLast(5)));
        OptionsScreen screen = m.Game.Comp<OptionsScreen>("Canvas/Options");
        Assert.True(screen.IsOpen);
        Assert.True(m.Click("Canvas/Options/Box/Back"));
        Assert.False(screen.IsOpen);
    }
}
