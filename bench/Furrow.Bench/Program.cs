using BenchmarkDotNet.Running;
using Furrow.Bench;

// "--quick" prints rough frame figures at once; "--render" measures drawing in a window and "--play" the frame rate
// while levels are played, "--load" the frames just after a level loads, "--map" what the HUD's route map costs, "--proving"
// the proving ground while a vehicle drives (these need a display); "--soak MINUTES" plays and pokes the game for that long;
// "--bare-window S" opens a bare raylib window for S seconds (the start-up peer of bench/first-picture.py); "--startup"
// the first picture and the menu after launch, against a bare window, timed from the programs' lines; "--memory" memory
// over 40 level loads and 30 restarts in a window; "--scale" level 7 with more static objects and parked cars;
// "--effects" the tractor's effects (spray, smoke, tracks, shadows) at the medium preset with its blob shadows, with the sun's shadow map, with no shadows, and the same build with the effects off, in a window;
// "--ghost [LEVEL]" what racing a ghost costs a level frame; "--path" the tractor's path over 1000 steps; "--figures" the proving ground vehicles' figures table (headless); "--proving-shots DIR" pictures of the pickup at 100 km/h and the truck tipped; "--allocs LEVEL" where a headless level frame allocates; "--diff A B [OUT]" the per-pixel difference of two pictures; anything else goes to BenchmarkDotNet (e.g. --filter *FrameBench*).
if (args.Length > 0 && args[0] == "--diff")
{
    return PictureDiff.Run(args[1..]);
}
if (args.Length > 0 && args[0] == "--quick")
{
    (double us, double bytes) = FrameBench.Quick();
    Console.WriteLine($"headless frame, 341 objects: {us:F1} us, {bytes:F1} bytes allocated per frame");
    foreach (int level in new[] { 0, 7 })
    {
        (double lus, double lbytes, string live) = LevelFrameBench.Quick(level);
        Console.WriteLine($"headless frame of the level scene in play, level {level}: {lus:F1} us, {lbytes:F1} bytes allocated per frame ({live})");
    }
    foreach (string scene in new[] { "DriveTest", "Level0", "Level7", "Level7x4" })
    {
        (double engine, double raw, double median, double gap, int bodies, int active) = PhysicsBench.Quick(scene);
        Console.WriteLine($"physics step, {scene}: engine {engine:F1} us, raw Jitter {raw:F1} us, ratio {engine / raw:F2}, median of the paired blocks' ratios {median:F2}, the two worlds at most {gap * 1000:F1} mm apart after a block ({bodies} bodies, {active} static ones active)");
    }
    return 0;
}
if (args.Length > 0 && args[0] == "--ghost")
{
    return GhostBench.Run(args[1..]);
}
if (args.Length > 0 && args[0] == "--bare-window")
{
    return BareWindow.Run(args[1..]);
}
if (args.Length > 0 && args[0] == "--allocs")
{
    return AllocationProbe.Run(args);
}
if (args.Length > 0 && args[0] == "--render")
{
    return RenderBench.Run(args[1..]);
}
if (args.Length > 0 && args[0] == "--map")
{
    return MapBench.Run(args[1..]);
}
if (args.Length > 0 && args[0] == "--path")
{
    return PathTrace.Run();
}
if (args.Length > 0 && args[0] == "--load")
{
    return LoadBench.Run(args[1..]);
}
if (args.Length > 0 && args[0] == "--scale")
{
    return ScaleBench.Run(args[1..]);
}
if (args.Length > 0 && args[0] == "--startup")
{
    return StartupBench.Run(args[1..]);
}
if (args.Length > 0 && args[0] == "--startup-peer")
{
    return StartupBench.Bare();
}
if (args.Length > 0 && args[0] == "--memory")
{
    return MemoryBench.Run(args[1..]);
}
if (args.Length > 0 && args[0] == "--soak")
{
    return SoakRun.Run(args[1..]);
}
if (args.Length > 0 && args[0] == "--proving")
{
    return ProvingBench.Run(args[1..]);
}
if (args.Length > 0 && args[0] == "--figures")
{
    return FiguresRun.Run(args[1..]);
}
if (args.Length > 0 && args[0] == "--proving-shots")
{
    return ProvingShots.Run(args[1..]);
}
if (args.Length > 0 && args[0] == "--shots")
{
    return ShotRun.Run(args[1..]);
}
if (args.Length > 0 && args[0] == "--effects")
{
    return EffectsBench.Run(args[1..]);
}
if (args.Length > 0 && args[0] == "--play")
{
    return PlayBench.Run(args[1..]);
}
BenchmarkSwitcher.FromAssembly(typeof(FrameBench).Assembly).Run(args);
return 0;
