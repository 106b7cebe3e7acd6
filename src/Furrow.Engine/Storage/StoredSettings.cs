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
/// "settings.json.broken-TIME", and the store starts from the backup or, failing that, from nothing.
/// </remarks>
public sealed class StoredSettings : IDisposable
{
    private static readonly JsonSerializerOptions WriteOptions = new() { WriteIndented = true };

    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly Log? _log;

    private StoredSettings(string? path, Log? log)
    {
        _path = path;
        _log = log;
    }

    /// <summary>A store that lives in memory only.</summary>
    public static StoredSettings InMemory() => new(null, null);

    /// <summary>Opens (or starts) the store kept in <paramref name="path"/>.</summary>
    public static StoredSettings Open(string path, Log log)
    {
        var s = new StoredSettings(path, log);
        s.LoadFromDisk();
        return s;
    }

    /// <summary>The file behind the store, or null in memory.</summary>
    public string? FilePath => _path;

    public string? BackupPath => _path is null ? null : _path + ".bak";

    /// <summary>Where the saving stops in a simulated crash (tests): the step named is not carried out.</summary>
    internal SaveStep? CrashBefore { get; set; }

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
        if (_path is null)
        {
            return;
        }
        string tmp = _path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            Step(SaveStep.WriteTemporary);
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                byte[] bytes = System.Text.Encoding.UTF8.GetBytes(Serialize());
                fs.Write(bytes);
                Step(SaveStep.FlushTemporary);
                fs.Flush(flushToDisk: true);
            }
            if (File.Exists(_path))
            {
                string bakTmp = BackupPath + ".tmp";
                Step(SaveStep.CopyBackup);
                File.Copy(_path, bakTmp, overwrite: true);
                using (var bs = new FileStream(bakTmp, FileMode.Open, FileAccess.ReadWrite))
                {
                    bs.Flush(flushToDisk: true);
                }
                Step(SaveStep.RenameBackup);
                File.Move(bakTmp, BackupPath!, overwrite: true);
            }
            Step(SaveStep.RenameTemporary);
            File.Move(tmp, _path, overwrite: true);
        }
        catch (SimulatedCrash)
        {
            throw;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The values stay in memory and the next write tries again; the old file is untouched.
            _log?.Error($"cannot save settings to {_path}: {e.Message}");
        }
    }

    private void Step(SaveStep step)
    {
        if (CrashBefore == step)
        {
            throw new SimulatedCrash(step);
        }
    }

    internal sealed class SimulatedCrash(SaveStep step) : Exception($"simulated crash before {step}");

    private void LoadFromDisk()
    {
        if (_path is null)
        {
            return;
        }
        string? problem = TryRead(_path, out bool exists);
        if (problem is null)
        {
            return;
        }
        if (!exists)
        {
            // A first run, or a crash between the backup and the final rename: take the backup when there is one.
            if (File.Exists(BackupPath) && TryRead(BackupPath!, out _) is null)
            {
                _log?.Write($"settings file {_path} is missing; starting from the backup {BackupPath}");
                Save();
            }
            else
            {
                _log?.Write($"no settings file at {_path} yet; starting from defaults");
            }
            return;
        }
        string aside = $"{_path}.broken-{DateTime.UtcNow:yyyyMMddTHHmmss}";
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
        if (File.Exists(BackupPath) && TryRead(BackupPath!, out _) is null)
        {
            _log?.Write($"settings file {_path} is damaged ({problem}); kept aside as {aside}; starting from the backup");
            Save();
        }
        else
        {
            _ints.Clear();
            _floats.Clear();
            _log?.Write($"settings file {_path} is damaged ({problem}); kept aside as {aside}; starting from defaults");
        }
    }

    /// <summary>Reads a settings file into the store; returns why it could not, or null.</summary>
    private string? TryRead(string path, out bool exists)
    {
        exists = File.Exists(path);
        if (!exists)
        {
            return "missing";
        }
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
        if (string.IsNullOrWhiteSpace(text))
        {
            return "empty";
        }
        var ints = new Dictionary<string, int>(StringComparer.Ordinal);
        var floats = new Dictionary<string, float>(StringComparer.Ordinal);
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
                    if (!p.Value.TryGetInt32(out int v))
                    {
                        return $"integer '{p.Name}' is not a 32-bit whole number";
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
                    else
                    {
                        return $"float '{p.Name}' is not a number";
                    }
                    floats[p.Name] = v;
                }
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            return "not valid JSON: " + e.Message.Split('.')[0];
        }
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

    public void Dispose()
    {
    }
}
