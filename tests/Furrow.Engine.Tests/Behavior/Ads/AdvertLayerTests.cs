/*
 * Drives interstitials and banners through loading, showing and closing without a real advert
 * service. Two tests use the layer owned by the test engine's runtime and move it on with real
 * seconds and frames; the last builds its own layer, set to fail, and updates it by hand. An
 * interstitial goes from Load through a wait to Show, and while it is the layer's Overlay the
 * interface is blocked.
 */
using System.Numerics;
using Furrow.Engine.Ads;
using Furrow.Engine.Core;
using Furrow.Engine.Input;
using Furrow.Testing;

namespace Furrow.Engine.Tests.Behavior.Ads;

public class AdvertLayerTests
{
    [Fact]
    public void Loads_finish_in_the_background_on_real_time_even_when_the_game_is_paused()
    {
        using var t = TestHost.Engine();
        t.Load("""{ "objects": [ { "name": "X" } ] }""");
        // Game time nearly stands still: a second of real time is a ten-thousandth of a game
        // second, so a load timed by the game clock would not finish in the wait below.
        t.Runtime.Time.Scale = 0.0001f;
        InterstitialAd ad = t.Runtime.Ads.CreateInterstitial("unit");
        BannerView banner = t.Runtime.Ads.CreateBanner("unit", BannerSize.Standard, BannerPosition.TopRight);
        ad.Load(AdRequest.Plain());
        banner.Load(AdRequest.Plain());
        Assert.False(ad.IsLoaded());
        t.RealSeconds(AdvertLayer.DeterministicLoadSeconds + 0.05);
        Assert.True(ad.IsLoaded());
        Assert.Equal(AdLoadState.Loaded, banner.State);
        Assert.NotNull(banner.Content);
    }

    [Fact]
    public void The_overlay_blocks_the_widgets_survives_a_scene_change_and_closes_by_escape_or_its_close_control()
    {
        using var t = TestHost.Engine();
        t.Load("""{ "objects": [ { "name": "X" } ] }""");
        InterstitialAd ad = t.Runtime.Ads.CreateInterstitial("unit");
        ad.Load(AdRequest.Plain());
        t.RealSeconds(0.6);
        ad.Show();
        Assert.Same(ad, t.Runtime.Ads.Overlay);
        Assert.True(t.Runtime.Interface.Blocked);
        // Showing uses the loaded advert up, which is why Load is called again before the second
        // Show.
        Assert.False(ad.IsLoaded());
        t.Load("""{ "objects": [ { "name": "Y" } ] }""", "next");
        t.Frames(2);
        Assert.Same(ad, t.Runtime.Ads.Overlay);
        // The key is held for one frame so that the update sees it down, then released so it can't
        // close the next overlay.
        t.Runtime.Input.SetKey(Key.Escape, true);
        t.Frames(1);
        t.Runtime.Input.SetKey(Key.Escape, false);
        Assert.Null(t.Runtime.Ads.Overlay);
        Assert.False(t.Runtime.Interface.Blocked);

        ad.Load(AdRequest.Plain());
        t.RealSeconds(0.6);
        ad.Show();
        // The close control's place depends on the screen width, so the click point is asked for
        // and not fixed.
        t.Runtime.Input.PointerPosition = t.Runtime.Ads.CloseControl(t.Runtime.Input.ScreenSize.X).Center;
        t.Runtime.Input.SetMouseButton(0, true);
        t.Frames(1);
        t.Runtime.Input.SetMouseButton(0, false);
        Assert.Null(t.Runtime.Ads.Overlay);
    }

    [Fact]
    public void A_load_that_fails_to_fill_leaves_an_empty_banner_and_an_interstitial_that_never_shows()
    {
        using var t = TestHost.Engine();
        // A failure rate of 1 makes the result independent of the seed.
        var layer = new AdvertLayer(t.Runtime, deterministic: false, seed: 7) { FailureRate = 1f };
        InterstitialAd ad = layer.CreateInterstitial("unit");
        BannerView banner = layer.CreateBanner("unit", BannerSize.Smart, BannerPosition.Top);
        ad.Load(AdRequest.Plain());
        banner.Load(AdRequest.Plain());
        layer.Update(2f);
        Assert.Equal(AdLoadState.Failed, ad.State);
        Assert.Equal(AdLoadState.Failed, banner.State);
        Assert.Null(banner.Content);
        ad.Show();
        Assert.Null(layer.Overlay);
        banner.Show();
        // Show makes even a failed banner count as visible; it merely has no content, and its size
        // is still computed, here the full 1280 wide and 50 high.
        Assert.True(banner.IsVisible);
        Assert.Equal(new Vector2(1280, 50), new Vector2(banner.PixelSize(1280, 720).Width, banner.PixelSize(1280, 720).Height));
    }
}
