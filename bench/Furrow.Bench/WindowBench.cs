using Furrow.Engine.Raylib;

namespace Furrow.Bench;

/// <summary>What the benchmarks that open the real window share: the display check and the levels asked for.</summary>
internal static class WindowBench
{
    /// <summary>True (after saying why) when no window can be opened here.</summary>
    public static bool NoWindow(string benchmark)
    {
        string? why = DisplayCheck.WhyNoDisplay();
        if (why is null)
        {
            return false;
        }
        Console.Error.WriteLine($"{benchmark}: no window can be opened: {why}");
        return true;
    }

    /// <summary>The level numbers among the arguments (0 to 13), levels 0 and 7 when none is given.</summary>
    public static int[] Levels(string[] args)
    {
        int[] levels = [.. args.Select(a => int.TryParse(a, out int l) ? l : -1).Where(l => l is >= 0 and <= 13)];
        return levels.Length == 0 ? [0, 7] : levels;
    }
}
