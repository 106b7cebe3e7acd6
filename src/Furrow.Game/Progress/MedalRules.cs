namespace Furrow.Game.Progress;

/// <summary>
/// The medal thresholds. The share left is (countdown - time taken) / countdown at the moment of the win:
/// gold from half of the countdown left, silver from a quarter, bronze for any other win (a level without a
/// countdown, or one won on its last second, still earns bronze). The time is judged in the tenths the clock shows,
/// so a run the clock reads as 0:19.0 earns what a target of 0:19.0 promises.
/// </summary>
public static class MedalRules
{
    /// <summary>Share of the countdown left from which a win is gold.</summary>
    public const float GoldShare = 0.5f;

    /// <summary>Share of the countdown left from which a win is silver.</summary>
    public const float SilverShare = 0.25f;

    public static Medal For(float secondsTaken, float countdownSeconds)
    {
        if (!(countdownSeconds > 0f) || !float.IsFinite(secondsTaken))
        {
            return Medal.Bronze;
        }
        int tenths = Tenths(MathF.Max(0f, secondsTaken));
        return tenths <= TargetTenths(Medal.Gold, countdownSeconds) ? Medal.Gold
            : tenths <= TargetTenths(Medal.Silver, countdownSeconds) ? Medal.Silver : Medal.Bronze;
    }

    /// <summary>
    /// The slowest time, in tenths, that still earns a medal on a countdown (bronze: the whole countdown); -1 for no
    /// medal or no countdown.
    /// </summary>
    public static int TargetTenths(Medal medal, float countdownSeconds)
    {
        if (!(countdownSeconds > 0f) || !float.IsFinite(countdownSeconds))
        {
            return -1;
        }
        float share = medal switch
        {
            Medal.Gold => GoldShare,
            Medal.Silver => SilverShare,
            Medal.Bronze => 0f,
            _ => -1f,
        };
        // Kept to the tenth below, so the target shown is never slower than what earns the medal.
        return share < 0f ? -1 : (int)MathF.Floor(countdownSeconds * (1f - share) * 10f + 1e-3f);
    }

    /// <summary>The slowest time in seconds that earns a medal (see <see cref="TargetTenths"/>), or null.</summary>
    public static float? Target(Medal medal, float countdownSeconds)
    {
        int t = TargetTenths(medal, countdownSeconds);
        return t < 0 ? null : t / 10f;
    }

    /// <summary>The three targets of a countdown on one line: "GOLD 0:19.0 · SILVER 0:28.5 · BRONZE 0:38.0".</summary>
    public static string TargetsLine(float countdownSeconds) =>
        !(countdownSeconds > 0f)
            ? ""
            : "GOLD " + ClockTenths(TargetTenths(Medal.Gold, countdownSeconds)) + " \u00b7 SILVER "
              + ClockTenths(TargetTenths(Medal.Silver, countdownSeconds)) + " \u00b7 BRONZE "
              + ClockTenths(TargetTenths(Medal.Bronze, countdownSeconds));

    /// <summary>
    /// How the best time stands against the targets: the seconds off the next better medal, or that it is gold
    /// ("6.7 s OFF GOLD", "GOLD TIME"); empty without a best or a countdown.
    /// </summary>
    public static string ToNextMedal(float? best, float countdownSeconds)
    {
        if (best is null || !(countdownSeconds > 0f))
        {
            return "";
        }
        Medal now = For(best.Value, countdownSeconds);
        if (now == Medal.Gold)
        {
            return "GOLD TIME";
        }
        Medal next = now == Medal.Silver ? Medal.Gold : Medal.Silver;
        int off = Tenths(best.Value) - TargetTenths(next, countdownSeconds);
        return Seconds(off) + " OFF " + Name(next);
    }

    /// <summary>A difference of two times in tenths as the panels show it, signed: "+1.3 s", "-0.4 s", "0.0 s".</summary>
    public static string Difference(int tenths) => (tenths > 0 ? "+" : tenths < 0 ? "-" : "") + Seconds(Math.Abs(tenths));

    private static string Seconds(int tenths) => tenths / 10 + "." + tenths % 10 + " s";

    /// <summary>Seconds in the tenths the clock shows.</summary>
    public static int Tenths(float seconds) => (int)MathF.Round(seconds * 10f, MidpointRounding.AwayFromZero);

    public static string Name(Medal m) => m switch
    {
        Medal.Gold => "GOLD",
        Medal.Silver => "SILVER",
        Medal.Bronze => "BRONZE",
        _ => "",
    };

    /// <summary>Seconds as the panels show them: m:ss.t.</summary>
    public static string Clock(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0f)
        {
            return "-";
        }
        return ClockTenths(Tenths(seconds));
    }

    /// <summary>Tenths of a second as the panels show them: m:ss.t.</summary>
    public static string ClockTenths(int tenths)
    {
        if (tenths < 0)
        {
            return "-";
        }
        int m = tenths / 600;
        int s = tenths / 10 % 60;
        return m + ":" + (s < 10 ? "0" : "") + s + "." + tenths % 10;
    }
}
