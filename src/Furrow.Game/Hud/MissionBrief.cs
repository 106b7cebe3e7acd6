using Furrow.Engine.Core;
using Furrow.Engine.UI;
using Furrow.Game.Level;
using Furrow.Game.Progress;

namespace Furrow.Game.Hud;

/// <summary>
/// The lines under the mission instructions, written once the level controller of the active tractor has set the
/// level up: what the level asks beyond its instruction (the on-foot part, say), the time limit with the best time
/// for this level and tractor, the medal targets, and the keys. The instruction text itself stays the controller's.
/// </summary>
public sealed class MissionBrief : Component
{
    public List<SceneObject?> Tractors = [];

    public TextLabel? Label;

    /// <summary>Per level index, what the player must know that the instruction does not say (empty for most).</summary>
    public List<string> Notes = [];

    private bool _written;

    public const string KeysLine = "ARROWS DRIVE \u00b7 ESC PAUSE \u00b7 C CAMERA \u00b7 F1 KEYS\nSTUCK? BACKSPACE: BACK TO THE LAST CHECKPOINT";

    /// <summary>The brief of a level: its note (if any), time limit and best time, medal targets and the keys.</summary>
    public static string Line(int seconds, string note = "", float? best = null)
    {
        string time = "TIME LIMIT " + seconds + " s";
        if (best is not null)
        {
            string next = MedalRules.ToNextMedal(best, seconds);
            time += " \u00b7 BEST " + MedalRules.Clock(best.Value) + (next.Length > 0 ? " (" + next + ")" : "");
        }
        string targets = MedalRules.TargetsLine(seconds);
        return (note.Length > 0 ? note + "\n" : "") + time + (targets.Length > 0 ? "\n" + targets : "") + "\n" + KeysLine;
    }

    protected override void OnFrame()
    {
        if (_written || Label is null)
        {
            return;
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
                float? best = BestTimes.Of(Runtime).Best(c.LevelCheck, Runtime.Settings.ReadInt("CarNo"));
                Label.Text = Line(c.SetLevelTime[c.LevelCheck], note, best);
                _written = true;
                return;
            }
        }
    }
}
