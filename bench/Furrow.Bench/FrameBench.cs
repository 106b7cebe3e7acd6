using BenchmarkDotNet.Attributes;

namespace Furrow.Bench;

/// <summary>One headless frame of a scene of a few hundred objects with components.</summary>
[MemoryDiagnoser]
public class FrameBench
{
    [Benchmark]
    public int Placeholder() => 0;
}
