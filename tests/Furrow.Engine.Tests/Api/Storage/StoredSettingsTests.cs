/*
 * Checks StoredSettings by what reaches the disk: a test writes through one store, disposes it and
 * opens another on the same folder. In between, some tests damage or delete settings.json, or set
 * CrashBefore to stop a save at a chosen step. Outside a batch a write saves at once and keeps the
 * file it replaces as settings.json.bak, so the backup is one write behind, and the expected
 * values rest on that. Each Folder call makes a new directory, so the tests share no files.
 */
using Furrow.Engine.Core;
using Furrow.Engine.Storage;

namespace Furrow.Engine.Tests.Api.Storage;

public class StoredSettingsTests
{
    private static string Folder() => Directory.CreateTempSubdirectory("furrow-settings-").FullName;

    /// <summary>
    /// Tests that check the log pass their own; the others get one that stays off standard output.
    /// </summary>
    private static StoredSettings Open(string folder, Log? log = null) =>
        StoredSettings.Open(Path.Combine(folder, "settings.json"), log ?? new Log { ToStandardOutput = false });

    // One store owns a file at a time: each reopening closes the one before, as a restart of the game does.
    private static int ReadAfterRestart(string folder, string key)
    {
        using StoredSettings s = Open(folder);
        return s.ReadInt(key);
    }

    [Fact]
    public void Absent_keys_read_zero_and_a_write_is_visible_at_once_and_after_a_restart()
    {
        string folder = Folder();
        var s = Open(folder);
        foreach (string key in new[] { "Level", "MissionCheck", "CarNo", "S1", "RemoveAds", "RemoveAD" })
        {
            Assert.Equal(0, s.ReadInt(key));
        }
        Assert.Equal(0f, s.ReadFloat("Sound"));
        s.WriteInt("MissionCheck", 6);
        s.WriteFloat("Sound", 1f);
        Assert.Equal(6, s.ReadInt("MissionCheck"));
        s.Dispose();
        using var again = Open(folder);
        Assert.Equal(6, again.ReadInt("MissionCheck"));
        Assert.Equal(1f, again.ReadFloat("Sound"));
    }

    [Fact]
    public void A_key_holds_one_type_and_extreme_values_survive_a_restart()
    {
        string folder = Folder();
        var s = Open(folder);
        s.WriteInt("X", 5);
        s.WriteFloat("X", 2.5f);
        // The float write took the key over from the int, so the int read gives the 0 of an absent
        // key.
        Assert.Equal(0, s.ReadInt("X"));
        Assert.Equal(2.5f, s.ReadFloat("X"));
        s.WriteInt("Big", int.MaxValue);
        s.WriteInt("Small", int.MinValue);
        // JSON has no number for NaN or infinity, so these two show that the file can carry them
        // all the same. Epsilon below is the smallest positive float and would turn into 0 if the
        // text form lost precision.
        s.WriteFloat("NaN", float.NaN);
        s.WriteFloat("Inf", float.PositiveInfinity);
        s.WriteFloat("Huge", float.MaxValue);
        s.WriteFloat("Tiny", float.Epsilon);
        s.Dispose();
        using var again = Open(folder);
        Assert.Equal(0, again.ReadInt("X"));
        Assert.Equal(2.5f, again.ReadFloat("X"));
        Assert.Equal(int.MaxValue, again.ReadInt("Big"));
        Assert.Equal(int.MinValue, again.ReadInt("Small"));
        Assert.True(float.IsNaN(again.ReadFloat("NaN")));
        Assert.Equal(float.PositiveInfinity, again.ReadFloat("Inf"));
        Assert.Equal(float.MaxValue, again.ReadFloat("Huge"));
        Assert.Equal(float.Epsilon, again.ReadFloat("Tiny"));
    }

    /// <summary>
    /// The last two cases parse as JSON and still count as damage: one has an array at its root,
    /// the other a value beyond int.MaxValue (2147483647).
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("{\"format\": 1, \"ints\": {\"MissionCheck\": 4")]
    [InlineData("\u0000\u0001garbage\u00ff")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"ints\": {\"MissionCheck\": 99999999999}}")]
    public void A_damaged_file_is_reported_once_kept_aside_and_the_backup_is_used(string damaged)
    {
        string folder = Folder();
        var s = Open(folder);
        // Two writes are needed for a backup to exist, because the first has no earlier file to
        // keep. Afterwards the file holds 4 and the backup 3.
        s.WriteInt("MissionCheck", 3);
        s.WriteInt("MissionCheck", 4);
        s.Dispose();
        string path = Path.Combine(folder, "settings.json");
        File.WriteAllText(path, damaged);
        var log = new Log { ToStandardOutput = false };
        var again = Open(folder, log);
        // The backup holds the copy before the last write.
        Assert.Equal(3, again.ReadInt("MissionCheck"));
        // Single also fails on a second line, so the damage and the choice of the backup must be
        // reported together.
        string line = Assert.Single(log.Lines);
        Assert.Contains("is damaged", line);
        Assert.Contains("starting from the backup", line);
        string aside = Assert.Single(Directory.GetFiles(folder, "settings.json.broken-*"));
        // The text set aside must equal the damaged text exactly, so nothing of it is lost to the
        // recovery.
        Assert.Equal(damaged, File.ReadAllText(aside));
        again.Dispose();
        // A further restart shows that the recovered value lasts, and is not only held in the
        // memory of the store that recovered it.
        Assert.Equal(3, ReadAfterRestart(folder, "MissionCheck"));
    }

    [Fact]
    public void A_damaged_file_without_a_backup_starts_from_defaults()
    {
        string folder = Folder();
        File.WriteAllText(Path.Combine(folder, "settings.json"), "{ not json");
        var log = new Log { ToStandardOutput = false };
        var s = Open(folder, log);
        Assert.Equal(0, s.ReadInt("MissionCheck"));
        Assert.Contains("starting from defaults", Assert.Single(log.Lines));
        // A store that began from defaults must still be able to save, and the next start must
        // load that save instead of the damaged text.
        s.WriteInt("Level", 2);
        s.Dispose();
        Assert.Equal(2, ReadAfterRestart(folder, "Level"));
    }

    [Theory]
    [InlineData(StoredSettings.SaveStep.WriteTemporary)]
    [InlineData(StoredSettings.SaveStep.FlushTemporary)]
    [InlineData(StoredSettings.SaveStep.CopyBackup)]
    [InlineData(StoredSettings.SaveStep.RenameBackup)]
    [InlineData(StoredSettings.SaveStep.RenameTemporary)]
    public void A_write_interrupted_at_any_step_leaves_the_old_or_the_new_values(StoredSettings.SaveStep step)
    {
        string folder = Folder();
        var s = Open(folder);
        s.WriteInt("MissionCheck", 1);
        // The second write gives the interrupted one a known state to start from: 2 in the file, 1
        // in the backup. Reading 1 afterwards would mean that a finished write was lost, so only 2
        // and 3 are accepted.
        s.WriteInt("MissionCheck", 2);
        s.CrashBefore = step;
        Assert.ThrowsAny<Exception>(() => s.WriteInt("MissionCheck", 3));
        s.Dispose();
        // The check uses a new store because the interrupted one may hold 3 in memory whatever
        // reached the disk.
        var after = Open(folder);
        Assert.Contains(after.ReadInt("MissionCheck"), new[] { 2, 3 });
        // The store keeps working after the crash.
        after.WriteInt("MissionCheck", 4);
        after.Dispose();
        Assert.Equal(4, ReadAfterRestart(folder, "MissionCheck"));
    }

    [Fact]
    public void A_missing_file_with_a_backup_starts_from_the_backup()
    {
        string folder = Folder();
        var s = Open(folder);
        s.WriteInt("Level", 5);
        s.WriteInt("Level", 6);
        s.Dispose();
        File.Delete(Path.Combine(folder, "settings.json"));
        var log = new Log { ToStandardOutput = false };
        // The deleted file held 6 and its backup 5, so the last write is lost and the log has to
        // say where the values came from.
        Assert.Equal(5, Open(folder, log).ReadInt("Level"));
        Assert.Contains("starting from the backup", Assert.Single(log.Lines));
    }

    [Fact]
    public void Writes_in_a_batch_are_read_at_once_and_reach_the_disk_in_one_save_when_it_ends()
    {
        string folder = Folder();
        string path = Path.Combine(folder, "settings.json");
        var s = Open(folder);
        using (s.BeginBatch())
        {
            s.WriteFloat("L0.T0.time", 20f);
            // No file exists yet, so this read is answered from memory.
            Assert.Equal(20f, s.ReadFloat("L0.T0.time"));
            s.WriteInt("L0.T0.medal", 3);
            using (s.BeginBatch())
            {
                s.WriteInt("Other", 1);
            }
            // A batch inside a batch saves nothing of its own.
            Assert.False(File.Exists(path));
        }
        Assert.True(File.Exists(path));
        // One save: a second one would have kept the first as the backup.
        Assert.False(File.Exists(path + ".bak"));
        s.Dispose();
        using var again = Open(folder);
        // "Other" was written in the inner batch and still reached the disk, carried by the save
        // of the outer one.
        Assert.Equal((20f, 3, 1), (again.ReadFloat("L0.T0.time"), again.ReadInt("L0.T0.medal"), again.ReadInt("Other")));
    }

    [Theory]
    [InlineData(StoredSettings.SaveStep.WriteTemporary)]
    [InlineData(StoredSettings.SaveStep.FlushTemporary)]
    [InlineData(StoredSettings.SaveStep.CopyBackup)]
    [InlineData(StoredSettings.SaveStep.RenameBackup)]
    [InlineData(StoredSettings.SaveStep.RenameTemporary)]
    public void A_batch_interrupted_at_any_step_of_its_save_leaves_all_its_values_or_none(StoredSettings.SaveStep step)
    {
        string folder = Folder();
        var s = Open(folder);
        using (s.BeginBatch())
        {
            s.WriteFloat("L0.T0.time", 30f);
            s.WriteInt("L0.T0.medal", 1);
        }
        // Set only after the first batch has saved (30, 1); any earlier, that save would be the
        // one stopped.
        s.CrashBefore = step;
        Assert.ThrowsAny<Exception>(() =>
        {
            // The save runs when the batch is disposed, so the exception comes from the end of
            // this using block and not from the writes. That is why the whole block sits inside
            // the lambda.
            using (s.BeginBatch())
            {
                s.WriteFloat("L0.T0.time", 20f);
                s.WriteInt("L0.T0.medal", 3);
            }
        });
        s.Dispose();
        using var after = Open(folder);
        // The values are compared as a pair, because (20, 1) or (30, 3) would each look valid
        // alone but mean a half-saved batch.
        Assert.Contains((after.ReadFloat("L0.T0.time"), after.ReadInt("L0.T0.medal")), new[] { (30f, 1), (20f, 3) });
    }
}
