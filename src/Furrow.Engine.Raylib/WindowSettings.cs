using System.Text.Json;

namespace Furrow.Engine.Raylib;

/// <summary>The window's remembered size (window.json in the game's folder); a missing or broken file gives the defaults.</summary>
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
        var s = new WindowSettings { Folder = folder };
        string path = Path.Combine(folder, FileName);
        try
        {
            if (!File.Exists(path))
            {
                return s;
            }
            using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(path));
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return s;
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
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException)
        {
            // A damaged file only loses the remembered size.
            return new WindowSettings { Folder = folder };
        }
        return s;
    }

    /// <summary>Writes the size to window.json (through a temporary file, so a crash cannot leave half a file).</summary>
    public void Save()
    {
        if (Folder is null)
        {
            return;
        }
        try
        {
            Directory.CreateDirectory(Folder);
            string path = Path.Combine(Folder, FileName);
            string tmp = path + ".tmp";
            File.WriteAllText(tmp, $"{{\"width\": {Width}, \"height\": {Height}, \"fullscreen\": {(Fullscreen ? "true" : "false")}}}\n");
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not remembering the size is not worth stopping the game for.
        }
    }
}
