using Furrow.Engine.Core;

namespace Furrow.Game.Ghost;

/// <summary>A rematch asked for on the win panel: the next level scene races the player's own best, whatever the stored rival.</summary>
public sealed class RematchRequest
{
    public bool OwnNext;

    public static RematchRequest Of(Runtime runtime)
    {
        RematchRequest? r = runtime.FindService<RematchRequest>();
        if (r is null)
        {
            r = new RematchRequest();
            runtime.AddService(r);
        }
        return r;
    }
}
