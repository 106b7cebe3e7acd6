using Furrow.Engine.Ads;

// In the runtime's namespace so that every user of a runtime sees this without another using.
namespace Furrow.Engine.Core;

/// <summary>The advert layer of a runtime.</summary>
public static class RuntimeAds
{
    extension(Runtime runtime)
    {
        public AdvertLayer Ads => runtime.Service<AdvertLayer>();
    }
}
