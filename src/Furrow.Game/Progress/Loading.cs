using Furrow.Engine.Core;
using Furrow.Game.Ads;

namespace Furrow.Game.Progress;

/// <summary>The start-up screen: shows the top-right banner, waits 2 seconds and opens the menu.</summary>
public sealed class Loading : Component
{
    protected override void OnStarted()
    {
        // Whatever the previous scene left (a paused level), the wait must be 2 real seconds.
        Runtime.Time.Scale = 1f;
        // The menu is built on a worker thread during the 2 seconds, so that it comes at once when they are up.
        Runtime.Scenes.BuildAhead("main");
        StartRoutine(nameof(Loadding1), Loadding1());
    }

    private IEnumerator<Wait> Loadding1()
    {
        AdsScript.instance?.ShowTopRighttBanner();
        yield return Wait.Seconds(2f);
        Runtime.Scenes.Load("main");
    }
}
