/*
 * Runs the "Loading" scene in a headless game and checks when it gives way to the "main" scene.
 * Two tests look shortly before and shortly after the two-second mark, with and without the
 * banner. The other enters the screen while game time almost stands still. Waits are stepped in
 * real seconds, so the results do not hang on the time scale.
 */
using Furrow.Engine.Core;
using Furrow.Game.Ads;
using Furrow.Testing;

namespace Furrow.Game.Files.Tests.Progress;

public class LoadingScreenTests
{
    [Fact]
    public void The_game_starts_in_loading_shows_the_banner_and_opens_the_menu_after_two_seconds()
    {
        using var g = TestHost.Game();
        g.LoadScene("Loading");
        g.Frames(1);
        Assert.NotNull(AdsScript.instance);
        Assert.True(AdsScript.instance!.TopRightBanner!.IsVisible);
        g.RealSeconds(1.9);
        Assert.Equal("Loading", g.Runtime.Scenes.CurrentName);
        // With the first frame this makes about 2.05 seconds, so the change must fall between 1.9
        // and that.
        g.RealSeconds(0.15);
        Assert.Equal("main", g.Runtime.Scenes.CurrentName);
        // The facade outlives the loading scene.
        Assert.False(AdsScript.instance.Object.IsDestroyed);
        Assert.Contains("scene 'main' loaded", g.Runtime.Log.Lines);
    }

    [Fact]
    public void Arriving_from_a_paused_level_still_moves_on_to_the_menu_after_two_seconds()
    {
        using var g = TestHost.Game();
        g.LoadScene("Loading");
        g.RealSeconds(2.1);
        // At this scale two game seconds would last 20,000 real ones, so a wait in scaled time
        // would fail here.
        g.Runtime.Time.Scale = 0.0001f;
        g.Runtime.Scenes.Load("Loading");
        // The scene changes at the end of this frame; the screen starts at the beginning of the next.
        g.Frames(2);
        Assert.Equal("Loading", g.Runtime.Scenes.CurrentName);
        Assert.Equal(1f, g.Runtime.Time.Scale);
        g.RealSeconds(2.05);
        Assert.Equal("main", g.Runtime.Scenes.CurrentName);
    }

    [Fact]
    public void With_adverts_removed_the_screen_still_waits_its_two_seconds_without_a_banner()
    {
        using var g = TestHost.Game();
        g.Runtime.Settings.WriteInt("RemoveAds", 1);
        g.LoadScene("Loading");
        g.Frames(1);
        Assert.False(AdsScript.instance!.TopRightBanner!.IsVisible);
        g.RealSeconds(1.9);
        Assert.Equal("Loading", g.Runtime.Scenes.CurrentName);
        g.RealSeconds(0.15);
        Assert.Equal("main", g.Runtime.Scenes.CurrentName);
    }
}
