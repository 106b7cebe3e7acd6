namespace Furrow.Engine.Ads;

/// <summary>A banner placed on screen by the advert layer: it loads in the background and shows only when asked.</summary>
public sealed class BannerView
{
    internal BannerView(AdvertLayer layer, string unitId, BannerSize size, BannerPosition position, int serial)
    {
        Layer = layer;
        UnitId = unitId;
        Size = size;
        Position = position;
        Serial = serial;
    }

    internal AdvertLayer Layer { get; }

    public string UnitId { get; }

    public BannerSize Size { get; }

    public BannerPosition Position { get; }

    public int Serial { get; }

    public bool IsVisible { get; private set; }

    public AdLoadState State { get; internal set; } = AdLoadState.NotRequested;

    /// <summary>The content once filled; a failed or unfinished load shows an empty frame.</summary>
    public HouseAdvert? Content { get; internal set; }

    internal double ReadyAt { get; set; }

    internal bool WillFail { get; set; }

    /// <summary>Starts fetching in the background and returns at once.</summary>
    public void Load(AdRequest request) => Layer.BeginLoad(this);

    public void Show() => IsVisible = true;

    public void Hide() => IsVisible = false;

    /// <summary>Size in density-independent pixels for a screen of this width.</summary>
    public (float Width, float Height) PixelSize(float screenWidth, float screenHeight) => Size switch
    {
        BannerSize.MediumRectangle => (300f, 250f),
        BannerSize.Smart => (screenWidth, screenHeight > 720f ? 90f : 50f),
        _ => (320f, 50f),
    };
}
