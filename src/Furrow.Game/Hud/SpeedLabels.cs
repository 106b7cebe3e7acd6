
namespace Furrow.Game.Hud;

/// <summary>"12 km/h" texts made once.</summary>
public static class SpeedLabels
{
    private static readonly string[] Cache = Build(200);

    public static string Of(int kmh) => kmh >= 0 && kmh < Cache.Length ? Cache[kmh] : NumberText.Of(kmh) + " km/h";

    private static string[] Build(int n)
    {
        var s = new string[n];
        for (int k = 0; k < n; k++)
        {
            s[k] = NumberText.Of(k) + " km/h";
        }
        return s;
    }
}
