/*
 * Tracks how far an advert's load has got; showing a loaded interstitial returns it to
 * NotRequested.
 */
namespace Furrow.Engine.Ads;

public enum AdLoadState
{
    NotRequested,
    Loading,
    Loaded,
    Failed,
    Destroyed,
}
