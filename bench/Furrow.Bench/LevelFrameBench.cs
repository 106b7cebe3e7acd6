using BenchmarkDotNet.Attributes;
using Furrow.Engine.Core;
using Furrow.Engine.Hosting;
using Furrow.Engine.UI;
using Furrow.Testing;

namespace Furrow.Bench;

/// <summary>One headless frame of the level scene while a level runs (countdown on, tractor on the real physics).</summary>
[MemoryDiagnoser]
public class LevelFrameBench
{
    private Runtime _runtime = null!;
    private GameHost _host = null!;

    [Params(0, 7)]
    public int Level;

    [GlobalSetup]
    public void Setup()
    {
        string data = Directory.CreateTempSubdirectory("furrow-bench-").FullName;
        _runtime = GameComposition.CreateRuntime(data, logToStandardOutput: false, deterministicAdverts: true);
        _runtime.Settings.WriteInt("Level", Level);
        if (!_runtime.Scenes.LoadNow("Gameplay"))
        {
            throw new InvalidOperationException(string.Join("\n", _runtime.Log.Lines));
        }
        _host = new GameHost(_runtime, new HeadlessBackend());
        _host.Frame();
        _runtime.FindPath("Canvas/InstructionPanel/Go")?.Get<Button>()?.Press();
        // Let the set-up, the first physics steps and the first countdown seconds pass.
        for (int i = 0; i < 300; i++)
        {
            _host.Frame();
        }
    }

    [Benchmark(Description = "headless frame of the level scene")]
    public void Frame() => _host.Frame();

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    /// <summary>Rough figures without BenchmarkDotNet.</summary>
    public static (double MicrosecondsPerFrame, double BytesPerFrame) Quick(int level, int frames = 3000)
    {
        var b = new LevelFrameBench { Level = level };
        b.Setup();
        var figures = QuickMeasure.Frames(b.Frame, frames);
        b.Cleanup();
        return figures;
    }
}
