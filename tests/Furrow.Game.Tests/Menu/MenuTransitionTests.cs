/*
 * Follows the menu through its timed changes: the loading panel before a level, the advert pause
 * that returns to a panel, and the state the menu sets on opening. Deadlines are mostly tested
 * from both sides, by stopping just short and then running just past them. Values are stored
 * before the menu is built, or changed through beforeMenu when the advert façade must already
 * exist. The link tests need no waiting: they read what the application object recorded.
 */
using Furrow.Engine.Core;

namespace Furrow.Game.Tests.Menu;

public class MenuTransitionTests
{
    /// <summary>
    /// With RemoveAds at 1 no interstitial comes up on the way into the level; at 0 exactly one
    /// does.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    public void Start_shows_the_loading_panel_for_three_seconds_then_loads_the_level(int removeAds, int interstitials)
    {
        using var m = new MenuDriver(s => s.WriteInt("RemoveAds", removeAds));
        m.Game.RealSeconds(1); // let the first interstitial finish loading
        m.OpenLevels();
        m.Click(MenuDriver.LevelPath(0));
        // The count runs from here, so an interstitial shown earlier would not be taken for this
        // one.
        int shownBefore = m.Runtime.Ads.InterstitialsShown;
        m.Click("Canvas/Tractors/Start");
        Assert.Contains("Loading", m.Runtime.Log.Lines);
        Assert.True(m.Active("Canvas/Loading"));
        // The level scene is built behind the panel.
        Assert.Equal("Gameplay", m.Runtime.Scenes.BuildingAhead);
        Assert.False(m.Active("Canvas/Tractors"));
        Assert.False(m.Active("Tractor1"));
        Assert.False(m.Active("Tractor2"));

        // 2.85 s is just under the three seconds; the 0.3 s allowed below then puts the load at
        // about 3.15 s at the latest.
        m.Game.RealSeconds(2.85);
        Assert.Equal("main", m.Runtime.Scenes.CurrentName);
        Assert.DoesNotContain("loading main scene", m.Runtime.Log.Lines);
        Assert.Equal(interstitials, m.Runtime.Ads.InterstitialsShown - shownBefore);

        m.Game.UntilReal(() => m.Runtime.Scenes.CurrentName == "Gameplay", 0.3, "the level scene loads");
        Assert.Contains("loading main scene", m.Runtime.Log.Lines);
        Assert.Contains("scene 'Gameplay' loaded", m.Runtime.Log.Lines);
        Assert.Null(m.Runtime.Scenes.BuildingAhead);
    }

    [Fact]
    public void AdShow_returns_to_the_panel_it_left_after_a_second_and_a_half()
    {
        using var m = new MenuDriver();
        m.OpenLevels();
        m.Menu.AdShow();
        Assert.True(m.Active("Canvas/Loading"));
        m.Game.RealSeconds(1.4);
        Assert.True(m.Active("Canvas/Loading"));
        // 1.4 + 0.15 makes 1.55 s, just past the second and a half.
        m.Game.RealSeconds(0.15);
        Assert.False(m.Active("Canvas/Loading"));
        Assert.True(m.Active("Canvas/Levels"));
        Assert.False(m.Active("Canvas/Main"));
        Assert.False(m.Active("Canvas/Mission"));
        Assert.False(m.Active("Canvas/Tractors"));
        Assert.Equal("main", m.Runtime.Scenes.CurrentName);
    }

    [Fact]
    public void LoaddingAD2_opens_the_tractor_panel_on_the_first_tractor_and_leaves_Level_alone()
    {
        using var m = new MenuDriver(s =>
        {
            // Neither value is 0, so the end of the test can tell that CarNo was reset to 0 while
            // Level was left at 4.
            s.WriteInt("Level", 4);
            s.WriteInt("CarNo", 1);
        });
        m.Object("Tractor2").SetActive(true); // not its business: it stays as it was
        Assert.NotNull(m.Menu.StartRoutine("LoaddingAD2"));
        Assert.True(m.Active("Canvas/Loading"));
        m.Game.RealSeconds(1.55);
        Assert.False(m.Active("Canvas/Loading"));
        Assert.True(m.Active("Canvas/Tractors"));
        Assert.True(m.Active("Tractor1"));
        Assert.True(m.Active("Tractor2"));
        Assert.True(m.Active("Canvas/Tractors/Next"));
        Assert.False(m.Active("Canvas/Tractors/Back"));
        Assert.Equal(0, m.Store.ReadInt("CarNo"));
        Assert.Equal(4, m.Store.ReadInt("Level"));
    }

    [Fact]
    public void The_menu_starts_at_time_scale_1_and_shows_the_top_right_banner()
    {
        // beforeMenu runs after the loading scene, so AdsScript.instance is set by then. The
        // near-zero scale and the hidden banner are both states that opening the menu has to undo.
        using var m = new MenuDriver(beforeMenu: r =>
        {
            r.Time.Scale = 0.0001f;
            Furrow.Game.Ads.AdsScript.instance!.HideTopRightBanner();
        });
        Assert.Equal(1f, m.Runtime.Time.Scale);
        Assert.True(Furrow.Game.Ads.AdsScript.instance!.TopRightBanner!.IsVisible);
    }

    /// <summary>
    /// Three links with other schemes and one text that is no link: each is refused, and the log
    /// line keeps the text as given.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.org/x")]
    [InlineData("not a link")]
    public void Only_web_links_are_opened(string url)
    {
        using var m = new MenuDriver();
        m.Menu.OpenUrl(url);
        Assert.Empty(m.Runtime.Application.OpenedUrls);
        Assert.Contains(m.Runtime.Log.Lines, l => l.Contains("ignored link", StringComparison.Ordinal) && l.Contains(url, StringComparison.Ordinal));
    }

    [Fact]
    public void The_web_button_opens_its_https_link_and_Quit_asks_the_game_to_end()
    {
        using var m = new MenuDriver();
        m.Click("Canvas/Main/Website");
        string opened = Assert.Single(m.Runtime.Application.OpenedUrls);
        Assert.StartsWith("https://", opened, StringComparison.Ordinal);
        Assert.False(m.Runtime.Application.QuitRequested);
        m.Click("Canvas/Main/Quit");
        Assert.True(m.Runtime.Application.QuitRequested);
    }
}
