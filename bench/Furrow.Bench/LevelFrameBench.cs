using BenchmarkDotNet.Attributes;

namespace Furrow.Bench;

/// <summary>
/// One headless frame of the level scene in play: the countdown on, the autopilot driving the tractor along the
/// route on the real physics. The level is started again between iterations before it could end, and the cleanup
/// prints how many of the measured frames were live.
/// </summary>
[MemoryDiagnoser]
public class LevelFrameBench
{
    private const int PerIteration = 400;
    private LiveLevel _level = null!;

    [Params(0, 7)]
    public int Level;

    [GlobalSetup]
    public void Setup()
    {
        _level = new LiveLevel(Level);
        _level.RestartIfDue(PerIteration);
    }

    [IterationSetup]
    public void BeforeIteration() => _level.RestartIfDue(PerIteration);

    [Benchmark(Description = "headless frame of the level scene, in play")]
    [InvocationCount(PerIteration)]
    public void Frame() => _level.Frame();

    [GlobalCleanup]
    public void Cleanup()
    {
        // The memory column includes the autopilot's own bytes, printed here.
        Console.WriteLine($"// level {Level}: {_level.Liveness}");
        _level.Dispose();
    }

    /// <summary>
    /// Quick figures without BenchmarkDotNet: a first pass to get the hot paths compiled, then the timed pass, in
    /// runs of frames between which the level may be started again (the restarts are not timed).
    /// </summary>
    public static (double MicrosecondsPerFrame, double BytesPerFrame, string Liveness) Quick(int level, int frames = 3000)
    {
        using var l = new LiveLevel(level);
        Measure(l, frames);
        l.ResetCounts();
        (double us, double bytes) = Measure(l, frames);
        return (us, bytes - l.PilotBytes / (double)frames, l.Liveness);
    }

    private static (double Us, double Bytes) Measure(LiveLevel l, int frames)
    {
        double us = 0, bytes = 0;
        int done = 0;
        while (done < frames)
        {
            int run = Math.Min(PerIteration, frames - done);
            l.RestartIfDue(run);
            (double u, double b) = QuickMeasure.Frames(l.Frame, run);
            us += u * run;
            bytes += b * run;
            done += run;
        }
        return (us / frames, bytes / frames);
    }
}
