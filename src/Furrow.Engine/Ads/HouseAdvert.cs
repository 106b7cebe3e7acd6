/*
 * Holds the fixed adverts from which AdvertLayer fills a banner or interstitial whose load
 * succeeds.
 */
namespace Furrow.Engine.Ads;

/// <summary>What a filled advert shows: locally made house content, never fetched from anywhere.</summary>
public sealed record HouseAdvert(string Headline, string Line, Core.Color Background, Core.Color Accent)
{
    /// <summary>
    /// Indexed by a number modulo the length, so it must not be empty, and in the deterministic
    /// variant order decides the pick: serial 7 gives 7 % 5 = 2, the hay market.
    /// </summary>
    internal static readonly HouseAdvert[] All =
    [
        new("Green Acre Seeds", "Sow more, worry less. Spring catalogue out now.", new(0.16f, 0.42f, 0.20f), new(0.95f, 0.85f, 0.30f)),
        new("Red Barn Paint", "Weatherproof colour for barns and fences.", new(0.55f, 0.12f, 0.10f), new(1f, 0.95f, 0.85f)),
        new("Saturday Hay Market", "Fresh bales every Saturday in the square.", new(0.80f, 0.65f, 0.25f), new(0.25f, 0.15f, 0.05f)),
        new("Furrow Pro Tyres", "Grip in mud, calm on the road.", new(0.15f, 0.17f, 0.22f), new(0.30f, 0.80f, 1f)),
        new("Valley Dairy", "Milk from the farm next door.", new(0.90f, 0.92f, 0.95f), new(0.20f, 0.40f, 0.80f)),
    ];
}
