using Furrow.Game.Progress;

/// <summary>
/// The wins the best-times writer records, every one a new best: 400 levels with two tractors, each visited again
/// and again with a shorter time (50 s, 25 s, 16.7 s, ...), whose medal rises from bronze through silver to gold in
/// the first three visits, so that a new time and a new medal are saved together thousands of times.
/// </summary>
public static class BestSequence
{
    public const int Keys = 800;

    public static (int Level, int Tractor, float Seconds, float Countdown) At(int i)
    {
        int visit = i / Keys;
        // The second visit's countdown is shorter, so that its time earns silver (the first bronze, the rest gold).
        return (i % 400, i / 400 % 2, 50f / (1 + visit), visit == 1 ? 40f : 60f);
    }

    /// <summary>The medal a key holds after its visit-th record: the best of the visits so far.</summary>
    public static Medal MedalAfter(int visit) => visit switch
    {
        0 => Medal.Bronze,
        1 => Medal.Silver,
        _ => Medal.Gold,
    };
}
