using Furrow.Engine.Core;
using Furrow.Engine.UI;
using Furrow.Game.Progress;

namespace Furrow.Game.Menu;

/// <summary>
/// Writes each level card's record line when the menu opens: the best time and medal once the level has been won,
/// what unlocks it while it is locked. Lists are indexed by level index, like the menu's level buttons.
/// </summary>
public sealed class LevelCards : Component
{
    /// <summary>The record line of each card.</summary>
    public List<TextLabel?> Records = [];

    /// <summary>The medal image of each card (hidden until the level is won).</summary>
    public List<ImageWidget?> Medals = [];

    protected override void OnStarted() => Refresh();

    public void Refresh()
    {
        BestTimes record = BestTimes.Of(Runtime);
        int unlocked = Runtime.Settings.ReadInt("MissionCheck");
        int n = Math.Max(Records.Count, Medals.Count);
        for (int k = 0; k < n; k++)
        {
            (Medal medal, float? best) = record.BestOfLevel(k);
            TextLabel? line = k < Records.Count ? Records[k] : null;
            if (line is not null)
            {
                line.Text = RecordLine(k, k == 0 || k <= unlocked, best);
            }
            ImageWidget? image = k < Medals.Count ? Medals[k] : null;
            if (image is not null)
            {
                image.Texture = medal == Medal.None ? null : MedalArt.ForMedal(medal);
                image.Object.SetActive(medal != Medal.None);
            }
        }
    }

    public static string RecordLine(int index, bool unlocked, float? best) =>
        !unlocked ? "WIN LEVEL " + index + " TO UNLOCK" : best is null ? "NOT WON YET" : "BEST " + MedalRules.Clock(best.Value);
}
