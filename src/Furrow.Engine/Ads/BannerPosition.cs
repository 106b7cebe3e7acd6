/*
 * Names the screen edge or corner that a BannerView keeps from its creation.
 */
namespace Furrow.Engine.Ads;

public enum BannerPosition
{
    Top,
    TopLeft,
    TopRight,
    Bottom,
    BottomLeft,
    BottomRight,
}
