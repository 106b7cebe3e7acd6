/*
 * Freezes and releases the level through two runtime-wide values, the time scale and the listener
 * volume, and leaves it by loading another scene. PGame and PGameThird set both values, RGame
 * restores them, and OnStarted resets the scale because it outlives a scene load. The two ad
 * routines show a loading panel for two seconds before they change scene, and the three steering
 * methods write the shared control mode.
 */
#pragma warning disable IDE1006 // scene data names these fields and operations
using Furrow.Engine.Core;
using Furrow.Engine.UI;
using Furrow.Engine.Vehicles;
using Furrow.Game.Ads;
using Furrow.Game.Progress;

namespace Furrow.Game.Pause;

/// <summary>
/// The level scene's pause menu: pause and resume, restart, home and next, and the steering control switch (on-screen
/// buttons, tilt, steering wheel), which writes the vehicle package's mode for the rest of the run.
/// </summary>
public sealed class PauseGame : Component
{
    public SceneObject? Paused;
    public SceneObject? ster;
    public SceneObject? tillt;
    public SceneObject? Both;
    public SceneObject? LoadingAd;
    public SceneObject? A1;
    public SceneObject? A2;
    public SceneObject? ThirdCanvas;

    protected override void OnStarted() => Runtime.Time.Scale = 1f;

    public void PGame()
    {
        // Time nearly stops: one game second now takes 10,000 real ones.
        Runtime.Time.Scale = 0.0001f;
        Paused?.SetActive(true);
        AdsScript.instance?.LevelPause();
        Runtime.Audio.ListenerVolume = 0f;
    }

    public void PGameThird()
    {
        ThirdCanvas?.SetActive(false);
        Runtime.Time.Scale = 0.0001f;
        Paused?.SetActive(true);
        Runtime.Audio.ListenerVolume = 0f;
    }

    public void RGame()
    {
        Paused?.SetActive(false);
        // Read from the store again, not remembered from before the pause, so a sound choice
        // changed meanwhile takes effect here.
        Runtime.Audio.ListenerVolume = StoredChoice.Sound(Runtime);
        Runtime.Time.Scale = 1f;
    }

    public void Reload() => Runtime.Scenes.Load("Gameplay");

    public void Home() => Runtime.Scenes.Load("Loading");

    public void Next() => Runtime.Scenes.Load("Main");

    public IEnumerator<Wait> RelodAd()
    {
        // Must come before the wait, which runs on scaled time: at the pause scale its two seconds
        // would last 20,000.
        Runtime.Time.Scale = 1f;
        LoadingAd?.SetActive(true);
        AdsScript.instance?.ShowInterstitial();
        yield return Wait.Seconds(2f);
        LoadingAd?.SetActive(false);
        Runtime.Scenes.Load("Gameplay");
    }

    public IEnumerator<Wait> NextAd()
    {
        Runtime.Time.Scale = 1f;
        LoadingAd?.SetActive(true);
        yield return Wait.Seconds(2f);
        LoadingAd?.SetActive(false);
        Runtime.Scenes.Load("Main");
    }

    public void A1_Active() => Play(A1);

    public void A2_Active() => Play(A2);

    private static void Play(SceneObject? o)
    {
        AnimationPlayer? player = o?.Get<AnimationPlayer>();
        if (player is not null)
        {
            player.Enabled = true;
        }
    }

    /// <summary>
    /// The steering methods form a ring: Steer (mode 2) shows tillt, Tilt (mode 1) hides it and
    /// shows Both, BothWay (mode 0) hides that and shows ster, which Steer hides again.
    /// </summary>
    public void Steer()
    {
        ster?.SetActive(false);
        tillt?.SetActive(true);
        VehicleSettings.Shared.MobileControlMode = 2;
    }

    public void Tilt()
    {
        Both?.SetActive(true);
        tillt?.SetActive(false);
        VehicleSettings.Shared.MobileControlMode = 1;
    }

    public void BothWay()
    {
        VehicleSettings.Shared.MobileControlMode = 0;
        Both?.SetActive(false);
        ster?.SetActive(true);
    }
}
