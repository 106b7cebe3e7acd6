using Furrow.Engine.Core;
using Furrow.Engine.UI;
using Furrow.Game.Ghost;
using Furrow.Game.Progress;

namespace Furrow.Game.Menu;

/// <summary>
/// Writes each level card's lines when the menu opens: the mission's name, its kind and countdown, and the record
/// lines (the best time and medal once the level has been won with how far it is from the next medal, the gold time
/// before that, what unlocks it while it is locked), and the marks of a ghost waiting to be raced and of a win faster
/// than the autopilot. Lists are indexed
/// by level index, like the menu's level buttons; a test holds names, kinds and countdowns to the level records.
/// </summary>
public sealed class LevelCards : Component
{
    /// <summary>The mission's name on each card.</summary>
    public List<string> Names = [];

    /// <summary>What each mission is: "DRIVE", "TOW", "ON FOOT", "PICK UP" or "DELIVER".</summary>
    public List<string> Kinds = [];

    /// <summary>Each level's countdown, seconds.</summary>
    public List<int> Seconds = [];

    /// <summary>The name, kind and countdown line of each card.</summary>
    public List<TextLabel?> Infos = [];

    /// <summary>The record line of each card.</summary>
    public List<TextLabel?> Records = [];

    /// <summary>The medal image of each card (hidden until the level is won).</summary>
    public List<ImageWidget?> Medals = [];

    /// <summary>The mark of each card that a ghost of the player's best run is waiting to be raced.</summary>
    public List<ImageWidget?> Ghosts = [];

    /// <summary>The mark of each card that the level was won faster than the autopilot.</summary>
    public List<ImageWidget?> Beaten = [];

    protected override void OnStarted() => Refresh();

    public void Refresh()
    {
        BestTimes record = BestTimes.Of(Runtime);
        GhostStore ghosts = GhostStore.Of(Runtime);
        int unlocked = SettingKeys.MissionCheck.Read(Runtime);
        int n = Math.Max(Math.Max(Records.Count, Medals.Count), Infos.Count);
        for (int k = 0; k < n; k++)
        {
            (Medal medal, float? best) = record.BestOfLevel(k);
            TextLabel? info = k < Infos.Count ? Infos[k] : null;
            if (info is not null)
            {
                info.Text = InfoLine(k < Names.Count ? Names[k] : "", k < Kinds.Count ? Kinds[k] : "", k < Seconds.Count ? Seconds[k] : 0);
            }
            TextLabel? line = k < Records.Count ? Records[k] : null;
            if (line is not null)
            {
                line.Text = RecordLine(k, k == 0 || k <= unlocked, best, k < Seconds.Count ? Seconds[k] : 0);
            }
            Mark(k < Ghosts.Count ? Ghosts[k] : null, MedalArt.ForGhost(), ghosts.HasOwn(k));
            Mark(k < Beaten.Count ? Beaten[k] : null, MedalArt.ForAutopilotBeaten(), record.BeatAutopilotInLevel(k));
            ImageWidget? image = k < Medals.Count ? Medals[k] : null;
            if (image is not null)
            {
                image.Texture = medal == Medal.None ? null : MedalArt.ForMedal(medal);
                image.Object.SetActive(medal != Medal.None);
            }
        }
    }

    private static void Mark(ImageWidget? mark, Engine.Rendering.Texture art, bool shown)
    {
        if (mark is not null)
        {
            mark.Texture = shown ? art : null;
            mark.Object.SetActive(shown);
        }
    }

    public static string InfoLine(string name, string kind, int seconds) =>
        name + "\n" + kind + (seconds > 0 ? "  " + seconds + " s" : "");

    /// <summary>
    /// The record line and, under it on an unlocked card, the medal to aim at: the gold time while the level is not
    /// won, then how far the best time is from the next better medal.
    /// </summary>
    public static string RecordLine(int index, bool unlocked, float? best, int seconds = 0)
    {
        if (!unlocked)
        {
            return "WIN LEVEL " + index + "\nTO UNLOCK";
        }
        if (best is null)
        {
            float? gold = MedalRules.Target(Medal.Gold, seconds);
            return "NOT WON YET" + (gold is null ? "" : "\nGOLD IN " + MedalRules.Clock(gold.Value));
        }
        string next = MedalRules.ToNextMedal(best, seconds);
        return "BEST " + MedalRules.Clock(best.Value) + (next.Length > 0 ? "\n" + next : "");
    }
}
