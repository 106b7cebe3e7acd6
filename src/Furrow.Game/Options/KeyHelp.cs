/*
 * Compares a signature of the stored bindings each frame with the one last written, and rebuilds
 * both label texts only when it differs. KeyLine supplies the key names and PadOf the pad names,
 * both read from the settings at that moment.
 */
using Furrow.Engine.Core;
using Furrow.Engine.Input;
using Furrow.Engine.UI;
using Furrow.Game.Progress;

namespace Furrow.Game.Options;

/// <summary>The key help's column of keys and its gamepad line, written from the player's bindings whenever they change.</summary>
public sealed class KeyHelp : Component
{
    public TextLabel? Keys;

    public TextLabel? Pad;

    private int _shown;
    /// <summary>
    /// Forces the first write: _shown starts at 0, which a real signature could also equal.
    /// </summary>
    private bool _written;

    protected override void OnFrame()
    {
        int sig = KeyLine.Signature(Runtime);
        if (_written && sig == _shown)
        {
            return;
        }
        _written = true;
        _shown = sig;
        if (Keys is not null)
        {
            // Nine lines in a fixed order, camera and ghost sharing the fifth; the closing "TAB,
            // ENTER" is constant text that no binding changes.
            Keys.Text = KeyLine.Drive(Runtime, true) + "\n" + KeyLine.Keys(Runtime, SettingKeys.Handbrake) + "\n" +
                KeyLine.Keys(Runtime, SettingKeys.Pause) + "\n" + KeyLine.Keys(Runtime, SettingKeys.Restart) + "\n" +
                KeyLine.Keys(Runtime, SettingKeys.Camera) + "  /  " + KeyLine.Keys(Runtime, SettingKeys.GhostToggle) + "\n" + KeyLine.Keys(Runtime, SettingKeys.Recover) + "\n" +
                KeyLine.Keys(Runtime, SettingKeys.Help) + "\n" +
                KeyLine.First(Runtime, SettingKeys.LookLeft) + " / " + KeyLine.First(Runtime, SettingKeys.LookRight) + "\nTAB, ENTER";
        }
        if (Pad is not null)
        {
            Pad.Text = "GAMEPAD: STICK DRIVES, " + PadOf(SettingKeys.Pause) + " PAUSES, " + PadOf(SettingKeys.Camera) + " CAMERA, " +
                PadOf(SettingKeys.Recover) + " UNSTUCK,\n" + PadOf(SettingKeys.GhostToggle) + " GHOST, " + PadOf(SettingKeys.Help) + " HELP, A / B CHOOSE / BACK";
        }
    }

    /// <summary>
    /// The setting stores the control as an int, hence the cast; a number InputNames has no arm for
    /// shows as "-".
    /// </summary>
    private string PadOf(ControlSetting c) => InputNames.Of((PadControl)c.Pad.Read(Runtime));
}
