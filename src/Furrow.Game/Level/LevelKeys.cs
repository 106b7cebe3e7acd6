using Furrow.Engine.Core;
using Furrow.Engine.Input;
using Furrow.Game.Options;
using Furrow.Game.Pause;
using Furrow.Game.Progress;

namespace Furrow.Game.Level;

/// <summary>
/// The level's keys, as the player bound them (by default Escape, P and the pad's Start pause and resume, R restarts,
/// C or the pad's Y cycles the cameras, Backspace or the pad's X puts a wedged tractor back at its last
/// checkpoint, F1 or the pad's Back shows the key help). It acts through the pause menu and
/// the level controller, as their buttons do; a key that a panel's own back button already answered this frame is
/// not answered twice, and none is answered while the options screen is open (its keys are its own).
/// </summary>
public sealed class LevelKeys : Component
{
    public PauseGame? Pause;

    /// <summary>The tractors that may carry the level controller (for the camera cycle).</summary>
    public List<SceneObject?> Tractors = [];

    /// <summary>The key help overlay.</summary>
    public SceneObject? Help;

    /// <summary>The options screen over the pause menu.</summary>
    public OptionsScreen? Options;

    private bool _wasPaused;
    private bool _wasBlocked;
    private bool _helpWasShown;
    private bool _seenAFrame;
    private bool _optionsWereOpen;

    public bool IsPaused => Pause?.Paused is not null && Pause.Paused.ActiveInTree;

    public bool HelpShown => Help is not null && Help.ActiveInTree;

    /// <summary>Shows the key help (bound to the pause panel's help button); pauses a running level first.</summary>
    public void ShowHelp()
    {
        if (Help is null)
        {
            return;
        }
        if (!IsPaused && Runtime.Time.Scale >= 0.01f)
        {
            DoPause();
        }
        Help.SetActive(true);
    }

    public void HideHelp() => Help?.SetActive(false);

    protected override void OnFrame()
    {
        InputState input = Runtime.Input;
        // A key pressed in the level's first frame belongs to what came before (an advert closed with Escape as the
        // level came in, say): it is not the player asking for a pause.
        bool optionsOpen = Options is not null && Options.IsOpen;
        bool blocked = Runtime.Interface.Blocked || _wasBlocked || !_seenAFrame || optionsOpen || _optionsWereOpen || Runtime.Interface.CapturingKeys;
        _optionsWereOpen = optionsOpen;
        _seenAFrame = true;
        if (!blocked)
        {
            HandleKeys(input);
        }
        _wasBlocked = Runtime.Interface.Blocked;
        _wasPaused = IsPaused;
        _helpWasShown = HelpShown;
    }

    private void HandleKeys(InputState input)
    {
        bool pauseKey = input.WasPressed(SettingKeys.Pause.Action);
        if (input.WasPressed(SettingKeys.Help.Action))
        {
            if (_helpWasShown)
            {
                HideHelp();
            }
            else
            {
                ShowHelp();
            }
            return;
        }
        if (pauseKey)
        {
            if (_helpWasShown)
            {
                // The first Escape closes the help; the pause panel stays behind it.
                HideHelp();
            }
            else if (_wasPaused)
            {
                if (IsPaused)
                {
                    Pause?.RGame();
                }
            }
            else if (!IsPaused && Runtime.Time.Scale >= 0.01f)
            {
                DoPause();
            }
            return;
        }
        if (input.WasPressed(SettingKeys.Restart.Action))
        {
            Pause?.Reload();
            return;
        }
        if (input.WasPressed(SettingKeys.Camera.Action) && !IsPaused && Runtime.Time.Scale >= 0.01f)
        {
            Controller()?.CameraChange();
        }
        if (input.WasPressed(SettingKeys.Recover.Action) && !IsPaused)
        {
            Controller()?.Recover();
        }
    }

    private void DoPause()
    {
        if (Pause is null)
        {
            return;
        }
        if (Pause.ThirdCanvas is not null && Pause.ThirdCanvas.ActiveInTree)
        {
            Pause.PGameThird();
        }
        else
        {
            Pause.PGame();
        }
    }

    private LevelController? Controller()
    {
        for (int k = 0; k < Tractors.Count; k++)
        {
            SceneObject? t = Tractors[k];
            if (t is null || !t.ActiveInTree)
            {
                continue;
            }
            GamePlay? towing = t.Get<GamePlay>();
            if (towing is not null && towing.IsRunning)
            {
                return towing;
            }
            GamePlay1? cargo = t.Get<GamePlay1>();
            if (cargo is not null && cargo.IsRunning)
            {
                return cargo;
            }
        }
        return null;
    }
}
