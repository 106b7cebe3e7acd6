/*
 * Tests that ghost and best-time writes survive a sudden kill. Four parallel loops each own a
 * temporary folder; RunAndKill starts a child that writes there and prints a number for each
 * confirmed write, kills it and returns the last number. The loop then reads the ghost, its backup
 * and the best time and compares them with that number. The folder is kept from one kill to the
 * next, so each child starts from what the last one left behind. Failures are queued and asserted
 * after all loops end.
 */
using System.Diagnostics;
using System.Globalization;
using Furrow.Engine.Core;
using Furrow.Engine.Storage;
using Furrow.Game.Ghost;

namespace Furrow.Game.Files.Tests.Ghost;

/// <summary>
/// A child process writes a ghost and then the best time, again and again, and is killed at a random moment: every
/// time, the ghost left is whole and holds the last run the child confirmed or the one it was writing, and the best
/// time is never below the last one confirmed. 200 kills, four writers at a time; FURROW_GHOST_KILLS=N runs N.
/// </summary>
public sealed class GhostKillTests
{
    [Fact]
    public void A_writer_killed_while_it_writes_a_ghost_loses_neither_the_previous_ghost_nor_a_best_time()
    {
        int kills = int.TryParse(Environment.GetEnvironmentVariable("FURROW_GHOST_KILLS"), out int n) && n > 0 ? n : 200;
        const int writers = 4;
        var failures = new System.Collections.Concurrent.ConcurrentQueue<string>();
        int done = 0;
        Parallel.For(0, writers, new ParallelOptions { MaxDegreeOfParallelism = writers }, w =>
        {
            string folder = Directory.CreateTempSubdirectory("furrow-ghostkill-").FullName;
            var random = new Random(33 + w);
            int confirmed = 0;
            // Writer w takes kills w, w + 4, w + 8 and so on; with 200 kills each gets 50 and none
            // is done twice.
            for (int k = w; k < kills; k += writers)
            {
                int last = RunAndKill(folder, random.Next(0, 30), failures);
                if (last < 0)
                {
                    // This writer stops here, so its remaining kills are missing from done and the
                    // final count fails as well.
                    return;
                }
                string ghost = Path.Combine(folder, GhostStore.FolderName, GhostStore.FileName(0, 0));
                GhostRun? run = GhostFile.Read(File.ReadAllBytes(ghost), out string? problem);
                // The kill can land after the file is in place but before its number is printed,
                // so with 12 confirmed the ghost may hold 12 or 13. The step count shows that the
                // run is complete.
                if (run is null || (run.TotalSeconds != last && run.TotalSeconds != last + 1) || run.StepCount != 3000)
                {
                    failures.Enqueue($"kill {k}: confirmed {last}, the ghost holds {run?.TotalSeconds.ToString(CultureInfo.InvariantCulture) ?? problem}");
                }
                // There may be no backup, but one that exists must be readable.
                if (File.Exists(ghost + ".bak") && GhostFile.Read(File.ReadAllBytes(ghost + ".bak"), out string? bakProblem) is null)
                {
                    failures.Enqueue($"kill {k}: the ghost's backup is damaged: {bakProblem}");
                }
                var log = new Log { ToStandardOutput = false };
                using (StoredSettings best = StoredSettings.Open(Path.Combine(folder, "best-times.json"), log))
                {
                    float stored = best.ReadFloat("L0.T0.time");
                    // The best time has the same margin of one write, and opening the file must
                    // not log any damage.
                    if (stored < last || stored > last + 1 || log.Lines.Any(l => l.Contains("damaged", StringComparison.Ordinal)))
                    {
                        failures.Enqueue($"kill {k}: confirmed {last}, best time {stored}; {string.Join(" | ", log.Lines)}");
                    }
                    confirmed = Math.Max(confirmed, last);
                }
                Interlocked.Increment(ref done);
            }
            // Searched once after the loop, since files set aside stay in the folder.
            if (Directory.GetFiles(folder, "*.broken-*", SearchOption.AllDirectories).Length > 0)
            {
                failures.Enqueue("a file was found damaged and kept aside");
            }
        });
        Assert.True(failures.IsEmpty, string.Join("\n", failures.Take(10)));
        Assert.Equal(kills, done);
    }

    /// <summary>Starts the writer, lets it confirm two writes, waits a moment more and kills it; the last confirmed value (-1 on failure).</summary>
    private static int RunAndKill(string folder, int extraMilliseconds, System.Collections.Concurrent.ConcurrentQueue<string> failures)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Furrow.StoreProbe.dll"));
        info.ArgumentList.Add("ghost");
        info.ArgumentList.Add(folder);
        using var p = Process.Start(info)!;
        int last = 0, seen = 0;
        var watch = Stopwatch.StartNew();
        // Two confirmed writes mean the child is replacing an existing ghost, not just creating
        // the first.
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
            // Killed before its error output is read, because ReadToEnd returns only once the
            // stream closes.
            p.Kill();
            failures.Enqueue("the writer confirmed no writes: " + p.StandardError.ReadToEnd());
            return -1;
        }
        // The wait of 0 to 29 ms moves the kill to different points of the child's write cycle.
        Thread.Sleep(extraMilliseconds);
        p.Kill();
        p.WaitForExit();
        // Numbers printed between the second one and the kill are still in the pipe. They were
        // confirmed too, so the last of them is the value to hold the files to.
        foreach (string line in p.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (int.TryParse(line, CultureInfo.InvariantCulture, out int v))
            {
                last = v;
            }
        }
        return last;
    }
}
