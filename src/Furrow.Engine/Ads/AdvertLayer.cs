using Furrow.Engine.Core;

namespace Furrow.Engine.Ads;

/// <summary>
/// The local advert layer that stands in for a mobile advertising SDK and a second network. Adverts load in the
/// background on real time after a short delay and sometimes fail to fill, exactly as callers of a real SDK must
/// expect; filled adverts show house content made here. Nothing touches the network.
/// The interstitial overlay lives on the layer, not in a scene, so it stays open across scene changes.
/// </summary>
public sealed class AdvertLayer : IRuntimeSystem
{
    private readonly Runtime _runtime;
    private readonly bool _deterministic;
    private readonly Random _random;
    private readonly List<BannerView> _banners = [];
    private readonly List<InterstitialAd> _loading = [];
    private int _serial;
    private double _now;

    public AdvertLayer(Runtime runtime, bool deterministic, int? seed)
    {
        _runtime = runtime;
        _deterministic = deterministic;
        _random = seed is int s ? new Random(s) : new Random();
    }

    /// <summary>Seconds a load takes in the deterministic variant.</summary>
    public const float DeterministicLoadSeconds = 0.5f;

    /// <summary>Application identifiers the layer was initialised with, in order.</summary>
    public List<string> Initialisations { get; } = [];

    /// <summary>The second network's initialisations: game identifier and test mode.</summary>
    public List<(string GameId, bool TestMode)> SecondNetworkInitialisations { get; } = [];

    /// <summary>Every banner view ever created (views are never released).</summary>
    public IReadOnlyList<BannerView> Banners => _banners;

    /// <summary>Every interstitial ever created, in order.</summary>
    public List<InterstitialAd> Interstitials { get; } = [];

    /// <summary>The interstitial on screen, or null.</summary>
    public InterstitialAd? Overlay { get; private set; }

    /// <summary>Real seconds the overlay has been open.</summary>
    public float OverlayOpenFor { get; private set; }

    public int InterstitialsShown { get; private set; }

    /// <summary>Share of loads that fail to fill in the ordinary variant.</summary>
    public float FailureRate { get; set; } = 0.1f;

    public void Initialise(string appId) => Initialisations.Add(appId);

    public void InitialiseSecondNetwork(string gameId, bool testMode) => SecondNetworkInitialisations.Add((gameId, testMode));

    public BannerView CreateBanner(string unitId, BannerSize size, BannerPosition position)
    {
        var view = new BannerView(this, unitId, size, position, ++_serial);
        _banners.Add(view);
        return view;
    }

    public InterstitialAd CreateInterstitial(string unitId)
    {
        var ad = new InterstitialAd(this, unitId, ++_serial);
        Interstitials.Add(ad);
        return ad;
    }

    internal void BeginLoad(BannerView view)
    {
        view.State = AdLoadState.Loading;
        view.ReadyAt = _now + LoadDelay();
        view.WillFail = WillFail();
    }

    internal void BeginLoad(InterstitialAd ad)
    {
        if (ad.State == AdLoadState.Destroyed)
        {
            return;
        }
        ad.State = AdLoadState.Loading;
        ad.ReadyAt = _now + LoadDelay();
        ad.WillFail = WillFail();
        if (!_loading.Contains(ad))
        {
            _loading.Add(ad);
        }
    }

    internal void Forget(InterstitialAd ad)
    {
        _loading.Remove(ad);
        if (Overlay == ad)
        {
            Close();
        }
    }

    internal void Open(InterstitialAd ad)
    {
        if (!ad.IsLoaded())
        {
            return;
        }
        ad.TimesShown++;
        InterstitialsShown++;
        Overlay = ad;
        OverlayOpenFor = 0f;
        // A shown interstitial is used up, as with a real SDK.
        ad.State = AdLoadState.NotRequested;
        _runtime.Interface.Blocked = true;
    }

    /// <summary>Closes the overlay (its close control, or Escape).</summary>
    public void Close()
    {
        Overlay = null;
        _runtime.Interface.Blocked = false;
    }

    private float LoadDelay() => _deterministic ? DeterministicLoadSeconds : 0.3f + (float)_random.NextDouble() * 1.2f;

    private bool WillFail() => !_deterministic && _random.NextDouble() < FailureRate;

    private HouseAdvert PickContent() => HouseAdvert.All[(_deterministic ? _serial : _random.Next()) % HouseAdvert.All.Length];

    int IRuntimeSystem.Order => SystemOrder.Adverts;

    void IRuntimeSystem.BeginFrame(Clock time) => Update(time.RealDelta);

    /// <summary>Moves the loads on by real time; the overlay closes on Escape.</summary>
    public void Update(float realSeconds)
    {
        _now += realSeconds;
        for (int i = 0; i < _banners.Count; i++)
        {
            BannerView b = _banners[i];
            if (b.State == AdLoadState.Loading && _now >= b.ReadyAt)
            {
                b.State = b.WillFail ? AdLoadState.Failed : AdLoadState.Loaded;
                b.Content = b.WillFail ? null : PickContent();
            }
        }
        for (int i = _loading.Count - 1; i >= 0; i--)
        {
            InterstitialAd ad = _loading[i];
            if (ad.State != AdLoadState.Loading)
            {
                _loading.RemoveAt(i);
                continue;
            }
            if (_now >= ad.ReadyAt)
            {
                ad.State = ad.WillFail ? AdLoadState.Failed : AdLoadState.Loaded;
                ad.Content = ad.WillFail ? null : PickContent();
                _loading.RemoveAt(i);
            }
        }
        if (Overlay is not null)
        {
            OverlayOpenFor += realSeconds;
            if (_runtime.Input.WasPressed(Input.Key.Escape) || _runtime.Input.WasPadPressed(Input.PadButton.East))
            {
                Close();
            }
            else if (_runtime.Input.WasMousePressed(0))
            {
                Click(_runtime.Input.PointerPosition, _runtime.Input.ScreenSize.X);
            }
        }
    }

    /// <summary>The overlay's close control in window pixels (top-right corner), for drawing and for clicks.</summary>
    public UI.PixelRect CloseControl(float screenWidth) => new(screenWidth - 64f, 16f, 48f, 48f);

    /// <summary>A click at a window point while the overlay is open: the close control closes it.</summary>
    public void Click(System.Numerics.Vector2 point, float screenWidth)
    {
        if (Overlay is not null && CloseControl(screenWidth).Contains(point))
        {
            Close();
        }
    }
}
