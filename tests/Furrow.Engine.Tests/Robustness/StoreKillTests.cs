using System.Diagnostics;
using System.Globalization;
using Furrow.Engine.Core;
using Furrow.Engine.Storage;

namespace Furrow.Engine.Tests.Robustness;

/// <summary>
/// A child process writes the settings as fast as it can and is killed at a random moment, again and again: every
/// time, the file that is left holds the last value the child saw written, or the one it was writing, and never
/// anything damaged. A few dozen kills run every time; FURROW_STORE_KILLS=N runs N of them.
/// </summary>
public class StoreKillTests
{
    [Fact]
    public void A_writer_killed_in_the_middle_of_a_write_loses_and_damages_nothing()
    {
        int kills = int.TryParse(Environment.GetEnvironmentVariable("FURROW_STORE_KILLS"), out int n) && n > 0 ? n : 30;
        string folder = Directory.CreateTempSubdirectory("furrow-kill-").FullName;
        string file = Path.Combine(folder, "settings.json");
        var random = new Random(12);
        int confirmed = 0;
        for (int k = 0; k < kills; k++)
        {
            int last = RunAndKill(file, random.Next(0, 40));
            Assert.True(last >= confirmed, $"kill {k}: the child started below the last confirmed value");
            var log = new Log { ToStandardOutput = false };
            using (StoredSettings s = StoredSettings.Open(file, log))
            {
                int stored = s.ReadInt("MissionCheck");
                // The write in flight may or may not have landed; nothing before it may be lost.
                Assert.True(stored == last || stored == last + 1, $"kill {k}: confirmed {last}, stored {stored}; {string.Join(" | ", log.Lines)}");
                Assert.DoesNotContain(log.Lines, l => l.Contains("damaged", StringComparison.Ordinal));
                Assert.Null(s.ReadOnlyReason);
                confirmed = stored;
            }
        }
        Assert.Empty(Directory.GetFiles(folder, "settings.json.broken-*"));
        Assert.True(confirmed >= kills, $"only {confirmed} writes in {kills} runs");
    }

    /// <summary>Starts the writer, lets it confirm a few writes, waits a moment more and kills it; returns the last confirmed value.</summary>
    private static int RunAndKill(string file, int extraMilliseconds)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Furrow.StoreProbe.dll"));
        info.ArgumentList.Add("write");
        info.ArgumentList.Add(file);
        using var p = Process.Start(info)!;
        int last = 0;
        var watch = Stopwatch.StartNew();
        int seen = 0;
        // Read what the child confirms until it has confirmed two writes.
        while (seen < 2 && watch.Elapsed < TimeSpan.FromSeconds(30))
        {
            string? line = p.StandardOutput.ReadLine();
            if (line is null)
            {
                break;
            }
            last = int.Parse(line, CultureInfo.InvariantCulture);
            seen++;
        }
        if (seen < 2)
        {
            p.Kill();
            Assert.Fail("the writer confirmed no writes: " + p.StandardError.ReadToEnd());
        }
        Thread.Sleep(extraMilliseconds);
        p.Kill();
        p.WaitForExit();
        // What it confirmed after the second line, up to the kill.
        string rest = p.StandardOutput.ReadToEnd();
        foreach (string line in rest.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (int.TryParse(line, CultureInfo.InvariantCulture, out int v))
            {
                last = v;
            }
        }
        return last;
    }
}
