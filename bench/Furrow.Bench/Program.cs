using BenchmarkDotNet.Running;

// Runs every benchmark of this project, or those picked with --filter.
BenchmarkSwitcher.FromAssembly(typeof(Furrow.Bench.FrameBench).Assembly).Run(args);
