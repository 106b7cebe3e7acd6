using Furrow.Engine.Core;
using Furrow.Engine.Storage;

namespace Furrow.Game.Progress;

/// <summary>
/// Best times and medals per level and tractor, in their own file beside the stored settings ("best-times.json"),
/// written with the same care as the settings: a temporary file renamed over the old one, a backup, and a damaged
/// file kept aside while the game starts from the backup or from nothing. The seven settings keys are not touched.
/// A new best's time and medal are one save. One bad value (not a number, an undefined or negative time, a time
/// under <see cref="MinPlausibleSeconds"/>, a medal that is none) costs only itself: it is skipped, logged once, and
/// every other record stands. The record is one of the runtime's services and goes when the runtime does; whether
/// it saves is the data folder's lock, taken at start.
/// </summary>
public sealed class BestTimes : IDisposable
{
    /// <summary>The file's name in the game's data folder.</summary>
    public const string FileName = "best-times.json";

    /// <summary>No level is won in less than this, seconds: a shorter stored time is no best (and never stays one).</summary>
    public const float MinPlausibleSeconds = 1f;

    private readonly StoredSettings _store;
    private readonly Log? _log;

    // Keys whose stored value was found unusable, each logged once.
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    private BestTimes(StoredSettings store, Log? log)
    {
        _store = store;
        _log = log;
    }

    /// <summary>The record of this runtime, opened from its data folder at first use (in memory without one).</summary>
    public static BestTimes Of(Runtime runtime)
    {
        BestTimes? record = runtime.FindService<BestTimes>();
        if (record is null)
        {
            string? folder = runtime.Options.DataDirectory;
            // The folder's lock was taken when the runtime started: whichever copy owns the settings owns these too.
            record = new BestTimes(folder is null
                ? StoredSettings.InMemory()
                : StoredSettings.Open(Path.Combine(folder, FileName), runtime.Log, runtime.FindService<DataFolderLock>(), "best times", skipBadValues: true), runtime.Log);
            runtime.AddService(record);
        }
        return record;
    }

    public void Dispose() => _store.Dispose();

    /// <summary>The file behind the record, or null in memory.</summary>
    public string? FilePath => _store.FilePath;

    /// <summary>Why this copy of the game saves no records (another copy owns the data folder), or null.</summary>
    public string? ReadOnlyReason => _store.ReadOnlyReason;

    private static string AutopilotKey(int level, int tractor) => "L" + level + ".T" + tractor + ".beatAutopilot";

    /// <summary>Whether a win of the level with that tractor has beaten the shipped autopilot's time.</summary>
    public bool BeatAutopilot(int level, int tractor) => _store.ReadInt(AutopilotKey(level, tractor)) == 1;

    /// <summary>Whether the level has been won faster than the autopilot with either tractor.</summary>
    public bool BeatAutopilotInLevel(int level) => BeatAutopilot(level, 0) || BeatAutopilot(level, 1);

    /// <summary>Marks the level and tractor as won faster than the autopilot (kept for good).</summary>
    public void MarkBeatAutopilot(int level, int tractor)
    {
        if (!BeatAutopilot(level, tractor))
        {
            _store.WriteInt(AutopilotKey(level, tractor), 1);
        }
    }

    private static string TimeKey(int level, int tractor) => "L" + level + ".T" + tractor + ".time";

    private static string MedalKey(int level, int tractor) => "L" + level + ".T" + tractor + ".medal";

    /// <summary>The best time in seconds, or null when the level was never won with that tractor.</summary>
    public float? Best(int level, int tractor)
    {
        string key = TimeKey(level, tractor);
        if (!_store.Has(key))
        {
            return null;
        }
        float t = _store.ReadFloat(key);
        if (_store.HoldsFloat(key) && float.IsFinite(t) && t >= MinPlausibleSeconds)
        {
            return t;
        }
        Skip(key, _store.HoldsFloat(key) ? t.ToString("R", System.Globalization.CultureInfo.InvariantCulture) : "a whole number", $"a time is at least {MinPlausibleSeconds} s");
        return null;
    }

    public Medal MedalOf(int level, int tractor)
    {
        string key = MedalKey(level, tractor);
        if (!_store.Has(key))
        {
            return Medal.None;
        }
        int m = _store.ReadInt(key);
        if (_store.HoldsInt(key) && m is >= (int)Medal.Bronze and <= (int)Medal.Gold)
        {
            return (Medal)m;
        }
        Skip(key, _store.HoldsInt(key) ? m.ToString(System.Globalization.CultureInfo.InvariantCulture) : "a fraction", $"a medal is {(int)Medal.Bronze} to {(int)Medal.Gold}");
        return Medal.None;
    }

    /// <summary>A stored value that cannot be a record: it counts as never won, the rest stands; the log says so once.</summary>
    private void Skip(string key, string value, string rule)
    {
        if (_reported.Add(key))
        {
            _log?.Write($"best-times file {FilePath ?? "(in memory)"}: \"{key}\" {value} cannot be a record ({rule}); it is skipped, the other records are kept");
        }
    }

    /// <summary>The best medal of a level with either tractor, and the best time with any tractor.</summary>
    public (Medal Medal, float? Best) BestOfLevel(int level)
    {
        Medal medal = Medal.None;
        float? best = null;
        for (int tractor = 0; tractor < 2; tractor++)
        {
            Medal m = MedalOf(level, tractor);
            if (m > medal)
            {
                medal = m;
            }
            float? t = Best(level, tractor);
            if (t is not null && (best is null || t < best))
            {
                best = t;
            }
        }
        return (medal, best);
    }

    /// <summary>Records a win; returns the medal it earned and whether it beat the stored time.</summary>
    public (Medal Medal, bool NewBest) Record(int level, int tractor, float secondsTaken, float countdownSeconds)
    {
        if (!float.IsFinite(secondsTaken) || secondsTaken < MinPlausibleSeconds)
        {
            // No level is won this fast: what measured it was wrong, and it must not stand as a best for ever.
            return (Medal.None, false);
        }
        Medal medal = MedalRules.For(secondsTaken, countdownSeconds);
        float? best = Best(level, tractor);
        bool newBest = best is null || secondsTaken < best;
        // The time and its medal are one save: a crash between two saves would keep a new time with the old medal.
        using (_store.BeginBatch())
        {
            if (newBest)
            {
                _store.WriteFloat(TimeKey(level, tractor), secondsTaken);
            }
            if (medal > MedalOf(level, tractor))
            {
                _store.WriteInt(MedalKey(level, tractor), (int)medal);
            }
        }
        return (medal, newBest);
    }
}
