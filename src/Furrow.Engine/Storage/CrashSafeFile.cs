using Furrow.Engine.Core;

namespace Furrow.Engine.Storage;

/// <summary>
/// The one way the game writes a file it keeps (the settings, the best times, the window size): the new content goes
/// to a temporary file that is flushed to disk, the current file is copied to "NAME.bak" the same way, and the
/// temporary file is renamed over the current one, so the current file is always either the old or the new content
/// in full, and the backup the one before.
/// </summary>
public sealed class CrashSafeFile
{
    private readonly Log? _log;
    private readonly string _what;
    private bool _backupFailing;

    /// <param name="path">The file.</param>
    /// <param name="log">Where trouble is reported (once for a failing backup, at each failing write otherwise).</param>
    /// <param name="what">What the file holds, as the log lines name it ("settings").</param>
    public CrashSafeFile(string path, Log? log, string what)
    {
        Path = path;
        _log = log;
        _what = what;
    }

    public string Path { get; }

    public string BackupPath => Path + ".bak";

    /// <summary>Where the writing stops in a simulated crash (tests): the step named is not carried out.</summary>
    internal StoredSettings.SaveStep? CrashBefore { get; set; }

    /// <summary>Writes <paramref name="text"/>; false (with a log line) when the disk refused, the old file untouched.</summary>
    public bool Write(string text)
    {
        string tmp = Path + ".tmp";
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path))!);
            Step(StoredSettings.SaveStep.WriteTemporary);
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                byte[] bytes = System.Text.Encoding.UTF8.GetBytes(text);
                fs.Write(bytes);
                Step(StoredSettings.SaveStep.FlushTemporary);
                fs.Flush(flushToDisk: true);
            }
            if (File.Exists(Path))
            {
                SaveBackup();
            }
            Step(StoredSettings.SaveStep.RenameTemporary);
            File.Move(tmp, Path, overwrite: true);
            return true;
        }
        catch (StoredSettings.SimulatedCrash)
        {
            throw;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Error($"cannot save {_what} to {Path}: {e.Message}");
            return false;
        }
    }

    /// <summary>Copies the current file to the backup; a backup that cannot be made never stops the write itself.</summary>
    private void SaveBackup()
    {
        string bakTmp = BackupPath + ".tmp";
        try
        {
            Step(StoredSettings.SaveStep.CopyBackup);
            File.Copy(Path, bakTmp, overwrite: true);
            using (var bs = new FileStream(bakTmp, FileMode.Open, FileAccess.ReadWrite))
            {
                bs.Flush(flushToDisk: true);
            }
            Step(StoredSettings.SaveStep.RenameBackup);
            File.Move(bakTmp, BackupPath, overwrite: true);
            if (_backupFailing)
            {
                _backupFailing = false;
                _log?.Write($"{_what} backup {BackupPath} is written again");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_backupFailing)
            {
                _backupFailing = true;
                _log?.Error($"cannot write the {_what} backup {BackupPath}: {e.Message}; saving without it");
            }
        }
    }

    private void Step(StoredSettings.SaveStep step)
    {
        if (CrashBefore == step)
        {
            throw new StoredSettings.SimulatedCrash(step);
        }
    }
}
