namespace Furrow.Engine.Ads;

/// <summary>A full-window advert: loaded in the background, shown over everything until its close control is used.</summary>
public sealed class InterstitialAd
{
    internal InterstitialAd(AdvertLayer layer, string unitId, int serial)
    {
        Layer = layer;
        UnitId = unitId;
        Serial = serial;
    }

    internal AdvertLayer Layer { get; }

    public string UnitId { get; }

    public int Serial { get; }

    public AdLoadState State { get; internal set; } = AdLoadState.NotRequested;

    public HouseAdvert? Content { get; internal set; }

    internal double ReadyAt { get; set; }

    internal bool WillFail { get; set; }

    public int TimesShown { get; internal set; }

    public void Load(AdRequest request) => Layer.BeginLoad(this);

    /// <summary>Whether it can be shown now.</summary>
    public bool IsLoaded() => State == AdLoadState.Loaded;

    /// <summary>Opens the overlay when loaded; does nothing otherwise.</summary>
    public void Show() => Layer.Open(this);

    public void Destroy()
    {
        State = AdLoadState.Destroyed;
        Layer.Forget(this);
    }
}
