namespace Furrow.Game.Progress;

/// <summary>
/// The medal thresholds. The share left is (countdown - time taken) / countdown at the moment of the win:
/// gold from half of the countdown left, silver from a quarter, bronze for any other win (a level without a
/// countdown, or one won on its last second, still earns bronze).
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
        float left = (countdownSeconds - MathF.Max(0f, secondsTaken)) / countdownSeconds;
        return left >= GoldShare ? Medal.Gold : left >= SilverShare ? Medal.Silver : Medal.Bronze;
    }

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
        int tenths = (int)MathF.Round(seconds * 10f, MidpointRounding.AwayFromZero);
        int m = tenths / 600;
        int s = tenths / 10 % 60;
        return m + ":" + (s < 10 ? "0" : "") + s + "." + tenths % 10;
    }
}
