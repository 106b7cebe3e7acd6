using BenchmarkDotNet.Running;
using Furrow.Bench;

// "--quick" prints rough frame figures at once; "--render" measures drawing in a window and "--play" the frame rate
// while levels are played and "--map" what the HUD's route map costs (all three need a display); "--soak MINUTES" plays
// and pokes the game for that long; anything else goes to BenchmarkDotNet (e.g. --filter *FrameBench*).
if (args.Length > 0 && args[0] == "--quick")
{
    (double us, double bytes) = FrameBench.Quick();
    Console.WriteLine($"headless frame, 341 objects: {us:F1} us, {bytes:F1} bytes allocated per frame");
    foreach (int level in new[] { 0, 7 })
    {
        (double lus, double lbytes) = LevelFrameBench.Quick(level);
        Console.WriteLine($"headless frame of the level scene, level {level}: {lus:F1} us, {lbytes:F1} bytes allocated per frame");
    }
    return 0;
}
if (args.Length > 0 && args[0] == "--render")
{
    return RenderBench.Run(args[1..]);
}
if (args.Length > 0 && args[0] == "--map")
{
    return MapBench.Run(args[1..]);
}
if (args.Length > 0 && args[0] == "--soak")
{
    return SoakRun.Run(args[1..]);
}
if (args.Length > 0 && args[0] == "--play")
{
    return PlayBench.Run(args[1..]);
}
BenchmarkSwitcher.FromAssembly(typeof(FrameBench).Assembly).Run(args);
return 0;
