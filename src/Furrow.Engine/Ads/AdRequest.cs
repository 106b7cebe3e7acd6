namespace Furrow.Engine.Ads;

/// <summary>A plain advert request: no keywords, no targeting, no test devices.</summary>
public sealed class AdRequest
{
    public static AdRequest Plain() => new();
}
