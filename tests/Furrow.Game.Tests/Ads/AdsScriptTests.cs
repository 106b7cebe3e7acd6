/*
 * Checks the game's advert component against the engine's recording advert layer. Start writes the
 * RemoveAds setting, loads a one-object scene from the Facade text, runs a frame and returns the
 * host with the static AdsScript.instance. Tests then call the component's show, hide, request and
 * destroy methods and read the results from its slots and from Runtime.Ads. Loads take time even
 * in the deterministic layer, so a test that needs a loaded interstitial calls Settle first.
 */
using Furrow.Engine.Ads;
using Furrow.Engine.Core;
using Furrow.Game.Ads;
using Furrow.Testing;

namespace Furrow.Game.Tests.Ads;

public class AdsScriptTests
{
    private const string Facade = """
        { "objects": [ { "name": "Ads", "components": [ {
          "type": "AdsScript", "isTest": false, "MainAppId": "app-1", "MainBannerId": "banner-1",
          "MainInterstitialID": "inter-1", "AdsGameId": "game-1" } ] } ] }
        """;

    /// <summary>
    /// The caller owns the returned host and must dispose it, which each test does through its
    /// using declaration.
    /// </summary>
    private static (TestHost, AdsScript) Start(int removeAds = 0, bool isTest = false)
    {
        var g = TestHost.Game();
        // Written before the scene loads, so the component finds the setting in place from its
        // creation on.
        g.Runtime.Settings.WriteInt("RemoveAds", removeAds);
        // The switch to test mode is a plain text replacement, so it works only while Facade
        // spells the pair exactly as "isTest": false, spacing included.
        Assert.True(g.Runtime.ReplaceSceneFromText("ads", isTest ? Facade.Replace("\"isTest\": false", "\"isTest\": true") : Facade));
        g.Frames(1);
        return (g, AdsScript.instance!);
    }

    /// <summary>Lets the deterministic layer finish its loads.</summary>
    private static void Settle(TestHost g) => g.RealSeconds(AdvertLayer.DeterministicLoadSeconds + 0.1);

    [Fact]
    public void Creation_initialises_both_networks_and_loads_a_hidden_banner_and_an_interstitial_even_with_adverts_removed()
    {
        var (g, ads) = Start(removeAds: 1);
        using var _ = g;
        Assert.Same(ads, AdsScript.instance);
        Assert.True(ads.Object.KeepAlive);
        Assert.Equal(["app-1"], g.Runtime.Ads.Initialisations);
        Assert.Equal([("game-1", false)], g.Runtime.Ads.SecondNetworkInitialisations);
        Assert.Equal("banner-1", ads.TopRightBanner!.UnitId);
        Assert.Equal(BannerPosition.TopRight, ads.TopRightBanner.Position);
        Assert.False(ads.TopRightBanner.IsVisible);
        Assert.Single(g.Runtime.Ads.Interstitials);
        // The load is left to finish first, so the shows below stay silent because of the setting
        // and not because nothing was ready.
        Settle(g);
        ads.ShowTopRighttBanner();
        ads.ShowInterstitial();
        ads.LevelPause();
        Assert.False(ads.TopRightBanner.IsVisible);
        Assert.Null(g.Runtime.Ads.Overlay);
        // Silenced: no new request either.
        Assert.Single(g.Runtime.Ads.Interstitials);
    }

    /// <summary>
    /// Together with the value 1 in the test above, these cases pin an exact comparison with 1:
    /// neither another positive number nor a negative one silences adverts.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(-1)]
    public void Any_value_but_one_lets_adverts_show(int removeAds)
    {
        var (g, ads) = Start(removeAds);
        using var _ = g;
        Settle(g);
        ads.ShowTopRighttBanner();
        Assert.True(ads.TopRightBanner!.IsVisible);
        ads.ShowInterstitial();
        Assert.NotNull(g.Runtime.Ads.Overlay);
    }

    [Fact]
    public void Test_identifiers_replace_the_release_ones_and_the_second_network_runs_in_test_mode()
    {
        var (g, ads) = Start(isTest: true);
        using var _ = g;
        Assert.Equal(AdsScript.TestAppId, ads.AppId);
        Assert.Equal(AdsScript.TestBannerId, ads.BannerId);
        Assert.Equal(AdsScript.TestInterstitialId, ads.InterstitialID);
        Assert.Equal([AdsScript.TestAppId], g.Runtime.Ads.Initialisations);
        Assert.Equal([("game-1", true)], g.Runtime.Ads.SecondNetworkInitialisations);
    }

    [Fact]
    public void Two_quick_shows_show_once_and_leave_a_fresh_request_each_time()
    {
        var (g, ads) = Start();
        using var _ = g;
        Settle(g);
        InterstitialAd first = ads.Interstitial!;
        ads.ShowInterstitial();
        Assert.Same(first, g.Runtime.Ads.Overlay);
        g.Runtime.Ads.Close();
        InterstitialAd second = ads.Interstitial!;
        Assert.NotSame(first, second);
        // No Settle comes between the two shows, so the second request is not loaded yet: nothing
        // appears, but the request is still replaced by a new one.
        ads.ShowInterstitial();
        Assert.Null(g.Runtime.Ads.Overlay);
        Assert.Equal(1, g.Runtime.Ads.InterstitialsShown);
        Assert.NotSame(second, ads.Interstitial);
        // One request from creation and one for each of the two shows.
        Assert.Equal(3, g.Runtime.Ads.Interstitials.Count);
    }

    [Fact]
    public void Remove_ad_guards_only_the_destroy_and_remove_ads_only_the_shows()
    {
        var (g, ads) = Start();
        using var _ = g;
        // RemoveAD and RemoveAds are separate keys. With RemoveAD at 1 the destroy does nothing,
        // yet the show still works because RemoveAds is 0.
        g.Runtime.Settings.WriteInt("RemoveAD", 1);
        Settle(g);
        ads.DestroyInterstitial();
        Assert.True(ads.Interstitial!.IsLoaded());
        ads.ShowInterstitial();
        Assert.NotNull(g.Runtime.Ads.Overlay);
        g.Runtime.Ads.Close();
        g.Runtime.Settings.WriteInt("RemoveAD", 0);
        InterstitialAd current = ads.Interstitial!;
        ads.DestroyInterstitial();
        Assert.Equal(AdLoadState.Destroyed, current.State);
        // Destroying changes the advert's state but leaves the same object in the slot.
        Assert.Same(current, ads.Interstitial);
    }

    [Fact]
    public void Remove_all_ads_with_only_the_top_right_slot_requested_hides_that_one_banner()
    {
        var (g, ads) = Start();
        using var _ = g;
        ads.ShowTopRighttBanner();
        ads.RemoveAllAds();
        Assert.False(ads.TopRightBanner!.IsVisible);
        Assert.Null(ads.SmartBanner);
        Assert.Single(g.Runtime.Ads.Banners);
        // The banner was hidden and not destroyed, so the same view can be shown again.
        ads.ShowTopRighttBanner();
        Assert.True(ads.TopRightBanner.IsVisible);
    }

    [Fact]
    public void A_re_requested_slot_leaves_its_old_view_on_screen_out_of_reach_of_hide()
    {
        var (g, ads) = Start();
        using var _ = g;
        ads.ShowTopRighttBanner();
        // Kept here because LoadAllAds puts a new view in the slot, and hiding afterwards reaches
        // only that new view.
        BannerView old = ads.TopRightBanner!;
        ads.LoadAllAds();
        Assert.NotSame(old, ads.TopRightBanner);
        Assert.False(ads.TopRightBanner!.IsVisible);
        ads.HideTopRightBanner();
        Assert.True(old.IsVisible);
        Assert.Equal(2, g.Runtime.Ads.Banners.Count);
    }

    [Fact]
    public void Every_slot_has_its_size_and_position_and_shows_only_after_its_request()
    {
        var (g, ads) = Start();
        using var _ = g;
        // Showing a slot that was not requested is a silent no-op and creates no view.
        ads.ShowBottomRighttBanner();
        Assert.Null(ads.BottomRightBanner);
        ads.RequestSmartBanner();
        ads.RequestBottomRightLargeBanner();
        ads.RequestBottomCenterBanner();
        Assert.Equal((BannerSize.Smart, BannerPosition.Top), (ads.SmartBanner!.Size, ads.SmartBanner.Position));
        Assert.Equal((BannerSize.MediumRectangle, BannerPosition.BottomRight), (ads.BottomRightLargeBanner!.Size, ads.BottomRightLargeBanner.Position));
        ads.ShowBottomCentertBanner();
        Assert.True(ads.BottomCenterBanner!.IsVisible);
        // The medium rectangle keeps 300 by 250 on this screen, while the smart banner takes the
        // full width of 1280.
        Assert.Equal((300f, 250f), ads.BottomRightLargeBanner.PixelSize(1280, 720));
        Assert.Equal((1280f, 50f), ads.SmartBanner.PixelSize(1280, 720));
    }

    [Fact]
    public void A_second_facade_takes_over_the_instance_and_the_first_keeps_its_banner_on_screen()
    {
        var (g, first) = Start();
        using var _ = g;
        first.ShowTopRighttBanner();
        Assert.True(g.Runtime.ReplaceSceneFromText("again", Facade));
        g.Frames(1);
        Assert.NotSame(first, AdsScript.instance);
        // The first object outlives the scene change, so its banner stays up although the static
        // instance now points at the second.
        Assert.False(first.Object.IsDestroyed);
        Assert.True(first.TopRightBanner!.IsVisible);
        Assert.Equal(2, g.Runtime.Ads.Initialisations.Count);
    }
}
