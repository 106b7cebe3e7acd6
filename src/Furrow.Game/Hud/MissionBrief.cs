using Furrow.Engine.Core;
using Furrow.Engine.UI;
using Furrow.Game.Level;
using Furrow.Game.Options;
using Furrow.Game.Progress;

namespace Furrow.Game.Hud;

/// <summary>
/// The lines under the mission instructions, written once the level controller of the active tractor has set the
/// level up: what the level asks beyond its instruction (the on-foot part, say), the time limit with the best time
/// for this level and tractor, the medal targets, and the keys as the player bound them (written again when a binding
/// changes). The instruction text itself stays the controller's.
/// </summary>
public sealed class MissionBrief : Component
{
    public List<SceneObject?> Tractors = [];

    public TextLabel? Label;

    /// <summary>Per level index, what the player must know that the instruction does not say (empty for most).</summary>
    public List<string> Notes = [];

    private bool _written;
    private int _keys;

    /// <summary>The keys of the brief as they come; <see cref="KeysLineOf"/> writes the player's own.</summary>
    public const string KeysLine = "ARROWS DRIVE \u00b7 ESC PAUSE \u00b7 C CAMERA \u00b7 F1 KEYS\nSTUCK? BACKSPACE: BACK TO THE LAST CHECKPOINT";

    /// <summary>The keys line in the player's bindings (<see cref="KeysLine"/> while they are as they come).</summary>
    public static string KeysLineOf(Runtime runtime) =>
        KeyLine.Drive(runtime, false) + " DRIVE \u00b7 " + KeyLine.First(runtime, SettingKeys.Pause) + " PAUSE \u00b7 " +
        KeyLine.First(runtime, SettingKeys.Camera) + " CAMERA \u00b7 " + KeyLine.First(runtime, SettingKeys.Help) + " KEYS" +
        "\nSTUCK? " + KeyLine.First(runtime, SettingKeys.Recover) + ": BACK TO THE LAST CHECKPOINT";

    /// <summary>The brief of a level: its note (if any), time limit and best time, medal targets and the keys.</summary>
    public static string Line(int seconds, string note = "", float? best = null, string keys = KeysLine)
    {
        string time = "TIME LIMIT " + seconds + " s";
        if (best is not null)
        {
            string next = MedalRules.ToNextMedal(best, seconds);
            time += " \u00b7 BEST " + MedalRules.Clock(best.Value) + (next.Length > 0 ? " (" + next + ")" : "");
        }
        string targets = MedalRules.TargetsLine(seconds);
        return (note.Length > 0 ? note + "\n" : "") + time + (targets.Length > 0 ? "\n" + targets : "") + "\n" + keys;
    }

    protected override void OnFrame()
    {
        if (Label is null)
        {
            return;
        }
        if (_written)
        {
            if (KeyLine.Signature(Runtime) == _keys)
            {
                return;
            }
            _written = false;
        }
        for (int k = 0; k < Tractors.Count; k++)
        {
            SceneObject? t = Tractors[k];
            if (t is null || !t.ActiveInTree)
            {
                continue;
            }
            LevelController? c = t.Get<GamePlay>() is { IsRunning: true } towing ? towing : t.Get<GamePlay1>() is { IsRunning: true } cargo ? cargo : null;
            if (c is not null && c.LevelCheck >= 0 && c.LevelCheck < c.SetLevelTime.Count)
            {
                string note = c.LevelCheck < Notes.Count ? Notes[c.LevelCheck] ?? "" : "";
                float? best = BestTimes.Of(Runtime).Best(c.LevelCheck, SettingKeys.CarNo.Read(Runtime));
                Label.Text = Line(c.SetLevelTime[c.LevelCheck], note, best, KeysLineOf(Runtime));
                _keys = KeyLine.Signature(Runtime);
                _written = true;
                return;
            }
        }
    }
}
