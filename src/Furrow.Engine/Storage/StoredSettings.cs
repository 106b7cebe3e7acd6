using System.Text.Json;
using System.Text.Json.Nodes;
using Furrow.Engine.Core;

namespace Furrow.Engine.Storage;

/// <summary>
/// Integers and floats by key, kept across restarts. An absent key reads 0 or 0.0; a write is visible to the next
/// read at once and reaches the disk before the write returns.
/// </summary>
/// <remarks>
/// Each key holds one type: writing a float under a name that held an integer replaces it, and reading a key as the
/// other type gives 0 (or 0.0), as if it were absent. Floats keep NaN and the infinities. Integers are 32-bit.
/// The file is written crash-safe: the new content goes to a temporary file that is flushed to disk, the current file
/// is copied to the backup the same way, and the temporary file is renamed over the current one, so the current file
/// is always either the old or the new content in full. A damaged file is reported once, kept aside as
/// "settings.json.broken-TIME", and the store starts from the backup or, failing that, from nothing. Only a regular
/// file of at most <see cref="MaxFileBytes"/> is read (a pipe or a device never is). A file that exists but cannot be
/// read (no permission) is not damaged: it is left alone and this run saves nothing, so its progress is not lost.
/// One copy of the game at a time owns the file: the copy that owns its folder (<see cref="DataFolderLock"/>, taken
/// once at start for every file there), and a second copy reads the values but keeps its own writes in memory, so it
/// never overwrites the first copy's progress. Several writes that belong together (a best time and its medal) are
/// one save in a <see cref="BeginBatch"/>.
/// </remarks>
public sealed class StoredSettings : IDisposable
{
    private static readonly JsonSerializerOptions WriteOptions = new() { WriteIndented = true };

    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly Log? _log;
    private readonly CrashSafeFile? _file;
    private readonly string _what;
    private readonly bool _skipBadValues;
    private DataFolderLock? _ownLock;
    private DataFolderLock? _folder;
    private int _batchDepth;
    private bool _batchChanged;

    private StoredSettings(string? path, Log? log, string what, bool skipBadValues)
    {
        _path = path;
        _log = log;
        _what = what.Replace(' ', '-') + " file";
        _skipBadValues = skipBadValues;
        _file = path is null ? null : new CrashSafeFile(path, log, what);
    }

    /// <summary>A store that lives in memory only.</summary>
    public static StoredSettings InMemory() => new(null, null, "settings", false);

    /// <summary>Opens (or starts) the store kept in <paramref name="path"/>, owning its folder when no other copy does.</summary>
    public static StoredSettings Open(string path, Log log) => Open(path, log, null, "settings", skipBadValues: false);

    /// <summary>Opens (or starts) the store kept in <paramref name="path"/>.</summary>
    /// <param name="path">The file.</param>
    /// <param name="log">Where the store's trouble goes.</param>
    /// <param name="folder">
    /// The lock of the data folder the file lives in, taken at start, that decides whether this copy saves; null takes
    /// the folder's lock for this store alone (tools).
    /// </param>
    /// <param name="what">What the file holds, as the log lines name it: "settings" (the settings file), "best times" (the best-times file).</param>
    /// <param name="skipBadValues">
    /// A value that is not a number of its kind loses only its own key (logged once), instead of the whole file being
    /// taken as damaged.
    /// </param>
    public static StoredSettings Open(string path, Log log, DataFolderLock? folder, string what, bool skipBadValues)
    {
        var s = new StoredSettings(path, log, what, skipBadValues);
        if (folder is null)
        {
            s._ownLock = DataFolderLock.Take(Path.GetDirectoryName(Path.GetFullPath(path))!, log);
            folder = s._ownLock;
        }
        s._folder = folder;
        s.ReadOnlyReason = folder.ReadOnlyReason;
        s.LoadFromDisk();
        return s;
    }

    /// <summary>A settings file larger than this is damaged (the game's own file is a few hundred bytes).</summary>
    public const long MaxFileBytes = 64 * 1024;

    /// <summary>
    /// Why this store writes nothing to its file (another copy of the game holds it, or it could not be read), or
    /// null when it saves normally.
    /// </summary>
    public string? ReadOnlyReason { get; private set; }

    /// <summary>The file behind the store, or null in memory.</summary>
    public string? FilePath => _path;

    public string? BackupPath => _path is null ? null : _path + ".bak";

    /// <summary>The lock of the folder that decides whether this store saves, or null in memory.</summary>
    public string? LockPath => _folder?.LockPath;

    /// <summary>Where the saving stops in a simulated crash (tests): the step named is not carried out.</summary>
    internal SaveStep? CrashBefore
    {
        get => _file?.CrashBefore;
        set
        {
            if (_file is not null)
            {
                _file.CrashBefore = value;
            }
        }
    }

    public enum SaveStep
    {
        WriteTemporary,
        FlushTemporary,
        CopyBackup,
        RenameBackup,
        RenameTemporary,
    }

    public int ReadInt(string key) => _ints.TryGetValue(key, out int v) ? v : 0;

    public float ReadFloat(string key) => _floats.TryGetValue(key, out float v) ? v : 0f;

    public bool Has(string key) => _ints.ContainsKey(key) || _floats.ContainsKey(key);

    /// <summary>Whether the key holds an integer (a float under it reads as 0 through <see cref="ReadInt"/>).</summary>
    public bool HoldsInt(string key) => _ints.ContainsKey(key);

    /// <summary>Whether the key holds a float.</summary>
    public bool HoldsFloat(string key) => _floats.ContainsKey(key);

    /// <summary>
    /// Starts writes that belong together: each is visible to reads at once, and all of them reach the disk in one
    /// crash-safe save when the batch ends (a crash before that keeps the file as it was before the first of them).
    /// </summary>
    public Batch BeginBatch()
    {
        _batchDepth++;
        return new Batch(this);
    }

    /// <summary>Writes of a <see cref="BeginBatch"/>; ending it saves them.</summary>
    public readonly struct Batch : IDisposable
    {
        private readonly StoredSettings _store;

        internal Batch(StoredSettings store)
        {
            _store = store;
        }

        public void Dispose() => _store.EndBatch();
    }

    private void EndBatch()
    {
        if (_batchDepth == 0 || --_batchDepth > 0)
        {
            return;
        }
        if (_batchChanged)
        {
            _batchChanged = false;
            Save();
        }
    }

    public void WriteInt(string key, int value)
    {
        _floats.Remove(key);
        _ints[key] = value;
        Save();
    }

    public void WriteFloat(string key, float value)
    {
        _ints.Remove(key);
        _floats[key] = value;
        Save();
    }

    /// <summary>Forgets every key (tools and tests; the game never deletes keys).</summary>
    public void Clear()
    {
        _ints.Clear();
        _floats.Clear();
        Save();
    }

    private string Serialize()
    {
        var root = new JsonObject();
        var ints = new JsonObject();
        foreach (KeyValuePair<string, int> kv in _ints.OrderBy(k => k.Key, StringComparer.Ordinal))
        {
            ints[kv.Key] = kv.Value;
        }
        var floats = new JsonObject();
        foreach (KeyValuePair<string, float> kv in _floats.OrderBy(k => k.Key, StringComparer.Ordinal))
        {
            // Written as text with round-trip precision so that NaN and the infinities survive too.
            floats[kv.Key] = kv.Value.ToString("R", System.Globalization.CultureInfo.InvariantCulture);
        }
        root["format"] = 1;
        root["ints"] = ints;
        root["floats"] = floats;
        return root.ToJsonString(WriteOptions);
    }

    private void Save()
    {
        if (_batchDepth > 0)
        {
            _batchChanged = true;
            return;
        }
        if (_file is null || ReadOnlyReason is not null)
        {
            return;
        }
        // On a refusal the values stay in memory and the next write tries again; the old file is untouched.
        _file.Write(Serialize());
    }

    internal sealed class SimulatedCrash(SaveStep step) : Exception($"simulated crash before {step}");

    private void LoadFromDisk()
    {
        LoadCore();
        ReportSkipped();
    }

    private void LoadCore()
    {
        if (_path is null)
        {
            return;
        }
        ReadResult result = TryRead(_path, out string? problem);
        if (result == ReadResult.Read)
        {
            return;
        }
        if (result == ReadResult.Missing)
        {
            // A first run, or a crash between the backup and the final rename: take the backup when there is one.
            if (TryRead(BackupPath!, out _) == ReadResult.Read)
            {
                _log?.Write($"{_what} {_path} is missing; starting from the backup {BackupPath}");
                Save();
            }
            else
            {
                _log?.Write($"no {_what} at {_path} yet; starting from defaults");
            }
            return;
        }
        if (result == ReadResult.Unreadable)
        {
            // The file may well be intact: leave it exactly as it is and write nothing over it this run.
            ReadOnlyReason ??= $"the {_what} cannot be read";
            string from = TryRead(BackupPath!, out _) == ReadResult.Read ? "the backup" : "defaults";
            _log?.Write($"{_what} {_path} cannot be read ({problem}); it is left as it is, this run saves nothing and starts from {from}");
            return;
        }
        if (ReadOnlyReason is not null)
        {
            // Another copy owns the file: it will deal with the damage; take the backup's values in memory.
            string from = TryRead(BackupPath!, out _) == ReadResult.Read ? "the backup" : "defaults";
            _log?.Write($"{_what} {_path} is damaged ({problem}); left to the copy that owns it; starting from {from}");
            return;
        }
        // The one wall-clock reading outside the backend: the kept-aside file is named for the person who finds it.
#pragma warning disable RS0030
        string aside = $"{_path}.broken-{DateTime.UtcNow:yyyyMMddTHHmmss}";
#pragma warning restore RS0030
        try
        {
            File.Move(_path, aside, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            aside = "(could not be moved: " + e.Message + ")";
        }
        _ints.Clear();
        _floats.Clear();
        if (TryRead(BackupPath!, out _) == ReadResult.Read)
        {
            _log?.Write($"{_what} {_path} is damaged ({problem}); kept aside as {aside}; starting from the backup");
            Save();
        }
        else
        {
            _ints.Clear();
            _floats.Clear();
            _log?.Write($"{_what} {_path} is damaged ({problem}); kept aside as {aside}; starting from defaults");
        }
    }

    private enum ReadResult
    {
        Read,
        Missing,
        Damaged,
        Unreadable,
    }

    /// <summary>Reads a settings file into the store; says why it could not in <paramref name="problem"/>.</summary>
    private ReadResult TryRead(string path, out string? problem)
    {
        problem = null;
        if (Directory.Exists(path))
        {
            problem = "it is a folder";
            return ReadResult.Unreadable;
        }
        if (!File.Exists(path))
        {
            problem = "missing";
            return ReadResult.Missing;
        }
        string? text;
        try
        {
            text = ReadBounded(path, out problem);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return ReadResult.Unreadable;
        }
        if (text is null)
        {
            return ReadResult.Damaged;
        }
        problem = Parse(text);
        if (problem is null)
        {
            _skippedFrom = path;
        }
        return problem is null ? ReadResult.Read : ReadResult.Damaged;
    }

    /// <summary>
    /// The file's text, or null with the reason when it is no settings file: empty, not a regular file, or too large.
    /// A pipe or a device reports no size, so it is never opened (opening a pipe would wait for a writer for ever).
    /// </summary>
    private static string? ReadBounded(string path, out string? problem)
    {
        problem = null;
        FileSystemInfo target = new FileInfo(path);
        if (target.LinkTarget is not null)
        {
            target = target.ResolveLinkTarget(returnFinalTarget: true) ?? target;
            if (!target.Exists || target is DirectoryInfo)
            {
                throw new IOException(target.Exists ? "the link leads to a folder" : "the link leads nowhere");
            }
        }
        long length = ((FileInfo)target).Length;
        if (length == 0)
        {
            problem = "empty or not a regular file";
            return null;
        }
        if (length > MaxFileBytes)
        {
            problem = $"larger than {MaxFileBytes / 1024} KiB";
            return null;
        }
        using var fs = new FileStream(target.FullName, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 4096, FileOptions.None);
        byte[] buffer = new byte[MaxFileBytes + 1];
        int total = 0;
        int n;
        while (total < buffer.Length && (n = fs.Read(buffer, total, buffer.Length - total)) > 0)
        {
            total += n;
        }
        if (total > MaxFileBytes)
        {
            problem = $"larger than {MaxFileBytes / 1024} KiB";
            return null;
        }
        int skip = total >= 3 && buffer[0] == 0xEF && buffer[1] == 0xBB && buffer[2] == 0xBF ? 3 : 0;
        return System.Text.Encoding.UTF8.GetString(buffer, skip, total - skip);
    }

    // The values the last file read skipped (only with skipBadValues), reported once it is known which file was taken.
    private List<string> _skipped = [];

    private static string Shown(JsonElement value)
    {
        string raw = value.GetRawText();
        return raw.Length <= 40 ? raw : raw[..40] + "...";
    }

    /// <summary>Logs each value the file taken skipped, once.</summary>
    private void ReportSkipped()
    {
        for (int i = 0; i < _skipped.Count; i++)
        {
            _log?.Write($"{_what} {_skippedFrom}: {_skipped[i]}; that value is skipped, the rest is kept");
        }
        _skipped = [];
    }

    private string? _skippedFrom;

    /// <summary>Parses settings text into the store; returns why it could not, or null.</summary>
    private string? Parse(string text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return "empty";
        }
        var ints = new Dictionary<string, int>(StringComparer.Ordinal);
        var floats = new Dictionary<string, float>(StringComparer.Ordinal);
        var skipped = new List<string>();
        try
        {
            using JsonDocument doc = JsonDocument.Parse(text);
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return "not a settings object";
            }
            if (root.TryGetProperty("ints", out JsonElement ie))
            {
                foreach (JsonProperty p in ie.EnumerateObject())
                {
                    if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int v))
                    {
                        if (!_skipBadValues)
                        {
                            return $"integer '{p.Name}' is not a 32-bit whole number";
                        }
                        skipped.Add($"integer '{p.Name}' is not a 32-bit whole number ({Shown(p.Value)})");
                        continue;
                    }
                    ints[p.Name] = v;
                }
            }
            if (root.TryGetProperty("floats", out JsonElement fe))
            {
                foreach (JsonProperty p in fe.EnumerateObject())
                {
                    float v;
                    if (p.Value.ValueKind == JsonValueKind.String &&
                        float.TryParse(p.Value.GetString(), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float parsed))
                    {
                        v = parsed;
                    }
                    else if (p.Value.ValueKind == JsonValueKind.Number)
                    {
                        v = p.Value.GetSingle();
                    }
                    else if (!_skipBadValues)
                    {
                        return $"float '{p.Name}' is not a number";
                    }
                    else
                    {
                        skipped.Add($"float '{p.Name}' is not a number ({Shown(p.Value)})");
                        continue;
                    }
                    floats[p.Name] = v;
                }
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            return "not valid JSON: " + e.Message.Split('.')[0];
        }
        _skipped = skipped;
        _ints.Clear();
        _floats.Clear();
        foreach (KeyValuePair<string, int> kv in ints)
        {
            _ints[kv.Key] = kv.Value;
        }
        foreach (KeyValuePair<string, float> kv in floats)
        {
            if (!_ints.ContainsKey(kv.Key))
            {
                _floats[kv.Key] = kv.Value;
            }
        }
        return null;
    }

    /// <summary>Lets go of the folder's lock when this store took it for itself, so that another copy may own the folder.</summary>
    public void Dispose()
    {
        _ownLock?.Dispose();
        _ownLock = null;
    }
}
