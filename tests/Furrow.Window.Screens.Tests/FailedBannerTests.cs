using Furrow.Engine.Core;
using Furrow.Engine.Ads;
using Furrow.Testing.Window;

namespace Furrow.Window.Screens.Tests;

/// <summary>
/// A banner that failed to fill draws nothing in the real window (it used to leave an empty grey box for the whole
/// run); one that is loading shows its frame and a filled one its advert.
/// </summary>
public class FailedBannerTests
{
    private const string Scene = """{"objects":[{"name":"Camera","position":[0,2,8],"components":[{"type":"Camera"}]}]}""";

    [WindowFact]
    public void A_banner_that_failed_to_load_draws_nothing_and_a_filled_one_draws()
    {
        using var game = WindowHost.Scene(GetType(), "banner", Scene);
        AdvertLayer ads = game.Runtime.Ads;
        ads.FailureRate = 1f;
        BannerView failing = ads.CreateBanner("top-right", BannerSize.Standard, BannerPosition.TopRight);
        failing.Load(AdRequest.Plain());
        failing.Show();
        game.Backend.DrawNext(2);
        game.Host.Frames(2);
        Assert.Equal(AdLoadState.Loading, failing.State);
        Assert.Equal(1, game.Window.BannersDrawn);
        game.Host.Until(() => failing.State != AdLoadState.Loading, 5, "the banner's load to end");
        Assert.Equal(AdLoadState.Failed, failing.State);
        game.Shot("failed-banner.png");
        Assert.Equal(0, game.Window.BannersDrawn);

        ads.FailureRate = 0f;
        failing.Hide();
        BannerView filled = ads.CreateBanner("top-right-2", BannerSize.Standard, BannerPosition.TopRight);
        filled.Load(AdRequest.Plain());
        filled.Show();
        game.Host.Until(() => filled.State != AdLoadState.Loading, 5, "the second banner's load to end");
        Assert.Equal(AdLoadState.Loaded, filled.State);
        game.Shot("filled-banner.png");
        Assert.Equal(1, game.Window.BannersDrawn);
    }
}
