/*
 * Opens the settings store on real temporary folders holding damaged, oversized, unreadable or
 * oddly shaped files, then checks the values it gives, the lines it logs and what is left on disk.
 * Each test prepares the folder first, because the store reads its file and backup while opening,
 * and goes through a helper with a time limit. The number under "MissionCheck" shows the source of
 * a value: 5 comes from the main file, 3 from the backup and 0 from neither. The permission test
 * runs the store in a child process instead, since a root user would otherwise read the file
 * regardless of its mode.
 */
using System.Diagnostics;
using Furrow.Engine.Core;
using Furrow.Engine.Storage;

namespace Furrow.Engine.Tests.Robustness;

/// <summary>
/// The settings store against damaged files and hostile data folders: it never hangs, never throws, never reads
/// without bound, and never loses or overwrites progress that it could not read.
/// </summary>
public class SettingsFileTests
{
    /// <summary>
    /// Good content in which "Sound" is a number written as text, so a quoted float must be
    /// accepted while the junk text "loud" in the damaged cases is not. It is all ASCII, so its
    /// length in characters is also its length in bytes, which the size limit test needs.
    /// </summary>
    private const string Saved = """{ "format": 1, "ints": { "MissionCheck": 5, "Level": 2 }, "floats": { "Sound": "1" } }""";

    private static string Folder() => Directory.CreateTempSubdirectory("furrow-settings-").FullName;

    /// <summary>Opens the store on another thread, so that a store which hangs fails the test instead of stopping it.</summary>
    private static StoredSettings OpenWithin(string folder, Log log, double seconds = 10)
    {
        // An exception inside the store also fails the test, because Wait rethrows it wrapped in
        // an AggregateException. A store that hangs keeps only a pool thread, which does not hold
        // the test process open.
        Task<StoredSettings> open = Task.Run(() => StoredSettings.Open(Path.Combine(folder, "settings.json"), log));
        Assert.True(open.Wait(TimeSpan.FromSeconds(seconds)), "opening the store did not finish");
        return open.Result;
    }

    /// <summary>
    /// Writes the backup under the name the store looks for beside its main file. Callers pass 3,
    /// which differs from the 5 in the main file, so a fallback cannot be mistaken for a normal
    /// read.
    /// </summary>
    private static void Backup(string folder, int missionCheck) =>
        File.WriteAllText(Path.Combine(folder, "settings.json.bak"), $$"""{ "format": 1, "ints": { "MissionCheck": {{missionCheck}} } }""");

    /// <summary>
    /// Each row is a label, the file's content and the start of the reason expected in the log. The
    /// first row is good JSON that fails by size alone: 70 KiB of spaces takes it past 64 KiB. The
    /// integer and float rows parse as JSON but hold a value of the wrong kind, and one such value
    /// condemns the whole file.
    /// </summary>
    public static TheoryData<string, string, string> DamagedFiles => new()
    {
        { "too large", Saved + new string(' ', 70 * 1024), "larger than 64 KiB" },
        { "nested too deep", new string('[', 5000) + new string(']', 5000), "not valid JSON" },
        { "null", "null", "not a settings object" },
        { "a number", "42", "not a settings object" },
        { "integer as text", """{ "ints": { "MissionCheck": "5" } }""", "integer 'MissionCheck' is not a 32-bit whole number" },
        { "integer as fraction", """{ "ints": { "MissionCheck": 5.5 } }""", "integer 'MissionCheck' is not a 32-bit whole number" },
        { "float as object", """{ "floats": { "Sound": { } } }""", "float 'Sound' is not a number" },
        { "float as junk text", """{ "floats": { "Sound": "loud" } }""", "float 'Sound' is not a number" },
        { "ints as a list", """{ "ints": [1, 2] }""", "not valid JSON" },
        { "NUL bytes", "\0\0\0\0", "not valid JSON" },
        { "invalid UTF-8", "{ \"ints\": { \"\udc80\": 1 } ", "not valid JSON" },
    };

    /// <summary>
    /// Exactly 65536 bytes must be read and 65537 refused; the rows one below and two above catch a
    /// comparison that is off by one.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(-1, true)]
    public void The_64_KiB_limit_holds_to_the_byte(int overLimit, bool read)
    {
        // Valid settings padded with spaces (still valid JSON) to the promised limit, or just past it.
        const int limit = 64 * 1024;
        string folder = Folder();
        // The padding fills up what the settings leave free: for an excess of 1 the file is 65537
        // bytes, whatever the length of the saved text. The next assertion confirms it on disk, as
        // an encoding that added bytes would shift the boundary.
        File.WriteAllText(Path.Combine(folder, "settings.json"), Saved + new string(' ', limit + overLimit - Saved.Length));
        Assert.Equal(limit + overLimit, new FileInfo(Path.Combine(folder, "settings.json")).Length);
        var log = new Log { ToStandardOutput = false };
        using (StoredSettings s = OpenWithin(folder, log))
        {
            // No backup exists here, so a refused file leaves the default of 0.
            Assert.Equal(read ? 5 : 0, s.ReadInt("MissionCheck"));
        }
        if (read)
        {
            Assert.Empty(log.Lines);
        }
        else
        {
            Assert.Contains("is damaged (larger than 64 KiB", Assert.Single(log.Lines));
        }
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_reported_kept_aside_and_replaced_by_the_backup(string kind, string content, string problem)
    {
        // The label only tells the rows apart in the test report.
        _ = kind;
        string folder = Folder();
        File.WriteAllText(Path.Combine(folder, "settings.json"), content);
        Backup(folder, 3);
        var log = new Log { ToStandardOutput = false };
        using (StoredSettings s = OpenWithin(folder, log))
        {
            Assert.Equal(3, s.ReadInt("MissionCheck"));
        }
        string line = Assert.Single(log.Lines);
        Assert.Contains("is damaged (" + problem, line);
        Assert.Contains("starting from the backup", line);
        // The damaged content must survive under a new name, once, so that progress in it could
        // still be recovered by hand.
        Assert.Single(Directory.GetFiles(folder, "settings.json.broken-*"));
    }

    /// <summary>
    /// None of these forms may be logged as damage: a leading byte order mark, an object without
    /// any sections, or a key the store does not know.
    /// </summary>
    [Theory]
    [InlineData("BOM", "\ufeff" + Saved)]
    [InlineData("empty object", "{}")]
    [InlineData("extra keys", """{ "format": 1, "written-by": "a newer version", "ints": { "MissionCheck": 5 } }""")]
    public void A_good_file_in_any_of_its_forms_is_read(string kind, string content)
    {
        _ = kind;
        string folder = Folder();
        File.WriteAllText(Path.Combine(folder, "settings.json"), content);
        var log = new Log { ToStandardOutput = false };
        using StoredSettings s = OpenWithin(folder, log);
        // The empty object has no such key and no backup stands behind it, so 0 is the right
        // answer there and 5 in the other rows.
        Assert.Equal(content.Contains("MissionCheck") ? 5 : 0, s.ReadInt("MissionCheck"));
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// The labels double as keys: the test switches on them twice, once to build the folder and
    /// once to pick the checks, so a new label needs a branch in both.
    /// </summary>
    public static TheoryData<string> HostileFolders => new()
    {
        "settings file is a pipe",
        "settings file links to an endless device",
        "settings file links to a pipe",
        "settings file is a folder",
        "settings file links nowhere",
        "backup is a folder",
        "temporary file is a folder",
        "data folder is a file",
    };

    /// <summary>
    /// Runs in three stages: build the folder, open the store and write through it, then look at
    /// the disk again after the store is disposed.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(HostileFolders))]
    public void A_hostile_data_folder_neither_hangs_nor_throws_nor_loses_what_was_there(string kind)
    {
        bool unix = !OperatingSystem.IsWindows();
        // Only the pipe and device cases are skipped on Windows; the folder and broken link cases
        // still run there.
        Skip.If(!unix && kind.Contains("pipe", StringComparison.Ordinal) || !unix && kind.Contains("device", StringComparison.Ordinal));
        string folder = Folder();
        string file = Path.Combine(folder, "settings.json");
        string pipe = Path.Combine(folder, "pipe");
        switch (kind)
        {
            case "settings file is a pipe":
                // Opening a pipe for reading normally blocks until someone writes to it, and
                // nobody does here, so a store that opened it plainly would run into the time
                // limit.
                MakePipe(file);
                Backup(folder, 3);
                break;
            case "settings file links to an endless device":
                // This device delivers bytes without end, so a store that read up to the end of
                // the file would never finish.
                File.CreateSymbolicLink(file, "/dev/zero");
                Backup(folder, 3);
                break;
            case "settings file links to a pipe":
                MakePipe(pipe);
                File.CreateSymbolicLink(file, pipe);
                Backup(folder, 3);
                break;
            case "settings file is a folder":
                Directory.CreateDirectory(file);
                Backup(folder, 3);
                break;
            case "settings file links nowhere":
                // The target is never created. The link itself exists, so the store must not take
                // this for a first start with no settings.
                File.CreateSymbolicLink(file, Path.Combine(folder, "gone.json"));
                Backup(folder, 3);
                break;
            case "backup is a folder":
                File.WriteAllText(file, Saved);
                Directory.CreateDirectory(file + ".bak");
                break;
            case "temporary file is a folder":
                File.WriteAllText(file, Saved);
                Directory.CreateDirectory(file + ".tmp");
                break;
            case "data folder is a file":
                // The folder must go first, as the file takes over its exact path. The plain
                // delete works because nothing has been put in it yet.
                Directory.Delete(folder);
                File.WriteAllText(folder, "not a folder");
                break;
        }
        var log = new Log { ToStandardOutput = false };
        using (StoredSettings s = OpenWithin(folder, log))
        {
            // A snapshot of the log taken right after opening. Branches that check messages caused
            // by a later write read the log again.
            string lines = string.Join("\n", log.Lines);
            switch (kind)
            {
                case "settings file is a pipe" or "settings file links to an endless device" or "settings file links to a pipe":
                    Assert.Equal(3, s.ReadInt("MissionCheck"));
                    Assert.Contains("empty or not a regular file", lines);
                    break;
                case "settings file is a folder" or "settings file links nowhere":
                    // Not a file that can be read: left alone, and nothing is written over it this run.
                    Assert.Equal(3, s.ReadInt("MissionCheck"));
                    Assert.Contains("cannot be read", lines);
                    s.WriteInt("MissionCheck", 4);
                    // The write is accepted and can be read back, but lives in memory only, and
                    // the store says why through this property.
                    Assert.NotNull(s.ReadOnlyReason);
                    Assert.Equal(4, s.ReadInt("MissionCheck"));
                    break;
                case "backup is a folder":
                    // The backup step fails; the save of the new values must not.
                    s.WriteInt("MissionCheck", 6);
                    s.WriteInt("MissionCheck", 7);
                    // The saved text contains no 7, so finding one proves that the second write
                    // reached the disk while the store was still open.
                    Assert.Contains("7", File.ReadAllText(file));
                    // Two writes were made but one line is expected: a backup that keeps failing
                    // must not fill the log.
                    Assert.Single(log.Lines, l => l.Contains("cannot write the settings backup", StringComparison.Ordinal));
                    break;
                case "temporary file is a folder":
                    // Nothing can be saved: the values live on in memory and the old file is untouched.
                    s.WriteInt("MissionCheck", 6);
                    Assert.Equal(6, s.ReadInt("MissionCheck"));
                    // Compared as a whole, so even a partial or reformatted save would show.
                    Assert.Equal(Saved, File.ReadAllText(file));
                    Assert.Contains(log.Lines, l => l.Contains("cannot save settings", StringComparison.Ordinal));
                    break;
                case "data folder is a file":
                    s.WriteInt("MissionCheck", 6);
                    Assert.Equal(6, s.ReadInt("MissionCheck"));
                    Assert.Equal("not a folder", File.ReadAllText(folder));
                    break;
            }
        }
        if (kind == "settings file is a folder")
        {
            // Checked after disposal, so a save made on closing would be noticed too.
            Assert.True(Directory.Exists(file));
        }
        if (kind == "settings file links nowhere")
        {
            // A link target that is still set means the link is still a link; replacing it with a
            // regular file would make this null.
            Assert.NotNull(new FileInfo(file).LinkTarget);
        }
    }

    private static void MakePipe(string path)
    {
        // The path is passed as its own argument without a shell, so spaces in it do no harm. The
        // exit code is checked because a missing pipe would turn the test into a different case.
        using var p = Process.Start("mkfifo", [path]);
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>
    /// The two stores overlap on purpose: the second opens while the first holds the folder, and
    /// closes before it.
    /// </summary>
    [Fact]
    public void A_second_copy_of_the_game_reads_the_settings_but_never_overwrites_the_first_copys_progress()
    {
        string folder = Folder();
        var firstLog = new Log { ToStandardOutput = false };
        var secondLog = new Log { ToStandardOutput = false };
        using (StoredSettings first = OpenWithin(folder, firstLog))
        {
            first.WriteInt("MissionCheck", 2);
            using (StoredSettings second = OpenWithin(folder, secondLog))
            {
                // The first store's write is already on disk, so the second one starts from 2 and
                // keeps that picture.
                Assert.Equal(2, second.ReadInt("MissionCheck"));
                Assert.NotNull(second.ReadOnlyReason);
                Assert.Contains("in use by another copy of the game", Assert.Single(secondLog.Lines));
                // The first copy wins a level; then the second one turns its sound off, with its old picture of the file.
                first.WriteInt("MissionCheck", 3);
                // Changes only the second store's memory. Were it saved with the rest of its
                // picture, MissionCheck would fall back from 3 to 2, which the last assertion
                // would catch.
                second.WriteFloat("Sound", 0f);
                Assert.Equal(0f, second.ReadFloat("Sound"));
            }
        }
        using StoredSettings after = OpenWithin(folder, new Log { ToStandardOutput = false });
        // With both stores disposed the folder is free again, so a new one may write.
        Assert.Null(after.ReadOnlyReason);
        Assert.Equal(3, after.ReadInt("MissionCheck"));
    }

    /// <summary>The store probe as a child process, without the right to read files it has no permission for.</summary>
    private static (string Out, int Code) ProbeWithoutOverride(string settingsFile)
    {
        string probe = Path.Combine(AppContext.BaseDirectory, "Furrow.StoreProbe.dll");
        // The user name alone can miss root, for instance in a container, so on Linux the
        // process's user id is looked up as well.
        bool root = Environment.UserName == "root" || (OperatingSystem.IsLinux() && File.ReadAllText("/proc/self/status").Contains("Uid:\t0\t", StringComparison.Ordinal));
        ProcessStartInfo info;
        if (root)
        {
            // Root reads every file; without these two capabilities it meets the file's permissions like anyone.
            info = new ProcessStartInfo("setpriv");
            // A program started by root gains only capabilities left in the bounding set, so
            // dropping them here also binds the dotnet process that setpriv goes on to run.
            foreach (string a in new[] { "--bounding-set=-dac_override,-dac_read_search", "dotnet", probe, "read", settingsFile })
            {
                info.ArgumentList.Add(a);
            }
        }
        else
        {
            info = new ProcessStartInfo("dotnet");
            foreach (string a in new[] { probe, "read", settingsFile })
            {
                info.ArgumentList.Add(a);
            }
        }
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        using var p = Process.Start(info)!;
        // Read before waiting, because a child that fills the output pipe blocks until someone
        // empties it and would never exit.
        string output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(30_000));
        // Both streams are joined, so callers can search for a message without knowing which one
        // carried it.
        return (output + p.StandardError.ReadToEnd(), p.ExitCode);
    }

    [SkippableFact]
    public void An_unreadable_settings_file_is_not_damaged_it_is_left_exactly_as_it_is()
    {
        Skip.IfNot(File.Exists("/usr/bin/setpriv"));
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        string folder = Folder();
        string file = Path.Combine(folder, "settings.json");
        File.WriteAllText(file, Saved);
        Backup(folder, 3);
        // Takes every permission away, the owner's included, while the content stays good: the
        // store must tell "may not read" from "damaged".
        File.SetUnixFileMode(file, UnixFileMode.None);
        (string output, int code) = ProbeWithoutOverride(file);
        // Restored before any assertion, since the test itself has to read the file below.
        File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.True(code == 0, output);
        Assert.Contains("cannot be read", output);
        Assert.Contains("it is left as it is", output);
        // The run goes on from the backup; the file with the progress is where it was, as it was.
        Assert.Contains("MissionCheck=3", output);
        Assert.Equal(Saved, File.ReadAllText(file));
        // Setting the file aside as broken would be wrong here, as its content was never seen.
        Assert.Empty(Directory.GetFiles(folder, "settings.json.broken-*"));
    }
}
