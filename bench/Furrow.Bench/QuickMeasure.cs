namespace Furrow.Bench;

/// <summary>Rough figures without BenchmarkDotNet: mean microseconds and bytes allocated per call over many calls.</summary>
public static class QuickMeasure
{
    public static (double MicrosecondsPerFrame, double BytesPerFrame) Frames(Action frame, int frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            frame();
        }
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return (sw.Elapsed.TotalMilliseconds * 1000.0 / frames, bytes / (double)frames);
    }
}
