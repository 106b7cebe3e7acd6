using System.Globalization;
using System.Text;
using Furrow.Engine.Core;
using Furrow.Game.Progress;

namespace Furrow.Game.Ghost;

// Splits: the time against the ghost at each point of the route on the HUD, the splits against the previous best on
// the win panel, the rematch and the mark for beating the autopilot.
public sealed partial class GhostRace
{
    /// <summary>The signed differences the HUD shows, in tenths from -99.9 to +99.9, made once per process.</summary>
    private static readonly string[] Signed = MakeSigned();

    private double _splitShownAt = double.NegativeInfinity;

    /// <summary>The last split shown on the HUD (its text), for the tests.</summary>
    public string? LastSplitText { get; private set; }

    /// <summary>Whether this win beat the shipped autopilot's time.</summary>
    public bool BeatAutopilotNow { get; private set; }

    private static string[] MakeSigned()
    {
        var texts = new string[1999];
        for (int tenths = -999; tenths <= 999; tenths++)
        {
            texts[tenths + 999] = SignedText(tenths / 10f);
        }
        return texts;
    }

    /// <summary>A difference of time as the HUD writes it: "−0.8" ahead, "+1.2" behind, "±0.0" level.</summary>
    public static string SignedText(float seconds)
    {
        int tenths = (int)MathF.Round(seconds * 10f, MidpointRounding.AwayFromZero);
        string size = (Math.Abs(tenths) / 10f).ToString("0.0", CultureInfo.InvariantCulture);
        return (tenths < 0 ? "\u2212" : tenths > 0 ? "+" : "\u00b1") + size;
    }

    private static string Difference(float seconds)
    {
        int tenths = (int)MathF.Round(seconds * 10f, MidpointRounding.AwayFromZero);
        return tenths is >= -999 and <= 999 ? Signed[tenths + 999] : SignedText(seconds);
    }

    private void ShowSplit(int index, float at)
    {
        GhostRun? run = Raced;
        if (run is null || index >= run.Splits.Length || SplitText is null)
        {
            return;
        }
        float d = at - run.Splits[index];
        SplitText.Text = Difference(d);
        SplitText.Color = d <= 0f ? Ahead : Behind;
        LastSplitText = SplitText.Text;
        SplitBox?.SetActive(true);
        _splitShownAt = Runtime.Time.Now;
    }

    private void FrameSplits()
    {
        TakeSplits();
        if (SplitBox is not null && SplitBox.ActiveSelf && Runtime.Time.Now - _splitShownAt > SplitShowSeconds)
        {
            SplitBox.SetActive(false);
        }
    }

    /// <summary>
    /// The win as the report recorded it: keeps the run when it set a new best, marks a win faster than the
    /// autopilot, and fills the win panel's splits and rematch.
    /// </summary>
    public void OnWin(float total, bool newBest)
    {
        if (!SetUp())
        {
            return;
        }
        TakeSplits();
        SplitBox?.SetActive(false);
        KeepIfBest(total, newBest);
        BeatAutopilotNow = AutopilotRun is not null && total < AutopilotRun.TotalSeconds;
        if (BeatAutopilotNow)
        {
            BestTimes.Of(Runtime).MarkBeatAutopilot(_level, _tractorNo);
        }
        BeatenMark?.SetActive(BeatAutopilotNow);
        RaceButton?.SetActive(Saved is not null);
        if (WinSplits is not null)
        {
            WinSplits.Text = SplitLines(_splits.AsSpan(0, _splitCount), total, OwnRun ?? (StoredRival == Rival.None ? null : AutopilotRun));
        }
    }

    /// <summary>The win panel's list: each point's time, against the same point of the previous best when there is one.</summary>
    public static string SplitLines(ReadOnlySpan<float> splits, float total, GhostRun? previous)
    {
        if (splits.Length == 0)
        {
            // A win with no point of the route counted (a finish volume reached first) has no splits to list.
            return "";
        }
        var sb = new StringBuilder();
        sb.Append(previous is null ? "SPLITS" : previous.ByAutopilot ? "SPLITS VS AUTOPILOT" : "SPLITS VS YOUR BEST");
        for (int k = 0; k < splits.Length; k++)
        {
            float at = k == splits.Length - 1 ? total : splits[k];
            sb.Append('\n').Append(k == splits.Length - 1 ? "END" : (k + 1).ToString(CultureInfo.InvariantCulture)).Append("  ").Append(MedalRules.Clock(at));
            if (previous is not null && k < previous.Splits.Length)
            {
                sb.Append("  ").Append(SignedText(at - previous.Splits[k]));
            }
        }
        return sb.ToString();
    }

    /// <summary>Restarts the level at once against the ghost just saved (the win panel's RACE YOUR BEST).</summary>
    public void RaceYourBest()
    {
        RematchRequest.Of(Runtime).OwnNext = true;
        Runtime.Scenes.Load("Gameplay");
    }
}
