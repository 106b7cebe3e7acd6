#pragma warning disable IDE1006 // the menu keeps the names its scene binds it by
using Furrow.Game.Progress;
using Furrow.Engine.Audio;
using Furrow.Engine.Core;
using Furrow.Engine.UI;
using Furrow.Game.Ads;

namespace Furrow.Game.Menu;

/// <summary>
/// The main menu: switches its panels, keeps the sound switch and the stored "Sound" in step, locks the level
/// buttons above "MissionCheck", picks the tractor and runs the timed transitions that show adverts and load the level.
/// Every scene reference may be missing; an operation then simply skips that step.
/// </summary>
public sealed class levelSelection : Component
{
    public SceneObject? main;
    public SceneObject? mission;
    public SceneObject? levelsel;
    public SceneObject? SoundOn;
    public SceneObject? SoundOff;
    public SceneObject? loding;
    public SceneObject? Tractor1;
    public SceneObject? Tractor2;
    public SceneObject? Next;
    public SceneObject? Back;
    public SceneObject? VechilePannel;
    public SceneObject? LockedButton;
    public SceneObject? Lnext1;
    public SceneObject? Lnext2;
    public SceneObject? Lback1;
    public SceneObject? Lback2;
    public SceneObject? one;
    public SceneObject? two;
    public SceneObject? three;

    /// <summary>Level buttons; element i is the button of level i, its lock icon is its first child.</summary>
    public SceneObject?[] b = [];

    public SoundSource? aud;
    public SoundClip? clip;

    protected override void OnCreated()
    {
        LockLevels();
        Runtime.Time.Scale = 1f;
        AdsScript.instance?.ShowTopRighttBanner();
        RestoreSound();
    }

    protected override void OnStarted()
    {
        Runtime.Time.Scale = 1f;
        UnlockLevels();
    }

    // Level 0 is always open; the others wait for the unlock step.
    private void LockLevels()
    {
        for (int i = 1; i < b.Length; i++)
        {
            Button? button = b[i]?.Get<Button>();
            if (button is not null)
            {
                button.Interactable = false;
            }
        }
    }

    private void UnlockLevels()
    {
        for (int i = 1; i < b.Length; i++)
        {
            // Read anew for every button: the store is the only truth.
            if (i > SettingKeys.MissionCheck.Read(Runtime))
            {
                continue;
            }
            SceneObject? levelButton = b[i];
            if (levelButton is null)
            {
                continue;
            }
            Button? button = levelButton.Get<Button>();
            if (button is not null)
            {
                button.Interactable = true;
            }
            if (levelButton.Children.Count > 0)
            {
                levelButton.Children[0].SetActive(false);
            }
        }
    }

    private void RestoreSound()
    {
        if (SettingKeys.S1.Read(Runtime) == 1)
        {
            float stored = SettingKeys.Sound.Read(Runtime);
            if (stored == 1.0f)
            {
                Runtime.Audio.ListenerVolume = 1.0f;
                Show(SoundOn, true);
                Show(SoundOff, false);
            }
            else if (stored == 0.0f)
            {
                Runtime.Audio.ListenerVolume = 0.0f;
                Show(SoundOn, false);
                Show(SoundOff, true);
            }
            // Any other stored value (set through Sound) leaves the volume and the controls alone.
            return;
        }
        // First visit on this device.
        Runtime.Audio.ListenerVolume = 1.0f;
        SettingKeys.Sound.Write(Runtime, 1.0f);
        SettingKeys.S1.Write(Runtime, 1);
        Show(SoundOn, true);
        Show(SoundOff, false);
    }

    private static void Show(SceneObject? o, bool on) => o?.SetActive(on);

    // Panels.

    public void ActiveMissionFromMain()
    {
        Show(main, false);
        Show(mission, true);
    }

    public void ActiveLevelFromMain()
    {
        Show(main, false);
        Show(levelsel, true);
        AdsScript.instance?.ShowTopRighttBanner();
    }

    public void BackToMissionFromLevel()
    {
        Show(mission, true);
        Show(levelsel, false);
    }

    public void BackMainFromMission()
    {
        Show(main, true);
        Show(mission, false);
    }

    public void BackMainFromLevel()
    {
        Show(main, true);
        Show(levelsel, false);
        AdsScript.instance?.ShowTopRighttBanner();
    }

    // Sound.

    /// <summary>The sound switch, decided from the live listener volume rather than the stored key.</summary>
    public void SetSound()
    {
        float volume = Runtime.Audio.ListenerVolume;
        if (volume == 1.0f)
        {
            Runtime.Audio.ListenerVolume = 0.0f;
            Show(SoundOff, true);
            Show(SoundOn, false);
            SettingKeys.Sound.Write(Runtime, 0.0f);
        }
        else if (volume == 0.0f)
        {
            Runtime.Audio.ListenerVolume = 1.0f;
            Show(SoundOff, false);
            Show(SoundOn, true);
            SettingKeys.Sound.Write(Runtime, 1.0f);
        }
    }

    public void Sound(float sound)
    {
        Runtime.Audio.ListenerVolume = sound;
        SettingKeys.Sound.Write(Runtime, sound);
    }

    public void PlayAudio() => aud?.PlayOnce(clip);

    /// <summary>Opens a web link; the application opens only http and https links and logs anything else.</summary>
    public void OpenUrl(string url) => Runtime.Application.OpenUrl(url);

    public void Quit() => Runtime.Application.Quit();

    // Levels and pages.

    public void setlevel(int a)
    {
        SettingKeys.Level.Write(Runtime, a);
        Show(levelsel, false);
        Show(VechilePannel, true);
        Show(Tractor1, true);
        Show(Tractor2, false);
        Show(Next, true);
        Show(Back, false);
        SettingKeys.CarNo.Write(Runtime, 0);
        // The panel opens on the free first tractor: a lock left from looking at the second one must not cover Start.
        Show(LockedButton, false);
    }

    public void Back1()
    {
        Show(one, true);
        Show(two, false);
        Show(three, false);
        Show(Lnext1, true);
        Show(Lback1, false);
        Show(Lback2, false);
        Show(Lnext2, false);
    }

    public void Back2()
    {
        Show(one, false);
        Show(two, true);
        Show(three, false);
        Show(Lnext1, false);
        Show(Lback1, true);
        Show(Lback2, false);
        Show(Lnext2, true);
    }

    public void next2()
    {
        Show(one, false);
        Show(two, false);
        Show(three, true);
        Show(Lnext1, false);
        Show(Lback1, false);
        Show(Lback2, true);
        Show(Lnext2, false);
    }

    // Tractors.

    public void NextCar()
    {
        Show(LockedButton, SettingKeys.MissionCheck.Read(Runtime) < 6);
        Show(Tractor2, true);
        Show(Tractor1, false);
        SettingKeys.CarNo.Write(Runtime, 1);
        Show(Next, false);
        Show(Back, true);
    }

    public void BackCar()
    {
        Show(LockedButton, false);
        Show(Tractor2, false);
        Show(Tractor1, true);
        SettingKeys.CarNo.Write(Runtime, 0);
        Show(Next, true);
        Show(Back, false);
    }

    public void BackVechile()
    {
        Show(VechilePannel, false);
        Show(Tractor1, false);
        Show(Tractor2, false);
        Show(levelsel, true);
    }

    // Transitions.

    public void PlayGame()
    {
        Show(VechilePannel, false);
        Show(Tractor1, false);
        Show(Tractor2, false);
        StartRoutine(nameof(Loadding), Loadding());
    }

    public void AdShow() => StartRoutine(nameof(LoaddingAD), LoaddingAD());

    /// <summary>Loading panel, interstitial, then the level scene.</summary>
    public IEnumerator<Wait> Loadding()
    {
        Runtime.Log.Write("Loading");
        Show(loding, true);
        // The level scene is built on a worker thread (and readied for the window) while the panel is up.
        Runtime.Scenes.BuildAhead("Gameplay");
        yield return Wait.Seconds(1f);
        AdsScript.instance?.ShowInterstitial();
        yield return Wait.Seconds(2f);
        Runtime.Log.Write("loading main scene");
        Runtime.Scenes.Load("Gameplay");
    }

    /// <summary>An interstitial behind the loading panel, then back to whatever panel was showing.</summary>
    public IEnumerator<Wait> LoaddingAD()
    {
        Runtime.Log.Write("Loading");
        Show(loding, true);
        yield return Wait.Seconds(0.5f);
        AdsScript.instance?.ShowInterstitial();
        yield return Wait.Seconds(1f);
        Show(loding, false);
    }

    /// <summary>An interstitial, then the tractor panel on the first tractor; "Level" is left as it is.</summary>
    public IEnumerator<Wait> LoaddingAD2()
    {
        Runtime.Log.Write("Loading");
        Show(loding, true);
        yield return Wait.Seconds(0.5f);
        AdsScript.instance?.ShowInterstitial();
        yield return Wait.Seconds(1f);
        Show(loding, false);
        Show(VechilePannel, true);
        Show(Tractor1, true);
        Show(Next, true);
        Show(Back, false);
        SettingKeys.CarNo.Write(Runtime, 0);
        Show(LockedButton, false);
    }
}
