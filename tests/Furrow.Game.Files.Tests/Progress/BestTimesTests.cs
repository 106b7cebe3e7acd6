/*
 * Checks BestTimes inside one process: what a run earns, what a restart brings back, and what is
 * left after a damaged file or a crash in the middle of a save. Restarts are played by disposing
 * one TestHost and opening another on the same folder. The two recovery tests make two records
 * first, so that the second save leaves the first record's state as the backup, and then spoil the
 * main file by hand.
 */
using Furrow.Engine.Core;
using Furrow.Game.Progress;
using Furrow.Testing;

namespace Furrow.Game.Files.Tests.Progress;

public sealed class BestTimesTests
{
    private static string NewFolder() => Directory.CreateTempSubdirectory("furrow-best-").FullName;

    [Fact]
    public void A_record_keeps_the_fastest_time_and_the_best_medal_per_level_and_tractor()
    {
        using var g = TestHost.Engine();
        BestTimes r = BestTimes.Of(g.Runtime);
        // There is one BestTimes for a runtime, so the game's parts see each other's records at
        // once.
        Assert.Same(r, BestTimes.Of(g.Runtime));
        Assert.Null(r.Best(3, 0));
        // Record returns the medal of this run and whether it is a new best. Against 60, a time of
        // 50 earns bronze, 40 silver and 20 gold.
        Assert.Equal((Medal.Bronze, true), r.Record(3, 0, 50f, 60f));
        Assert.Equal((Medal.Gold, true), r.Record(3, 0, 20f, 60f));
        // The slower run is told its own silver, but the stored 20 s and gold stay.
        Assert.Equal((Medal.Silver, false), r.Record(3, 0, 40f, 60f));
        Assert.Equal(20f, r.Best(3, 0));
        Assert.Equal(Medal.Gold, r.MedalOf(3, 0));
        Assert.Null(r.Best(3, 1));
        Assert.Equal(Medal.None, r.MedalOf(3, 1));
        r.Record(3, 1, 18f, 60f);
        // The best of a level is taken over its tractors: 18 s with tractor 1 beats 20 s with
        // tractor 0.
        Assert.Equal((Medal.Gold, 18f), r.BestOfLevel(3));
        Assert.Equal((Medal.None, (float?)null), r.BestOfLevel(4));
        // Nonsense is not recorded.
        Assert.Equal((Medal.None, false), r.Record(5, 0, float.NaN, 60f));
        Assert.Null(r.Best(5, 0));
    }

    [Fact]
    public void Records_survive_a_restart_in_their_own_file_and_leave_the_settings_keys_alone()
    {
        string dir = NewFolder();
        // The block closes the first host before the next one opens the folder, as a real restart
        // would.
        using (TestHost g = TestHost.Engine(dataDirectory: dir))
        {
            g.WriteInt("MissionCheck", 2);
            BestTimes.Of(g.Runtime).Record(0, 0, 12.5f, 60f);
        }
        Assert.True(File.Exists(Path.Combine(dir, BestTimes.FileName)));
        // The two files must not mix: no record key in the settings here, and none visible through
        // Settings after the restart.
        Assert.DoesNotContain("L0.", File.ReadAllText(Path.Combine(dir, "settings.json")), StringComparison.Ordinal);
        using (TestHost g = TestHost.Engine(dataDirectory: dir))
        {
            Assert.Equal(12.5f, BestTimes.Of(g.Runtime).Best(0, 0));
            Assert.Equal(Medal.Gold, BestTimes.Of(g.Runtime).MedalOf(0, 0));
            Assert.Equal(2, g.ReadInt("MissionCheck"));
            Assert.False(g.Runtime.Settings.Has("L0.T0.time"));
        }
    }

    [Fact]
    public void A_damaged_file_is_kept_aside_and_the_game_still_starts_from_the_backup()
    {
        string dir = NewFolder();
        using (TestHost g = TestHost.Engine(dataDirectory: dir))
        {
            BestTimes.Of(g.Runtime).Record(1, 0, 30f, 60f);
            BestTimes.Of(g.Runtime).Record(2, 0, 40f, 60f);
        }
        string file = Path.Combine(dir, BestTimes.FileName);
        // Cut off in the middle of the JSON, so the file cannot be read at all, unlike a single
        // bad value in a sound file.
        File.WriteAllText(file, "{\"ints\": {\"L1.T0.medal\": 3");
        using (TestHost g = TestHost.Game(dir))
        {
            g.LoadScene("Main");
            g.Frames(5);
            BestTimes r = BestTimes.Of(g.Runtime);
            // The backup holds the state before the last save: the second record, its time and its medal saved
            // together, is not in it at all (never its time without its medal).
            Assert.Equal(30f, r.Best(1, 0));
            Assert.Equal(Medal.Gold, r.MedalOf(1, 0));
            Assert.Null(r.Best(2, 0));
            Assert.Equal(Medal.None, r.MedalOf(2, 0));
            // The unreadable file is renamed and not deleted, so its content can still be looked
            // at.
            Assert.Single(Directory.GetFiles(dir, BestTimes.FileName + ".broken-*"));
            Assert.Contains(g.Runtime.Log.Lines, l => l.Contains("best-times file " + file + " is damaged", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_crash_before_the_final_rename_loses_at_most_the_last_record()
    {
        string dir = NewFolder();
        using (TestHost g = TestHost.Engine(dataDirectory: dir))
        {
            BestTimes.Of(g.Runtime).Record(1, 0, 30f, 60f);
            // The faster time forces a second save, which leaves the 30 s state in the backup.
            BestTimes.Of(g.Runtime).Record(1, 0, 25f, 60f);
        }
        // What a crash between the backup and the rename leaves: the new content only in the temporary file.
        string file = Path.Combine(dir, BestTimes.FileName);
        // Moving the file leaves no main file at all, just the backup and the temporary one.
        File.Move(file, file + ".tmp", overwrite: true);
        using (TestHost g = TestHost.Engine(dataDirectory: dir))
        {
            // 30 and not 25: the start falls back to the backup and does not take up the temporary
            // file.
            Assert.Equal(30f, BestTimes.Of(g.Runtime).Best(1, 0));
        }
    }
}
