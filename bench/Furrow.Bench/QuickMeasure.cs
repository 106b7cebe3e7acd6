namespace Furrow.Bench;

/// <summary>Rough figures without BenchmarkDotNet: mean microseconds and bytes allocated per call over many calls.</summary>
public static class QuickMeasure
{
    public static (double MicrosecondsPerFrame, double BytesPerFrame) Frames(Action frame, int frames)
    {
        // Timestamps rather than a stopwatch object, whose own 40 bytes would count as the frames'.
        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++)
        {
            frame();
        }
        TimeSpan elapsed = System.Diagnostics.Stopwatch.GetElapsedTime(start);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return (elapsed.TotalMilliseconds * 1000.0 / frames, bytes / (double)frames);
    }
}
