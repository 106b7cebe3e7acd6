using Furrow.Engine.Core;

namespace Furrow.Engine.Storage;

/// <summary>
/// One copy of the game at a time owns its data folder: the copy that starts first holds "furrow.lock" there for as
/// long as it runs, and every file it keeps in the folder (the settings, the best times) follows that one decision,
/// taken at start. A copy that finds the folder owned reads the files but saves nothing, so the two copies can never
/// each own one file and lose each other's progress. The system drops the lock when the process ends.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>The lock file's name in the data folder.</summary>
    public const string FileName = "furrow.lock";

    private FileStream? _lock;

    private DataFolderLock(string folder)
    {
        Folder = folder;
    }

    public string Folder { get; }

    public string LockPath => Path.Combine(Folder, FileName);

    /// <summary>
    /// Why this copy saves nothing in the folder (another copy of the game owns it), or null when it saves normally
    /// (it holds the lock, or no lock could be had at all and each save reports its own trouble).
    /// </summary>
    public string? ReadOnlyReason { get; private set; }

    /// <summary>Takes the folder's lock (made when missing); says in the log when another copy holds it.</summary>
    public static DataFolderLock Take(string folder, Log? log)
    {
        var l = new DataFolderLock(folder);
        try
        {
            Directory.CreateDirectory(folder);
            l._lock = new FileStream(l.LockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException) when (File.Exists(l.LockPath))
        {
            l.ReadOnlyReason = "another copy of the game is running";
            log?.Write($"data folder {folder} is in use by another copy of the game; this copy saves nothing (settings, best times) and keeps its changes until it ends");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // No lock can be had (a read-only folder, say); saving will report its own trouble.
            log?.Error($"cannot take the data folder's lock {l.LockPath}: {e.Message}");
        }
        return l;
    }

    /// <summary>Lets go of the lock, so that another copy may own the folder.</summary>
    public void Dispose()
    {
        _lock?.Dispose();
        _lock = null;
    }
}
