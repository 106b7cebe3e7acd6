using BenchmarkDotNet.Running;
using Furrow.Bench;

// "--quick" prints rough figures at once; anything else goes to BenchmarkDotNet (e.g. --filter *FrameBench*).
if (args.Length > 0 && args[0] == "--quick")
{
    (double us, double bytes) = FrameBench.Quick();
    Console.WriteLine($"headless frame: {us:F1} us, {bytes:F1} bytes allocated per frame");
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(FrameBench).Assembly).Run(args);
