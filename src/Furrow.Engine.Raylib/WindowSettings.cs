using System.Text.Json;
using Furrow.Engine.Storage;

namespace Furrow.Engine.Raylib;

/// <summary>
/// The window's remembered size and full-screen state (window.json in the game's folder), written the crash-safe way
/// the settings are (<see cref="CrashSafeFile"/>, with window.json.bak); a missing or broken file is read from its
/// backup, and failing that gives the defaults.
/// </summary>
public sealed class WindowSettings
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const int MinWidth = 640;
    public const int MinHeight = 360;

    private const string FileName = "window.json";

    public int Width { get; set; } = DefaultWidth;

    public int Height { get; set; } = DefaultHeight;

    public bool Fullscreen { get; set; }

    /// <summary>A hidden window (tests and benchmarks): it draws the same pixels but never shows.</summary>
    public bool Hidden { get; set; }

    /// <summary>Wait for the display's refresh and cap the frame rate at 60 (off for the benchmark).</summary>
    public bool LimitFrameRate { get; set; } = true;

    /// <summary>Smooth edges (4 × multisampling). Off by default: a software renderer pays for it with half its frame rate.</summary>
    public bool Multisample { get; set; }

    /// <summary>Where <see cref="Save"/> writes; null keeps nothing.</summary>
    public string? Folder { get; set; }

    public static WindowSettings Load(string folder)
    {
        string path = Path.Combine(folder, FileName);
        return TryLoad(path, folder) ?? TryLoad(path + ".bak", folder) ?? new WindowSettings { Folder = folder };
    }

    /// <summary>The settings in <paramref name="path"/>, or null when the file is missing or damaged.</summary>
    private static WindowSettings? TryLoad(string path, string folder)
    {
        var s = new WindowSettings { Folder = folder };
        try
        {
            if (!File.Exists(path) || new FileInfo(path).Length > StoredSettings.MaxFileBytes)
            {
                return null;
            }
            using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(path));
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return null;
            }
            if (root.TryGetProperty("width", out JsonElement w) && w.ValueKind == JsonValueKind.Number && w.TryGetInt32(out int wi) &&
                root.TryGetProperty("height", out JsonElement h) && h.ValueKind == JsonValueKind.Number && h.TryGetInt32(out int hi))
            {
                s.Width = Math.Clamp(wi, MinWidth, 7680);
                s.Height = Math.Clamp(hi, MinHeight, 4320);
            }
            if (root.TryGetProperty("fullscreen", out JsonElement f) && f.ValueKind is JsonValueKind.True or JsonValueKind.False)
            {
                s.Fullscreen = f.GetBoolean();
            }
            if (root.TryGetProperty("multisample", out JsonElement m) && m.ValueKind is JsonValueKind.True or JsonValueKind.False)
            {
                s.Multisample = m.GetBoolean();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException)
        {
            // A damaged file only loses the remembered size.
            return null;
        }
        return s;
    }

    /// <summary>Writes the size to window.json through the same crash-safe path as the settings.</summary>
    public void Save()
    {
        if (Folder is null)
        {
            return;
        }
        // Not remembering the size is not worth stopping the game for: a refused write is only left out.
        new CrashSafeFile(Path.Combine(Folder, FileName), null, "window size")
            .Write($"{{\"width\": {Width}, \"height\": {Height}, \"fullscreen\": {(Fullscreen ? "true" : "false")}, \"multisample\": {(Multisample ? "true" : "false")}}}\n");
    }
}
