#pragma warning disable IDE1006 // scene data names these fields
using Furrow.Game.Progress;
using Furrow.Engine.Core;
using Furrow.Game.Ads;

namespace Furrow.Game.Level;

/// <summary>On a body that finishes a level by reaching a finish volume tagged "CubeFinish"; runs its own win sequence.</summary>
public sealed class LevelComplete : Component
{
    public SceneObject? CompletePanel;
    public SceneObject? NextBtn;

    /// <summary>The last level's index (the level list's last; the generator writes it): its win has no next level.</summary>
    public int LastLevel = int.MaxValue;

    protected override void OnTriggerEnter(SceneObject other)
    {
        Runtime.Log.Write("in trigger check");
        // Win comes last because it marks the level won, so other volumes must be ruled out before
        // it is called.
        if (other.Tag == "CubeFinish" && other.Exists && LevelOutcome.Win(Runtime))
        {
            Runtime.Destroy(other);
            StartRoutine(nameof(Complete));
        }
    }

    private IEnumerator<Wait> Complete()
    {
        Runtime.Audio.ListenerVolume = 0f;
        GamePlay.StopCo = true;
        if (SettingKeys.Level.Read(Runtime) >= LastLevel)
        {
            NextBtn?.SetActive(false);
        }
        if (SettingKeys.MissionCheck.Read(Runtime) == SettingKeys.Level.Read(Runtime))
        {
            SettingKeys.MissionCheck.Write(Runtime, SettingKeys.Level.Read(Runtime) + 1);
            Runtime.Log.Write(SettingKeys.MissionCheck.Read(Runtime) + " is the next mission ");
            yield return Wait.Seconds(3f);
        }
        CompletePanel?.SetActive(true);
        yield return Wait.Seconds(1f);
        AdsScript.instance?.ShowInterstitial();
        Runtime.Time.Scale = 0.0001f;
    }
}
