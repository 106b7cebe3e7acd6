#pragma warning disable IDE1006, CS8981 // scene data names this class (all lower case) and its fields
using Furrow.Engine.Core;
using Furrow.Game.Ads;

namespace Furrow.Game.Level;

/// <summary>A volume around the load: a body tagged "droping" leaving it ends the level with a fail panel of its own.</summary>
public sealed class drop : Component
{
    public SceneObject? nextcarefull;
    public SceneObject? alllevels;
    public SceneObject? failpanel;

    /// <summary>Game time at which the load left the volume, or -1 (read by the drop panel's advice).</summary>
    public double DroppedAt { get; private set; } = -1;

    protected override void OnTriggerLeave(SceneObject other)
    {
        if (other.Tag == "droping" && LevelOutcome.Lose(Runtime))
        {
            DroppedAt = Runtime.Time.Now;
            nextcarefull?.SetActive(true);
            alllevels?.SetActive(false);
            StartRoutine(nameof(loading));
        }
    }

    private IEnumerator<Wait> loading()
    {
        yield return Wait.Seconds(2f);
        failpanel?.SetActive(true);
        Runtime.Time.Scale = 0.001f;
        Runtime.Audio.ListenerVolume = 0f;
        AdsScript.instance?.ShowInterstitial();
    }
}
