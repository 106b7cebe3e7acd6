
namespace Furrow.Game.Hud;

/// <summary>"12 km/h" and "7 mph" texts made once.</summary>
public static class SpeedLabels
{
    private static readonly string[] Cache = Build(200, " km/h");
    private static readonly string[] MphCache = Build(200, " mph");

    public static string Of(int kmh) => kmh >= 0 && kmh < Cache.Length ? Cache[kmh] : NumberText.Of(kmh) + " km/h";

    /// <summary>A speed in whole miles an hour.</summary>
    public static string OfMph(int mph) => mph >= 0 && mph < MphCache.Length ? MphCache[mph] : NumberText.Of(mph) + " mph";

    /// <summary>Kilometres an hour in miles an hour.</summary>
    public const float MphPerKmh = 0.621371f;

    private static string[] Build(int n, string unit)
    {
        var s = new string[n];
        for (int k = 0; k < n; k++)
        {
            s[k] = NumberText.Of(k) + unit;
        }
        return s;
    }
}
