using Furrow.Engine.Core;
using Furrow.Game.Progress;

namespace Furrow.Game.Ghost;

/// <summary>
/// The ghosts of the best runs, one file per level and tractor ("L3.T1.ghost") in the folder "ghosts" beside
/// best-times.json, and the autopilot's runs shipped with the game (assets/ghosts, same names). A ghost is written
/// the way the settings are: a temporary file flushed to disk and renamed over the old one, the old one kept as the
/// backup first, so that a crash at any moment leaves the previous ghost or the new one whole. A file that cannot be
/// raced (damaged, cut short, foreign, oversized, of another format, or recorded on a route that has since changed)
/// is reported with one log line and kept aside, and the game goes on without it; the best times are another file.
/// </summary>
public sealed class GhostStore
{
    /// <summary>The folder of the player's ghosts in the data folder.</summary>
    public const string FolderName = "ghosts";

    /// <summary>The folder of the shipped autopilot ghosts in the assets.</summary>
    public const string ShippedFolder = "ghosts";

    private readonly Runtime _runtime;
    private readonly string? _folder;
    private readonly string _shipped;

    private GhostStore(Runtime runtime)
    {
        _runtime = runtime;
        _folder = runtime.Options.DataDirectory is { } data ? Path.Combine(data, FolderName) : null;
        _shipped = Path.Combine(runtime.Assets.Root, ShippedFolder);
    }

    /// <summary>The store of this runtime.</summary>
    public static GhostStore Of(Runtime runtime)
    {
        GhostStore? store = runtime.FindService<GhostStore>();
        if (store is null)
        {
            store = new GhostStore(runtime);
            runtime.AddService(store);
        }
        return store;
    }

    /// <summary>The game's version as the ghosts carry it (the one the menu and the log show).</summary>
    public static string GameVersion => Furrow.Game.GameVersion.Text;

    public static string FileName(int level, int tractor) => "L" + level + ".T" + tractor + ".ghost";

    /// <summary>Where the player's ghost of a level and tractor lives, or null without a data folder.</summary>
    public string? PathOf(int level, int tractor) => _folder is null ? null : Path.Combine(_folder, FileName(level, tractor));

    /// <summary>Where the shipped autopilot ghost of a level and tractor lives.</summary>
    public string ShippedPathOf(int level, int tractor) => Path.Combine(_shipped, FileName(level, tractor));

    /// <summary>
    /// The player's ghost of a level and tractor when one can be raced on the route as loaded; a file that cannot
    /// is kept aside (then the backup is tried).
    /// </summary>
    public GhostRun? LoadOwn(int level, int tractor, ulong routeHash)
    {
        string? path = PathOf(level, tractor);
        if (path is null)
        {
            return null;
        }
        GhostRun? run = TryLoad(path, level, tractor, routeHash, keepAside: true, out bool existed);
        if (run is null && existed && TryLoad(path + ".bak", level, tractor, routeHash, keepAside: false, out _) is { } backup)
        {
            _runtime.Log.Write($"ghost {path} taken from its backup");
            return backup;
        }
        return run;
    }

    /// <summary>The shipped autopilot ghost of a level and tractor, when there is one for the route as loaded.</summary>
    public GhostRun? LoadShipped(int level, int tractor, ulong routeHash) =>
        TryLoad(ShippedPathOf(level, tractor), level, tractor, routeHash, keepAside: false, out _);

    /// <summary>Whether a player's ghost file exists for a level (either tractor), for the level cards.</summary>
    public bool HasOwn(int level)
    {
        for (int tractor = 0; tractor < 2; tractor++)
        {
            if (PathOf(level, tractor) is { } p && File.Exists(p))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Where the saving stops in a simulated crash (tests): the step named is not carried out.</summary>
    internal string? CrashBefore { get; set; }

    /// <summary>Stores a run as the player's ghost of its level and tractor; false (and a log line) when it could not be written.</summary>
    public bool Save(GhostRun run)
    {
        string? path = PathOf(run.Level, run.Tractor);
        if (path is null)
        {
            return false;
        }
        if (BestTimes.Of(_runtime).ReadOnlyReason is { } why)
        {
            _runtime.Log.Write($"ghost {path} not saved: {why}");
            return false;
        }
        return Write(path, GhostFile.Write(run), _runtime.Log, CrashBefore);
    }

    /// <summary>Writes a ghost file crash-safe: temporary file flushed, the current file copied to the backup, then the rename.</summary>
    public static bool Write(string path, byte[] bytes, Log? log, string? crashBefore = null)
    {
        string tmp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            Crash(crashBefore, "write");
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                Crash(crashBefore, "flush");
                fs.Flush(flushToDisk: true);
            }
            if (File.Exists(path))
            {
                Crash(crashBefore, "backup");
                string bakTmp = path + ".bak.tmp";
                File.Copy(path, bakTmp, overwrite: true);
                using (var bs = new FileStream(bakTmp, FileMode.Open, FileAccess.ReadWrite))
                {
                    bs.Flush(flushToDisk: true);
                }
                File.Move(bakTmp, path + ".bak", overwrite: true);
            }
            Crash(crashBefore, "rename");
            File.Move(tmp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Error($"cannot save the ghost {path}: {e.Message}");
            return false;
        }
    }

    private static void Crash(string? crashBefore, string step)
    {
        if (crashBefore == step)
        {
            throw new IOException("simulated crash before " + step);
        }
    }

    private GhostRun? TryLoad(string path, int level, int tractor, ulong routeHash, bool keepAside, out bool existed)
    {
        existed = false;
        string? problem;
        GhostRun? run = null;
        bool stale = false;
        try
        {
            if (Directory.Exists(path))
            {
                existed = true;
                problem = "it is a folder";
            }
            else if (!File.Exists(path))
            {
                return null;
            }
            else
            {
                existed = true;
                FileSystemInfo target = new FileInfo(path);
                if (target.LinkTarget is not null)
                {
                    target = target.ResolveLinkTarget(returnFinalTarget: true) ?? target;
                }
                long length = target is FileInfo { Exists: true } f ? f.Length : 0;
                if (length == 0)
                {
                    // A pipe or a device reports no size and is never opened (a pipe would wait for a writer).
                    problem = "empty or not a regular file";
                }
                else if (length > GhostFile.MaxFileBytes)
                {
                    problem = $"larger than {GhostFile.MaxFileBytes / 1024} KiB";
                }
                else
                {
                    byte[] bytes = ReadBounded(target.FullName);
                    run = GhostFile.Read(bytes, out problem);
                    if (run is not null && (run.Level != level || run.Tractor != tractor))
                    {
                        problem = $"it is the ghost of level {run.Level} with tractor {run.Tractor}";
                        run = null;
                    }
                    else if (run is not null && run.RouteHash != routeHash)
                    {
                        problem = "it was recorded on a route that has since changed";
                        stale = true;
                        run = null;
                    }
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Cannot be read now (no permission, say): left as it is.
            _runtime.Log.Write($"ghost {path} cannot be read ({e.Message}); raced without it");
            return null;
        }
        if (run is not null)
        {
            return run;
        }
        string note = "";
        if (keepAside && !Directory.Exists(path))
        {
            // As the settings name theirs: the kept-aside file is named for the person who finds it.
#pragma warning disable RS0030
            string aside = $"{path}.{(stale ? "stale" : "broken")}-{DateTime.UtcNow:yyyyMMddTHHmmss}";
#pragma warning restore RS0030
            try
            {
                File.Move(path, aside, overwrite: true);
                note = "; kept aside as " + Path.GetFileName(aside);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                note = "; could not be moved aside: " + e.Message;
            }
        }
        _runtime.Log.Write($"ghost {path} is not raced: {problem}{note}");
        return null;
    }

    private static byte[] ReadBounded(string path)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        if (!fs.CanSeek)
        {
            throw new IOException("not a regular file");
        }
        byte[] buffer = new byte[Math.Min(fs.Length, GhostFile.MaxFileBytes + 1)];
        int total = 0;
        int n;
        while (total < buffer.Length && (n = fs.Read(buffer, total, buffer.Length - total)) > 0)
        {
            total += n;
        }
        return total == buffer.Length ? buffer : buffer[..total];
    }
}
