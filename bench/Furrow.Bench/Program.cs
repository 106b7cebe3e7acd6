using BenchmarkDotNet.Running;

// --render measures drawing in a window (needs a display); otherwise BenchmarkDotNet runs every benchmark
// of this project, or those picked with --filter.
if (args.Length > 0 && args[0] == "--render")
{
    return Furrow.Bench.RenderBench.Run(args[1..]);
}
BenchmarkSwitcher.FromAssembly(typeof(Furrow.Bench.FrameBench).Assembly).Run(args);
return 0;
