/*
 * Requests, shows and hides banners in eleven fixed slots plus a single interstitial, all through
 * the runtime's advert layer. OnCreated picks the ids, initialises the layer and requests the top
 * right banner and the interstitial; any other slot stays empty until its Request method is
 * called. A banner takes two calls: Request fills the slot with a hidden view, then Show reveals
 * it. Requests and hides do not read the RemoveAds setting; showing does. The level events all
 * lead to ShowInterstitial, which orders a replacement after each attempt.
 */
#pragma warning disable IDE1006 // the façade keeps the names the rest of the game calls it by
using Furrow.Game.Progress;
using Furrow.Engine.Ads;
using Furrow.Engine.Core;

namespace Furrow.Game.Ads;

/// <summary>
/// The advert façade: the only component that talks to advertising. It lives from the first scene to the end of the
/// process and is reached through <see cref="instance"/>. Every show reads "RemoveAds" and does nothing when it is 1.
/// </summary>
public sealed class AdsScript : Component
{
    public const string TestAppId = "ca-app-pub-3940256099942544~3347511713";
    public const string TestBannerId = "ca-app-pub-3940256099942544/6300978111";
    public const string TestInterstitialId = "ca-app-pub-3940256099942544/1033173712";

    /// <summary>The shared façade, set by the newest one created.</summary>
    public static AdsScript? instance;

    /// <summary>
    /// Read once, in OnCreated, so it must be set before then; a later change does not alter the
    /// ids already chosen.
    /// </summary>
    public bool isTest;
    /// <summary>
    /// AppId, BannerId and InterstitialID are working values that OnCreated overwrites from the
    /// test constants or the Main fields. A live id therefore belongs in the matching Main field;
    /// one entered here is lost.
    /// </summary>
    public string AppId = "";
    public string BannerId = "";
    public string InterstitialID = "";
    public string MainAppId = "";
    public string MainBannerId = "";
    public string MainInterstitialID = "";
    public string AdsGameId = "";

    /// <summary>
    /// Each slot is null until its Request method has run, and showing or hiding a null slot does
    /// nothing.
    /// </summary>
    public BannerView? SmartBanner;
    public BannerView? TopLeftBanner;
    public BannerView? TopRightBanner;
    public BannerView? TopRightLargeBanner;
    public BannerView? TopCenterBanner;
    public BannerView? BottomLeftBanner;
    public BannerView? BottomLeftLargeBanner;
    public BannerView? BottomRightBanner;
    public BannerView? BottomRightLargeBanner;
    public BannerView? BottomCenterBanner;
    public BannerView? TopLeftLargeBanner;

    public InterstitialAd? Interstitial;

    private AdvertLayer Sdk => Runtime.Ads;

    /// <summary>
    /// Read afresh on every use, so a changed setting counts from the next show without a restart.
    /// Only the value 1 removes adverts.
    /// </summary>
    private bool AdsRemoved => SettingKeys.RemoveAds.Read(Runtime) == 1;

    // A runtime that is torn down (tests, tools) does not hand its façade on to the next one.
    protected override void OnDestroyed()
    {
        // A newer façade may have taken over the shared reference: if A is created and then B,
        // destroying A must leave B in place.
        if (instance == this)
        {
            instance = null;
        }
    }

    protected override void OnCreated()
    {
        instance = this;
        Object.KeepAlive = true;
        // The ids have to be settled before the calls below, since initialising and both requests
        // read them from these fields.
        if (isTest)
        {
            BannerId = TestBannerId;
            InterstitialID = TestInterstitialId;
            AppId = TestAppId;
        }
        else
        {
            BannerId = MainBannerId;
            InterstitialID = MainInterstitialID;
            AppId = MainAppId;
        }
        Sdk.Initialise(AppId);
        RequestTopRightBanner();
        RequestInterstitial();
        // There is no test variant of this id; the second network is told about test mode by the
        // flag instead.
        Sdk.InitialiseSecondNetwork(AdsGameId, isTest);
    }

    // Banner requests: a new hidden view in the slot; an earlier view is left as it was.

    private BannerView Request(BannerSize size, BannerPosition position)
    {
        BannerView view = Sdk.CreateBanner(BannerId, size, position);
        // Loading starts at once, but the view is hidden straight after, so that it appears only
        // through Show, where the setting is checked.
        view.Load(AdRequest.Plain());
        view.Hide();
        return view;
    }

    private void Show(BannerView? view)
    {
        if (AdsRemoved)
        {
            return;
        }
        view?.Show();
    }

    /// <summary>
    /// Works whatever the setting says, so a banner already on screen can still be taken down once
    /// adverts are removed.
    /// </summary>
    private static void Hide(BannerView? view) => view?.Hide();

    public void RequestSmartBanner() => SmartBanner = Request(BannerSize.Smart, BannerPosition.Top);
    public void RequestTopLeftBanner() => TopLeftBanner = Request(BannerSize.Standard, BannerPosition.TopLeft);
    public void RequestTopRightBanner() => TopRightBanner = Request(BannerSize.Standard, BannerPosition.TopRight);
    public void RequestTopCenterBanner() => TopCenterBanner = Request(BannerSize.Standard, BannerPosition.Top);
    public void RequestBottomLeftBanner() => BottomLeftBanner = Request(BannerSize.Standard, BannerPosition.BottomLeft);
    public void RequestBottomRightBanner() => BottomRightBanner = Request(BannerSize.Standard, BannerPosition.BottomRight);
    public void RequestBottomCenterBanner() => BottomCenterBanner = Request(BannerSize.Standard, BannerPosition.Bottom);
    public void RequestTopLeftLargeBanner() => TopLeftLargeBanner = Request(BannerSize.MediumRectangle, BannerPosition.TopLeft);
    public void RequestTopRightLargeBanner() => TopRightLargeBanner = Request(BannerSize.MediumRectangle, BannerPosition.TopRight);
    public void RequestBottomLeftLargeBanner() => BottomLeftLargeBanner = Request(BannerSize.MediumRectangle, BannerPosition.BottomLeft);
    public void RequestBottomRightLargeBanner() => BottomRightLargeBanner = Request(BannerSize.MediumRectangle, BannerPosition.BottomRight);

    public void ShowSmartBanner() => Show(SmartBanner);
    public void ShowTopLeftBanner() => Show(TopLeftBanner);
    public void ShowTopRighttBanner() => Show(TopRightBanner);
    public void ShowTopCentertBanner() => Show(TopCenterBanner);
    public void ShowBottomLeftBanner() => Show(BottomLeftBanner);
    public void ShowBottomRighttBanner() => Show(BottomRightBanner);
    public void ShowBottomCentertBanner() => Show(BottomCenterBanner);
    public void ShowTopLeftLargeBanner() => Show(TopLeftLargeBanner);
    public void ShowTopRightLargeBanner() => Show(TopRightLargeBanner);
    public void ShowBottomLeftLargeBanner() => Show(BottomLeftLargeBanner);
    public void ShowBottomRightLargeBanner() => Show(BottomRightLargeBanner);

    public void HideSmartBanner() => Hide(SmartBanner);
    public void HideTopLeftBanner() => Hide(TopLeftBanner);
    public void HideTopRightBanner() => Hide(TopRightBanner);
    public void HideTopCenterBanner() => Hide(TopCenterBanner);
    public void HideBottomLeftBanner() => Hide(BottomLeftBanner);
    public void HideBottomRightBanner() => Hide(BottomRightBanner);
    public void HideBottomCenterBanner() => Hide(BottomCenterBanner);
    public void HideTopLeftLargeBanner() => Hide(TopLeftLargeBanner);
    public void HideTopRightLargeBanner() => Hide(TopRightLargeBanner);
    public void HideBottomLeftLargeBanner() => Hide(BottomLeftLargeBanner);
    public void HideBottomRightLargeBanner() => Hide(BottomRightLargeBanner);

    public void RequestInterstitial()
    {
        // The field moves to the new handle before loading begins, so the readiness test in
        // ShowInterstitial always concerns the latest request.
        Interstitial = Sdk.CreateInterstitial(InterstitialID);
        Interstitial.Load(AdRequest.Plain());
    }

    /// <summary>Shows the interstitial if it is ready, then always requests the next one; nothing at all with adverts removed.</summary>
    public void ShowInterstitial()
    {
        if (AdsRemoved)
        {
            return;
        }
        if (Interstitial is not null && Interstitial.IsLoaded())
        {
            Interstitial.Show();
        }
        RequestInterstitial();
    }

    /// <summary>
    /// Completing, pausing and failing a level behave alike, and each call also orders the next
    /// interstitial through ShowInterstitial.
    /// </summary>
    public void LevelComplete()
    {
        if (!AdsRemoved)
        {
            ShowInterstitial();
        }
    }

    public void LevelPause()
    {
        if (!AdsRemoved)
        {
            ShowInterstitial();
        }
    }

    public void LevelFail()
    {
        if (!AdsRemoved)
        {
            ShowInterstitial();
        }
    }

    /// <summary>Destroys the current interstitial while "RemoveAD" is 0; the handle stays until the next request.</summary>
    public void DestroyInterstitial()
    {
        if (SettingKeys.RemoveAD.Read(Runtime) == 0)
        {
            Interstitial?.Destroy();
        }
    }

    /// <summary>
    /// Repeats the two requests made in OnCreated with the ids chosen there; the other ten banner
    /// slots are not touched.
    /// </summary>
    public void LoadAllAds()
    {
        RequestTopRightBanner();
        RequestInterstitial();
    }

    /// <summary>
    /// Hides all eleven slots but keeps their views and leaves the setting and the interstitial
    /// alone, so a later Show can bring a banner back unless RemoveAds is 1.
    /// </summary>
    public void RemoveAllAds()
    {
        HideSmartBanner();
        HideTopLeftBanner();
        HideTopRightBanner();
        HideTopCenterBanner();
        HideBottomLeftBanner();
        HideBottomRightBanner();
        HideBottomCenterBanner();
        HideTopLeftLargeBanner();
        HideTopRightLargeBanner();
        HideBottomLeftLargeBanner();
        HideBottomRightLargeBanner();
    }
}
