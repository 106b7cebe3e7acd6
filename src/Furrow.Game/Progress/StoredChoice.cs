using System.Runtime.CompilerServices;
using Furrow.Engine.Core;

namespace Furrow.Game.Progress;

/// <summary>
/// The stored choices as the level scene uses them: "Level" within the scene's per-level lists, "CarNo" within its
/// per-tractor lists, "Sound" within 0 to 1. A stored value out of range (from another version, or edited by hand) is
/// kept in the store as it is; the level scene plays the nearest value in range, and the log says so once per value.
/// </summary>
public static class StoredChoice
{
    private static readonly ConditionalWeakTable<Runtime, HashSet<string>> Reported = [];

    /// <summary>The stored level within a per-level list of <paramref name="levels"/> entries (as stored when the list is empty).</summary>
    public static int Level(Runtime runtime, int levels) => Clamp(runtime, SettingKeys.Level, levels);

    /// <summary>The stored tractor within a per-tractor list of <paramref name="tractors"/> entries (as stored when the list is empty).</summary>
    public static int CarNo(Runtime runtime, int tractors) => Clamp(runtime, SettingKeys.CarNo, tractors);

    /// <summary>The stored listener volume; NaN plays as 0 (off), the infinities as 0 or 1.</summary>
    public static float Sound(Runtime runtime)
    {
        FloatSetting key = SettingKeys.Sound;
        float stored = key.Read(runtime);
        float used = float.IsNaN(stored) ? 0f : Math.Clamp(stored, key.Min, key.Max);
        if (used != stored)
        {
            Report(runtime, key.Name, stored.ToString("R", System.Globalization.CultureInfo.InvariantCulture), used.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        return used;
    }

    private static int Clamp(Runtime runtime, IntSetting setting, int count)
    {
        string key = setting.Name;
        int stored = setting.Read(runtime);
        if (count <= 0)
        {
            return stored;
        }
        int used = Math.Clamp(stored, 0, count - 1);
        if (used != stored)
        {
            Report(runtime, key, stored.ToString(System.Globalization.CultureInfo.InvariantCulture), used.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        return used;
    }

    private static void Report(Runtime runtime, string key, string stored, string used)
    {
        HashSet<string> seen = Reported.GetOrCreateValue(runtime);
        lock (seen)
        {
            if (!seen.Add(key + "=" + stored))
            {
                return;
            }
        }
        runtime.Log.Write($"stored \"{key}\" {stored} is out of range; using {used} (the stored value is kept)");
    }
}
