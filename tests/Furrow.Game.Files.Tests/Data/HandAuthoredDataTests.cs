/*
 * Scans the JSON files under the assets folder beside the test assembly, line by line, for numbers
 * with a long run of decimals. Hits are collected first, so one failure lists them together.
 */
using System.Text.RegularExpressions;

namespace Furrow.Game.Files.Tests.Data;

/// <summary>The data files people edit stay readable: no numbers carrying floating-point noise (37.800000000000004).</summary>
public partial class HandAuthoredDataTests
{
    /// <summary>
    /// Seven or more decimals count as noise: 37.800000000000004 has fifteen and matches, 0.123456
    /// has six and passes.
    /// </summary>
    [GeneratedRegex(@"-?\d+\.\d{7,}")]
    private static partial Regex Noise();

    [Fact]
    public void No_data_file_carries_floating_point_noise()
    {
        string root = Path.Combine(AppContext.BaseDirectory, "assets");
        var found = new List<string>();
        foreach (string file in Directory.GetFiles(root, "*.json", SearchOption.AllDirectories).Order())
        {
            string[] lines = File.ReadAllLines(file);
            for (int k = 0; k < lines.Length; k++)
            {
                Match m = Noise().Match(lines[k]);
                if (m.Success)
                {
                    // Gives file, line counted from 1, and the first such number on that line.
                    found.Add($"{Path.GetRelativePath(root, file)}:{k + 1}: {m.Value}");
                }
            }
        }
        Assert.Empty(found);
    }
}
