using System.Globalization;
using Furrow.Engine.Core;

namespace Furrow.Game.Progress;

/// <summary>
/// One stored key of the game: its name, type, default and range, declared once in <see cref="SettingKeys"/>.
/// </summary>
/// <remarks>
/// A checked setting (every option) reads its default for an absent key and for a stored value it cannot use: out of
/// range, of the other type, not finite or not one of its choices; the log says so once per key and value, and the
/// stored value is kept (another version of the game may know it). The game's progress and choices are not checked:
/// they read as the store gives them, an absent key 0 or 0.0, as they always have.
/// </remarks>
public abstract class Setting
{
    private protected Setting(string name, bool isChecked)
    {
        Name = name;
        IsChecked = isChecked;
    }

    /// <summary>The key in the settings file.</summary>
    public string Name { get; }

    /// <summary>Whether a stored value is checked against the type and range (every option).</summary>
    public bool IsChecked { get; }

    /// <summary>The default and the range, as the options list and the note show them.</summary>
    public abstract string Describe();

    /// <summary>Whether the stored value (or its absence) is what <c>Read</c> gives back without falling back.</summary>
    public abstract bool StoredIsUsable(Runtime runtime);

    /// <summary>Writes the default (RESET TO DEFAULTS).</summary>
    public abstract void Reset(Runtime runtime);

    private protected static string Text(float v) => v.ToString("R", CultureInfo.InvariantCulture);

    private protected static string Text(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>Logs a value that is not used, once per runtime, key and value.</summary>
    private protected void Report(Runtime runtime, long valueBits, string why, string fallback)
    {
        Dictionary<string, long> seen = Reported.Of(runtime);
        if (seen.TryGetValue(Name, out long last) && last == valueBits)
        {
            return;
        }
        seen[Name] = valueBits;
        runtime.Log.Write($"stored \"{Name}\" {why}; using the default {fallback}");
    }

    /// <summary>The values already reported, per runtime (a runtime service, gone with it).</summary>
    private sealed class Reported
    {
        private readonly Dictionary<string, long> _seen = new(StringComparer.Ordinal);

        public static Dictionary<string, long> Of(Runtime runtime)
        {
            Reported? r = runtime.FindService<Reported>();
            if (r is null)
            {
                r = new Reported();
                runtime.AddService(r);
            }
            return r._seen;
        }
    }
}
