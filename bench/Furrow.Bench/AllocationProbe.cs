using System.Collections.Concurrent;
using System.Diagnostics.Tracing;

namespace Furrow.Bench;

/// <summary>
/// Where the headless level frame allocates: plays a level with the autopilot (as <c>--quick</c> does), counts the
/// frames that allocate and how much, and names the types the runtime's allocation samples caught (one sample about
/// every 100 KB). Run: dotnet run -c Release --project bench/Furrow.Bench -- --allocs 7 [FRAMES]
/// </summary>
public static class AllocationProbe
{
    public static int Run(string[] args)
    {
        int level = args.Length > 1 && int.TryParse(args[1], out int l) ? l : 0;
        int frames = args.Length > 2 && int.TryParse(args[2], out int f) ? f : 30000;
        using var live = new LiveLevel(level);
        // A first pass gets the hot paths compiled; only the second is counted.
        for (int i = 0; i < 3000; i++)
        {
            live.RestartIfDue();
            live.Frame();
        }
        live.ResetCounts();
        var sizes = new List<long>(frames);
        using var ticks = new AllocationTicks();
        long pilot = 0;
        int restarts = -1, sinceStart = 0;
        var firstFrames = new List<string>();
        for (int i = 0; i < frames; i++)
        {
            ticks.Counting = false;
            live.RestartIfDue();
            ticks.Counting = true;
            if (live.Restarts != restarts)
            {
                restarts = live.Restarts;
                sinceStart = 0;
            }
            sinceStart++;
            long pilotBefore = live.PilotBytes;
            long before = GC.GetAllocatedBytesForCurrentThread();
            live.Frame();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before - (live.PilotBytes - pilotBefore);
            pilot += live.PilotBytes - pilotBefore;
            sizes.Add(bytes);
            if (bytes > 0 && firstFrames.Count < 40)
            {
                firstFrames.Add($"{sinceStart}:{bytes}");
            }
        }
        ticks.Counting = false;
        long total = sizes.Sum();
        int allocating = sizes.Count(s => s > 0);
        Console.WriteLine($"level {level}: {frames} frames ({live.Liveness}), {total / (double)frames:F1} bytes a frame on average (the autopilot's {pilot / (double)frames:F0} left out)");
        Console.WriteLine($"  {frames - allocating} frames allocate nothing, {allocating} allocate; of those: median {Percentile(sizes.Where(s => s > 0).ToList(), 0.5)} B, largest {sizes.Max()} B");
        foreach (IGrouping<long, long> g in sizes.Where(s => s > 0).GroupBy(s => s).OrderByDescending(g => g.Count()).Take(8))
        {
            Console.WriteLine($"  {g.Count(),6} frames allocate {g.Key} B");
        }
        Console.WriteLine("  the first allocating frames (frame since the level started : bytes): " + string.Join(" ", firstFrames));
        Thread.Sleep(500);
        Console.WriteLine("  allocation samples by type (the autopilot's included; samples reach the listener a little late):");
        foreach (KeyValuePair<string, int> t in ticks.ByType.OrderByDescending(t => t.Value).Take(15))
        {
            Console.WriteLine($"  {t.Value,6}  {t.Key}");
        }
        return 0;
    }

    private static long Percentile(List<long> values, double p)
    {
        if (values.Count == 0)
        {
            return 0;
        }
        values.Sort();
        return values[(int)Math.Min(values.Count - 1, p * values.Count)];
    }

    /// <summary>The runtime's allocation samples, counted by the allocated type's name.</summary>
    private sealed class AllocationTicks : EventListener
    {
        public readonly ConcurrentDictionary<string, int> ByType = new();

        /// <summary>Samples count only while this is set (not while a level is started again).</summary>
        public volatile bool Counting;

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
            {
                // The GC keyword at verbose level carries the allocation samples.
                EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
            }
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (!Counting || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames is null)
            {
                return;
            }
            int at = e.PayloadNames.IndexOf("TypeName");
            string type = at >= 0 && e.Payload?[at] is string s ? s : "?";
            ByType.AddOrUpdate(type, 1, (_, n) => n + 1);
        }
    }
}
