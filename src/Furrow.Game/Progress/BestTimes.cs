using Furrow.Engine.Core;
using Furrow.Engine.Storage;

namespace Furrow.Game.Progress;

/// <summary>
/// Best times and medals per level and tractor, in their own file beside the stored settings ("best-times.json"),
/// written with the same care as the settings: a temporary file renamed over the old one, a backup, and a damaged
/// file kept aside while the game starts from the backup or from nothing. The seven settings keys are not touched.
/// The record is one of the runtime's services and goes (with its file lock) when the runtime does.
/// </summary>
public sealed class BestTimes : IDisposable
{
    /// <summary>The file's name in the game's data folder.</summary>
    public const string FileName = "best-times.json";

    private readonly StoredSettings _store;

    private BestTimes(StoredSettings store)
    {
        _store = store;
    }

    /// <summary>The record of this runtime, opened from its data folder at first use (in memory without one).</summary>
    public static BestTimes Of(Runtime runtime)
    {
        BestTimes? record = runtime.FindService<BestTimes>();
        if (record is null)
        {
            string? folder = runtime.Options.DataDirectory;
            record = new BestTimes(folder is null ? StoredSettings.InMemory() : StoredSettings.Open(Path.Combine(folder, FileName), runtime.Log));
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
        float t = _store.ReadFloat(TimeKey(level, tractor));
        return t > 0f && float.IsFinite(t) ? t : null;
    }

    public Medal MedalOf(int level, int tractor)
    {
        int m = _store.ReadInt(MedalKey(level, tractor));
        return m is >= (int)Medal.Bronze and <= (int)Medal.Gold ? (Medal)m : Medal.None;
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
        if (!float.IsFinite(secondsTaken) || secondsTaken < 0f)
        {
            return (Medal.None, false);
        }
        // A time of 0 would read as "never won"; a win always takes some time.
        secondsTaken = MathF.Max(secondsTaken, 0.01f);
        Medal medal = MedalRules.For(secondsTaken, countdownSeconds);
        float? best = Best(level, tractor);
        bool newBest = best is null || secondsTaken < best;
        if (newBest)
        {
            _store.WriteFloat(TimeKey(level, tractor), secondsTaken);
        }
        if (medal > MedalOf(level, tractor))
        {
            _store.WriteInt(MedalKey(level, tractor), (int)medal);
        }
        return (medal, newBest);
    }
}
