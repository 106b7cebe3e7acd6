/*
 * Tests the best-times file with real second processes and with hand-written content. The kill
 * test and the two-copies test start Furrow.StoreProbe, talk to it over its standard streams, and
 * afterwards open the same folder in a TestHost to see what reached the disk. A line printed by
 * the probe counts as a promise that the record is saved, and the kill test holds it to that. The
 * bad-value test writes the file itself, opens it through the menu, records a real win and opens
 * it once more.
 */
using System.Diagnostics;
using System.Globalization;
using Furrow.Engine.Core;
using Furrow.Game.Progress;
using Furrow.Testing;
using Xunit.Abstractions;

namespace Furrow.Game.Files.Tests.Progress;

/// <summary>
/// The best-times file against what players' machines do to it: a copy of the game killed while it saves a new best
/// (the time and its medal always agree afterwards), two copies of the game on one data folder (the one that owns
/// the folder keeps every best), and single bad values (each loses only itself).
/// </summary>
public sealed class BestTimesStoreTests(ITestOutputHelper output)
{
    private static string NewFolder() => Directory.CreateTempSubdirectory("furrow-best-").FullName;

    /// <summary>
    /// Starts the probe as a process of its own, because a kill has to end it in the middle of a
    /// save with no chance to tidy up. Redirected streams need UseShellExecute off, and
    /// ArgumentList passes a folder with spaces as one argument.
    /// </summary>
    private static ProcessStartInfo Probe(params string[] args)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Furrow.StoreProbe.dll"));
        foreach (string a in args)
        {
            info.ArgumentList.Add(a);
        }
        return info;
    }

    /// <summary>
    /// A copy of the game records new bests as fast as it can and is killed at a random moment, 200 times (or
    /// FURROW_BEST_KILLS): afterwards every record's medal is the one its time earned, and nothing confirmed is lost.
    /// </summary>
    [Fact]
    public void A_copy_killed_while_it_saves_new_bests_never_leaves_a_time_without_its_medal()
    {
        // A variable that is absent, not a number, zero or negative gives 200.
        int kills = int.TryParse(Environment.GetEnvironmentVariable("FURROW_BEST_KILLS"), out int n) && n > 0 ? n : 200;
        string folder = NewFolder();
        // The fixed seed repeats the same list of delays, though where in a save each kill falls
        // still depends on the machine.
        var random = new Random(27);
        // Index of the first record the next writer makes. It moves on with each confirmed record,
        // so the runs carry one sequence forward in one folder.
        int next = 0;
        int torn = 0;
        int recorded = 0;
        var watch = Stopwatch.StartNew();
        for (int k = 0; k < kills; k++)
        {
            // The upper bound is exclusive: the extra wait is 0 to 24 ms.
            int last = RunAndKill(folder, next, random.Next(0, 25));
            using TestHost g = TestHost.Engine(dataDirectory: folder);
            BestTimes r = BestTimes.Of(g.Runtime);
            // A null reason means this host may save, so the killed copy has not left the folder
            // taken.
            Assert.Null(g.Runtime.Settings.ReadOnlyReason);
            recorded = 0;
            // The first Keys entries of the sequence supply the level and tractor pairs to check;
            // their times and last values are ignored here.
            for (int key = 0; key < BestSequence.Keys; key++)
            {
                (int level, int tractor, _, _) = BestSequence.At(key);
                float? best = r.Best(level, tractor);
                Medal medal = r.MedalOf(level, tractor);
                if (best is null)
                {
                    // The opposite tear: a medal saved without its time.
                    Assert.True(medal == Medal.None, $"kill {k}: L{level}.T{tractor} has a {medal} medal without a time");
                    continue;
                }
                recorded++;
                // Works the visit back from the time, which holds while the sequence's times are
                // 50 / (visit + 1). A best of 12.5 s gives 50 / 12.5 = 4, less 1 is visit 3.
                // Rounding takes up the error of the float division.
                int visit = (int)MathF.Round(50f / best.Value) - 1;
                if (medal != BestSequence.MedalAfter(visit))
                {
                    // Counted and printed rather than asserted, so one run shows all the torn
                    // records before the check at the end fails.
                    torn++;
                    output.WriteLine($"kill {k}: L{level}.T{tractor} {best} s with {medal}, earned {BestSequence.MedalAfter(visit)}");
                }
            }
            // The last confirmed record is there, with its medal.
            (int cl, int ct, float cs, _) = BestSequence.At(last);
            // A faster time is accepted too, since the writer may have saved a later record for
            // the same pair and been killed before it could print it.
            Assert.True(r.Best(cl, ct) is { } b && b <= cs, $"kill {k}: record {last} was confirmed but is gone");
            Assert.DoesNotContain(g.Runtime.Log.Lines, l => l.Contains("damaged", StringComparison.Ordinal) || l.Contains("skipped", StringComparison.Ordinal));
            // Goes on after the last confirmed record. One that was saved but not confirmed may be
            // recorded a second time.
            next = last + 1;
        }
        output.WriteLine($"{kills} kills in {watch.Elapsed.TotalSeconds:0} s, {next} records confirmed, {recorded} keys hold a best, {torn} torn");
        Assert.Equal(0, torn);
        // The folder is shared by all the runs, so a file set aside after any of the kills would
        // still be here.
        Assert.Empty(Directory.GetFiles(folder, BestTimes.FileName + ".broken-*"));
        // Each run has to confirm at least one record, so 200 kills need 200 records; fewer would
        // mean the kills tested little.
        Assert.True(next >= kills, $"only {next} records in {kills} runs");
    }

    /// <summary>Starts the writer, lets it confirm a record, waits a moment more and kills it; returns the last confirmed record.</summary>
    private static int RunAndKill(string folder, int from, int extraMilliseconds)
    {
        using var p = Process.Start(Probe("best", folder, from.ToString(CultureInfo.InvariantCulture)))!;
        // One below the start means nothing is confirmed yet. Starting from 7, last is 6 and the
        // loop ends when the writer prints 7.
        int last = from - 1;
        var watch = Stopwatch.StartNew();
        while (last < from && watch.Elapsed < TimeSpan.FromSeconds(30))
        {
            string? line = p.StandardOutput.ReadLine();
            if (line is null)
            {
                break;
            }
            last = int.Parse(line, CultureInfo.InvariantCulture);
        }
        if (last < from)
        {
            // Killed before its error stream is read, because ReadToEnd returns only when the
            // stream closes.
            p.Kill();
            Assert.Fail("the writer confirmed no record: " + p.StandardError.ReadToEnd());
        }
        // The wait starts after a confirmed record, so the kill falls while the writer is busy
        // with later ones and not while it starts up.
        Thread.Sleep(extraMilliseconds);
        p.Kill();
        p.WaitForExit();
        // Lines printed before the kill may still sit in the pipe. They are promises as well, so
        // the last number among them becomes the result; without them the caller would test an
        // older record.
        foreach (string line in p.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (int.TryParse(line, CultureInfo.InvariantCulture, out int v))
            {
                last = v;
            }
        }
        return last;
    }

    /// <summary>
    /// A running probe that takes one command per line and answers each record with one line. Calls
    /// have to be made in turn, since a reply is matched to its command by order alone.
    /// </summary>
    private sealed class Copy : IDisposable
    {
        private readonly Process _p;

        public Copy(string folder)
        {
            _p = Process.Start(Probe("copy", folder))!;
            // The constructor returns once the copy has reported its state. That settles who owns
            // the folder: the first Copy built is ready before the second one starts.
            Ready = _p.StandardOutput.ReadLine() ?? throw new InvalidOperationException("the copy did not start: " + _p.StandardError.ReadToEnd());
        }

        public string Ready { get; }

        public string Best(int level, int tractor, float seconds)
        {
            // Invariant culture keeps the decimal point, whatever the machine's language.
            _p.StandardInput.WriteLine($"best {level} {tractor} {seconds.ToString(CultureInfo.InvariantCulture)}");
            _p.StandardInput.Flush();
            // A copy that has ended gives an empty reply, which then fails the caller's
            // comparison.
            return _p.StandardOutput.ReadLine() ?? "";
        }

        /// <summary>Ends the copy; its log's lines.</summary>
        public string[] Quit()
        {
            _p.StandardInput.WriteLine("quit");
            _p.StandardInput.Flush();
            // Read to the end before waiting for the exit: a process blocked on a full output pipe
            // would not finish while we wait for it.
            string rest = _p.StandardOutput.ReadToEnd();
            Assert.True(_p.WaitForExit(30_000));
            return [.. rest.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)];
        }

        public void Dispose()
        {
            // After Quit the process is gone already; a failed assertion before that leaves it
            // running, and it must not outlive the test.
            if (!_p.HasExited)
            {
                _p.Kill();
            }
            _p.Dispose();
        }
    }

    /// <summary>
    /// The four rows cross who records first with who quits first, so a stale copy writing over the
    /// file would be seen whether it saves at its record or at its exit.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void Two_copies_on_one_folder_never_lose_a_best_of_the_copy_that_owns_it(bool ownerRecordsFirst, bool ownerQuitsFirst)
    {
        string folder = NewFolder();
        // The order of these two lines matters: the copy started first gets the folder.
        using var owner = new Copy(folder);
        using var second = new Copy(folder);
        Assert.Equal("ready saves", owner.Ready);
        Assert.Equal("ready saves nothing", second.Ready);
        // One copy plays a level to a new best while the other comes to its first use of the best times (its menu).
        if (ownerRecordsFirst)
        {
            Assert.Equal("recorded Gold True", owner.Best(3, 0, 20f));
            Assert.Equal("recorded Gold True", second.Best(4, 1, 22f));
        }
        else
        {
            Assert.Equal("recorded Gold True", second.Best(4, 1, 22f));
            Assert.Equal("recorded Gold True", owner.Best(3, 0, 20f));
        }
        // The second copy's own best, over the owner's level: kept in its memory only.
        Assert.Equal("recorded Gold True", second.Best(3, 0, 15f));
        string[] ownerLog;
        string[] secondLog;
        if (ownerQuitsFirst)
        {
            ownerLog = owner.Quit();
            secondLog = second.Quit();
        }
        else
        {
            secondLog = second.Quit();
            ownerLog = owner.Quit();
        }
        Assert.Contains(secondLog, l => l.Contains("is in use by another copy of the game; this copy saves nothing (settings, best times)", StringComparison.Ordinal));
        Assert.DoesNotContain(ownerLog, l => l.Contains("another copy", StringComparison.Ordinal));
        using TestHost g = TestHost.Engine(dataDirectory: folder);
        BestTimes r = BestTimes.Of(g.Runtime);
        // Read after both copies have ended. A best of 20 s and not 15 s, and no record for level
        // 4, show that nothing of the second copy reached the file.
        Assert.Equal(20f, r.Best(3, 0));
        Assert.Equal(Medal.Gold, r.MedalOf(3, 0));
        Assert.Null(r.Best(4, 1));
    }

    /// <summary>
    /// Three sound records to stand beside each bad value. With the medals below they must read
    /// back as 20 s gold, 30 s silver and 45 s bronze.
    /// </summary>
    private const string Good = """
        "L0.T0.time": "20", "L1.T1.time": "30", "L2.T0.time": "45"
        """;

    private const string GoodMedals = """
        "L0.T0.medal": 3, "L1.T1.medal": 2, "L2.T0.medal": 1
        """;

    /// <summary>
    /// Each row has a label, the file's body and a part of the expected log line. GOOD and MEDALS
    /// are filled in by the test. The bad entry stands now before, now after the sound ones, so a
    /// reader that gives up at the first bad value loses records and fails. Values of the wrong
    /// kind are reported as not a number; readable ones that make no sense are reported as unable
    /// to be a record.
    /// </summary>
    public static TheoryData<string, string, string> BadValues => new()
    {
        { "a null time", """ "floats": { "L5.T0.time": null, GOOD }, "ints": { MEDALS, "L5.T0.medal": 2 } """, "float 'L5.T0.time' is not a number (null)" },
        { "a time as text", """ "floats": { "L5.T0.time": "fast", GOOD }, "ints": { MEDALS } """, "float 'L5.T0.time' is not a number (\"fast\")" },
        { "a time as an object", """ "floats": { GOOD, "L5.T0.time": { "s": 3 } }, "ints": { MEDALS } """, "float 'L5.T0.time' is not a number" },
        { "an undefined time", """ "floats": { "L5.T0.time": "NaN", GOOD }, "ints": { MEDALS } """, "\"L5.T0.time\" NaN cannot be a record" },
        { "an infinite time", """ "floats": { "L5.T0.time": "Infinity", GOOD }, "ints": { MEDALS } """, "\"L5.T0.time\" Infinity cannot be a record" },
        { "a negative time", """ "floats": { "L5.T0.time": "-12", GOOD }, "ints": { MEDALS } """, "\"L5.T0.time\" -12 cannot be a record" },
        { "the smallest float", """ "floats": { "L5.T0.time": "1E-45", GOOD }, "ints": { MEDALS } """, "\"L5.T0.time\" 1E-45 cannot be a record (a time is at least 1 s)" },
        { "half a second", """ "floats": { "L5.T0.time": "0.5", GOOD }, "ints": { MEDALS } """, "\"L5.T0.time\" 0.5 cannot be a record" },
        { "a time kept as a whole number", """ "floats": { GOOD }, "ints": { MEDALS, "L5.T0.time": 12 } """, "\"L5.T0.time\" a whole number cannot be a record" },
        { "a medal past gold", """ "floats": { GOOD }, "ints": { MEDALS, "L5.T0.medal": 7 } """, "\"L5.T0.medal\" 7 cannot be a record (a medal is 1 to 3)" },
        { "a negative medal", """ "floats": { GOOD }, "ints": { "L5.T0.medal": -1, MEDALS } """, "\"L5.T0.medal\" -1 cannot be a record" },
        { "a medal as a fraction", """ "floats": { GOOD }, "ints": { MEDALS, "L5.T0.medal": 2.5 } """, "integer 'L5.T0.medal' is not a 32-bit whole number (2.5)" },
        { "a medal past 32 bits", """ "floats": { GOOD }, "ints": { MEDALS, "L5.T0.medal": 99999999999 } """, "integer 'L5.T0.medal' is not a 32-bit whole number" },
        { "a medal as text", """ "floats": { GOOD }, "ints": { MEDALS, "L5.T0.medal": "gold" } """, "integer 'L5.T0.medal' is not a 32-bit whole number (\"gold\")" },
        { "a medal kept as a float", """ "floats": { GOOD, "L5.T0.medal": "3" }, "ints": { MEDALS } """, "\"L5.T0.medal\" a fraction cannot be a record" },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_bad_value_loses_only_itself_and_every_other_record_stands(string kind, string body, string problem)
    {
        // The label is there to name the row in the test results.
        _ = kind;
        string dir = NewFolder();
        string file = Path.Combine(dir, BestTimes.FileName);
        // The ordinal replacement is case-sensitive, so the lower-case medal keys in the filled-in
        // text are left alone.
        File.WriteAllText(file, "{ \"format\": 1, " + body.Replace("GOOD", Good.Trim(), StringComparison.Ordinal).Replace("MEDALS", GoodMedals.Trim(), StringComparison.Ordinal) + " }");
        using (TestHost g = TestHost.Game(dir))
        {
            // Through the menu, where the level cards read every record.
            g.LoadScene("Main");
            g.Frames(5);
            BestTimes r = BestTimes.Of(g.Runtime);
            Assert.Equal((20f, Medal.Gold), (r.Best(0, 0), r.MedalOf(0, 0)));
            Assert.Equal((30f, Medal.Silver), (r.Best(1, 1), r.MedalOf(1, 1)));
            Assert.Equal((45f, Medal.Bronze), (r.Best(2, 0), r.MedalOf(2, 0)));
            // The expected message tells which half is bad: those about a time contain the word,
            // those about a medal do not.
            bool timeBad = problem.Contains("time", StringComparison.Ordinal);
            if (timeBad)
            {
                Assert.Null(r.Best(5, 0));
            }
            else
            {
                Assert.Equal(Medal.None, r.MedalOf(5, 0));
            }
            // Exactly one line may mention the level, although the menu and the checks above both
            // read its record.
            string line = Assert.Single(g.Runtime.Log.Lines, l => l.Contains("L5.T0", StringComparison.Ordinal));
            Assert.Contains(problem, line);
            Assert.Contains("best-times file " + file, line);
            // The problem must be laid to the best-times file, and one bad value must not have the
            // whole file called damaged.
            Assert.DoesNotContain(g.Runtime.Log.Lines, l => l.Contains("settings file " + file, StringComparison.Ordinal) || l.Contains("damaged", StringComparison.Ordinal));
            Assert.Empty(Directory.GetFiles(dir, BestTimes.FileName + ".broken-*"));
            // A real win of that level is a new best over the bad value, and it is saved.
            Assert.Equal((Medal.Gold, true), r.Record(5, 0, 12f, 60f));
        }
        using (TestHost g = TestHost.Engine(dataDirectory: dir))
        {
            BestTimes r = BestTimes.Of(g.Runtime);
            Assert.Equal((12f, Medal.Gold), (r.Best(5, 0), r.MedalOf(5, 0)));
            Assert.Equal((20f, Medal.Gold), (r.Best(0, 0), r.MedalOf(0, 0)));
            // The save after the win replaced the bad value, so the next start has nothing to
            // complain of.
            Assert.DoesNotContain(g.Runtime.Log.Lines, l => l.Contains("L5.T0", StringComparison.Ordinal));
        }
    }
}
