using Furrow.Engine.Core;
using Furrow.Engine.UI;
using Furrow.Game.Ghost;
using Furrow.Game.Progress;

namespace Furrow.Game.Level;

/// <summary>
/// Tells the outcome of a level on its panels: the time the countdown ran, the best time for this level and tractor,
/// the medal, or why the level was lost. It only watches the running level controller and its panels, so the win and
/// loss sequences stay as they are; a win is recorded in <see cref="BestTimes"/> when its panel shows. Beside the
/// countdown it shows the run clock: the very seconds a win records, in tenths.
/// </summary>
public sealed class MissionReport : Component
{
    /// <summary>The tractors that may carry the level controller; the active one with a running controller is watched.</summary>
    public List<SceneObject?> Tractors = [];

    public SceneObject? WinPanel;
    public SceneObject? LossPanel;

    /// <summary>The panel a dropped load shows on its own.</summary>
    public SceneObject? DropPanel;

    public TextLabel? WinTime;
    public TextLabel? WinBest;
    public TextLabel? WinMedalName;
    public ImageWidget? WinMedal;
    public TextLabel? LossText;
    public ImageWidget? LossBadge;
    public TextLabel? DropText;

    /// <summary>The run clock on the HUD: <see cref="Elapsed"/> as m:ss.t, live.</summary>
    public TextLabel? RunClock;

    /// <summary>The win panel's line of medal targets.</summary>
    public TextLabel? WinTargets;

    /// <summary>The race against the ghost, told of a win as it is recorded (it keeps a new best's run as the ghost).</summary>
    public GhostRace? Ghost;

    /// <summary>Seconds the countdown has run (scaled game time), state.</summary>
    public float Elapsed;

    public bool Reported { get; private set; }

    public Medal LastMedal { get; private set; }

    public LossReason LastLoss { get; private set; }

    /// <summary>Whether the reported win set a new best time.</summary>
    public bool LastNewBest { get; private set; }

    private LevelController? _controller;

    public static string ReasonText(LossReason reason) => reason switch
    {
        LossReason.TimeUp => "TIME IS UP",
        LossReason.Water => "YOU DROVE INTO THE WATER",
        LossReason.CargoDropped => "THE CARGO FELL OFF",
        _ => "",
    };

    /// <summary>The win panel's best-time line: the best time for the level and tractor, marked when this win set it.</summary>
    public static string BestLine(float? best, bool newBest) =>
        best is null ? "BEST -" : "BEST " + MedalRules.Clock(best.Value) + (newBest ? " \u2014 NEW!" : "");

    // The clock's texts, one per tenth, made when the scene starts so that a running clock builds no string.
    private static string[] _clockTexts = [];
    private int _shownTenths = -1;

    protected override void OnStarted()
    {
        if (_clockTexts.Length == 0)
        {
            // Ten minutes; no countdown comes near it, and past it the clock still reads right (it only allocates).
            var texts = new string[6000];
            for (int k = 0; k < texts.Length; k++)
            {
                texts[k] = MedalRules.ClockTenths(k);
            }
            _clockTexts = texts;
        }
        ShowClock();
    }

    private void ShowClock()
    {
        if (RunClock is null)
        {
            return;
        }
        int tenths = MedalRules.Tenths(Elapsed);
        if (tenths == _shownTenths)
        {
            return;
        }
        _shownTenths = tenths;
        RunClock.Text = tenths >= 0 && tenths < _clockTexts.Length ? _clockTexts[tenths] : MedalRules.ClockTenths(tenths);
    }

    protected override void OnFrame()
    {
        LevelController? c = Controller();
        if (c is not null && Runtime.Routines.CountRunning(c, "TimerCo") > 0)
        {
            Elapsed += Runtime.Time.Delta;
        }
        ShowClock();
        if (Reported)
        {
            return;
        }
        if (WinPanel is not null && WinPanel.ActiveInTree)
        {
            ReportWin(c);
        }
        else if (LossPanel is not null && LossPanel.ActiveInTree)
        {
            ReportLoss(c is null ? LossReason.TimeUp : !c.fail ? LossReason.Water : c.LevelTime <= 0 ? LossReason.TimeUp : LossReason.CargoDropped);
        }
        else if (DropPanel is not null && DropPanel.ActiveInTree)
        {
            ReportLoss(LossReason.CargoDropped);
        }
    }

    private LevelController? Controller()
    {
        if (_controller is not null && _controller.IsRunning)
        {
            return _controller;
        }
        _controller = null;
        for (int k = 0; k < Tractors.Count; k++)
        {
            SceneObject? t = Tractors[k];
            if (t is null || !t.ActiveInTree)
            {
                continue;
            }
            LevelController? towing = t.Get<GamePlay>();
            LevelController? cargo = t.Get<GamePlay1>();
            _controller = towing is not null && towing.IsRunning ? towing : cargo is not null && cargo.IsRunning ? cargo : null;
            if (_controller is not null)
            {
                break;
            }
        }
        return _controller;
    }

    private void ReportWin(LevelController? c)
    {
        Reported = true;
        int level = SettingKeys.Level.Read(Runtime);
        int tractor = SettingKeys.CarNo.Read(Runtime);
        float countdown = c is not null && c.LevelCheck >= 0 && c.LevelCheck < c.SetLevelTime.Count ? c.SetLevelTime[c.LevelCheck] : 0f;
        BestTimes record = BestTimes.Of(Runtime);
        float? previous = record.Best(level, tractor);
        (Medal medal, bool newBest) = record.Record(level, tractor, Elapsed, countdown);
        LastMedal = medal;
        LastNewBest = newBest;
        float? best = record.Best(level, tractor);
        if (WinTime is not null)
        {
            WinTime.Text = "TIME " + MedalRules.Clock(Elapsed);
        }
        if (WinBest is not null)
        {
            WinBest.Text = BestLine(best, newBest);
        }
        if (WinTargets is not null)
        {
            // This run against the targets and against the best it was measured by (the best before it, when it set a new one).
            string versus = previous is null ? "" : " \u00b7 " + MedalRules.Difference(MedalRules.Tenths(Elapsed) - MedalRules.Tenths(previous.Value)) + " ON THE BEST";
            WinTargets.Text = MedalRules.TargetsLine(countdown) + "\n" + "YOU " + MedalRules.Clock(Elapsed) + versus;
        }
        if (WinMedalName is not null)
        {
            WinMedalName.Text = MedalRules.Name(medal) + " MEDAL";
        }
        if (WinMedal is not null)
        {
            WinMedal.Texture = MedalArt.ForMedal(medal);
        }
        Ghost?.OnWin(Elapsed, newBest);
        Runtime.Log.Write("level " + level + " won in " + MedalRules.Clock(Elapsed) + ": " + MedalRules.Name(medal).ToLowerInvariant() + (newBest ? ", a new best time" : ""));
    }

    private void ReportLoss(LossReason reason)
    {
        Reported = true;
        LastLoss = reason;
        TextLabel? label = reason == LossReason.CargoDropped && DropPanel is not null && DropPanel.ActiveInTree ? DropText : LossText;
        if (label is not null)
        {
            label.Text = ReasonText(reason);
        }
        if (LossBadge is not null)
        {
            LossBadge.Texture = MedalArt.ForLoss(reason);
        }
    }
}
