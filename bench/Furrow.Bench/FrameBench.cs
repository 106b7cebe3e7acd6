using BenchmarkDotNet.Attributes;
using Furrow.Engine.Core;
using Furrow.Engine.Hosting;

namespace Furrow.Bench;

/// <summary>One headless frame of a scene of a few hundred objects with components (time and bytes per frame).</summary>
[MemoryDiagnoser]
public class FrameBench
{
    private Runtime _runtime = null!;
    private GameHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = RuntimeComposition.Create(new RuntimeOptions { LogToStandardOutput = false, DeterministicAdverts = true });
        _runtime.Types.Register(typeof(FrameBench).Assembly);
        if (!_runtime.ReplaceSceneFromText("busy", BenchScenes.Busy()))
        {
            throw new InvalidOperationException(string.Join("\n", _runtime.Log.Lines));
        }
        _host = new GameHost(_runtime, new HeadlessBackend());
        // Warm up past the starts and the first allocations of every list.
        for (int i = 0; i < 600; i++)
        {
            _host.Frame();
        }
    }

    [Benchmark(Description = "headless frame, 341 objects")]
    public void Frame() => _host.Frame();

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    /// <summary>
    /// A quick figure without BenchmarkDotNet: mean microseconds and bytes per frame over many frames, timed after
    /// a first pass of the same length (which gets the hot paths compiled at full optimisation).
    /// </summary>
    public static (double MicrosecondsPerFrame, double BytesPerFrame) Quick(int frames = 20_000)
    {
        var b = new FrameBench();
        b.Setup();
        QuickMeasure.Frames(b.Frame, frames);
        var figures = QuickMeasure.Frames(b.Frame, frames);
        b.Cleanup();
        return figures;
    }
}
