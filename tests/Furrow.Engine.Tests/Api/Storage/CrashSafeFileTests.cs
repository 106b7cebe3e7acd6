/*
 * Exercises CrashSafeFile on real files in a temporary folder of each test case's own: xUnit
 * builds a new instance per case and disposes it afterwards, which deletes the folder. One test
 * stops a write before a chosen step through CrashBefore, and the other blocks the temporary
 * file's path so that the write is refused. Both then read the target from disk to see which text
 * survived.
 */
using Furrow.Engine.Core;
using Furrow.Engine.Storage;

namespace Furrow.Engine.Tests.Api.Storage;

/// <summary>The one write path of every file the game keeps (settings, best times, window size).</summary>
public sealed class CrashSafeFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("furrow-safe-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData(StoredSettings.SaveStep.WriteTemporary)]
    [InlineData(StoredSettings.SaveStep.FlushTemporary)]
    [InlineData(StoredSettings.SaveStep.CopyBackup)]
    [InlineData(StoredSettings.SaveStep.RenameBackup)]
    [InlineData(StoredSettings.SaveStep.RenameTemporary)]
    public void A_write_stopped_at_any_step_leaves_the_old_or_the_new_text_whole(StoredSettings.SaveStep step)
    {
        string path = Path.Combine(_dir, "window.json");
        var file = new CrashSafeFile(path, null, "window size");
        Assert.True(file.Write("one"));
        Assert.True(file.Write("two"));
        // The backup is one write behind: the second write kept the "one" it replaced.
        Assert.Equal("one", File.ReadAllText(file.BackupPath));
        file.CrashBefore = step;
        // A simulated crash leaves Write as an exception, while a refused write returns false.
        Assert.ThrowsAny<Exception>(() => file.Write("three"));
        Assert.Contains(File.ReadAllText(path), new[] { "two", "three" });
        // The same instance must be able to write again over whatever the stopped write left in
        // the folder.
        file.CrashBefore = null;
        Assert.True(file.Write("four"));
        Assert.Equal("four", File.ReadAllText(path));
    }

    [Fact]
    public void A_refused_write_says_so_in_the_log_and_leaves_the_old_file()
    {
        string path = Path.Combine(_dir, "kept.json");
        var log = new Log { ToStandardOutput = false };
        var file = new CrashSafeFile(path, log, "window size");
        Assert.True(file.Write("old"));
        // A folder where the temporary file goes: the write cannot start.
        Directory.CreateDirectory(path + ".tmp");
        Assert.False(file.Write("new"));
        Assert.Equal("old", File.ReadAllText(path));
        Assert.Contains(log.Lines, l => l.Contains("cannot save window size to " + path, StringComparison.Ordinal));
    }
}
