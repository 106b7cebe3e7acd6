
namespace Furrow.Game.Hud;

/// <summary>Whole numbers as text (format "0") without making a new string every second of the countdown.</summary>
public static class NumberText
{
    private static readonly string[] Cache = Build(1000);

    public static string Of(int value) => value >= 0 && value < Cache.Length ? Cache[value] : value.ToString("0", System.Globalization.CultureInfo.InvariantCulture);

    private static string[] Build(int n)
    {
        var s = new string[n];
        for (int k = 0; k < n; k++)
        {
            s[k] = k.ToString("0", System.Globalization.CultureInfo.InvariantCulture);
        }
        return s;
    }
}
