namespace Furrow.Engine.Ads;

/// <summary>Banner sizes in density-independent pixels.</summary>
public enum BannerSize
{
    /// <summary>320 × 50.</summary>
    Standard,

    /// <summary>300 × 250.</summary>
    MediumRectangle,

    /// <summary>The full screen width; the height follows the screen (50, 90 on tall screens).</summary>
    Smart,
}
