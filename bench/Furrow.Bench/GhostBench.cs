using Furrow.Game.Ghost;
using Furrow.Game.Progress;

namespace Furrow.Bench;

/// <summary>
/// What racing a ghost costs a headless frame of a level in play (--ghost [LEVEL], level 7 by default): the level
/// with the shipped autopilot's ghost raced (recording the run, posing the ghost and its wheels, fading it, the
/// splits) against its peer, the same level with the rival set to none (no ghost at all, recording still on),
/// measured side by side in alternating blocks of frames of one process. Then the ghost's pose alone, timed in a loop
/// of its own, and the frames of each that allocated anything.
/// </summary>
public static class GhostBench
{
    private const int Block = 300;

    public static int Run(string[] args)
    {
        int level = args.Length > 0 && int.TryParse(args[0], out int l) ? l : 7;
        int blocks = args.Length > 1 && int.TryParse(args[1], out int b) ? b : 20;
        using var ghost = new LiveLevel(level);
        using var peer = new LiveLevel(level, prepare: r => SettingKeys.Rival.Write(r, (int)Rival.None));
        GhostRace race = ghost.Runtime.FindPath("Ghost")!.Get<GhostRace>()!;
        if (race.Raced is null || peer.Runtime.FindPath("Ghost")!.Get<GhostRace>()!.Raced is not null)
        {
            Console.Error.WriteLine("the ghost run races no ghost, or the peer races one");
            return 1;
        }
        // A first pass of each to compile the hot paths, then the measured blocks, alternating.
        Blocks(ghost, 4, out _, out _);
        Blocks(peer, 4, out _, out _);
        ghost.ResetCounts();
        peer.ResetCounts();
        double withUs = 0, withoutUs = 0;
        long withAllocating = 0, withoutAllocating = 0;
        for (int k = 0; k < blocks; k++)
        {
            withUs += Blocks(ghost, 1, out long a, out _);
            withAllocating += a;
            withoutUs += Blocks(peer, 1, out long p, out _);
            withoutAllocating += p;
        }
        withUs /= blocks;
        withoutUs /= blocks;
        double poseUs = PoseAlone(race);
        Console.WriteLine($"level {level}, headless frame in play: with the ghost {withUs:F1} us, without (rival none) {withoutUs:F1} us, difference {withUs - withoutUs:F1} us");
        Console.WriteLine($"  the ghost's pose alone (tractor, four wheels, {(race.Raced!.HasCompanion ? "the carried load, " : "")}the fade): {poseUs:F2} us a frame");
        Console.WriteLine($"  frames that allocated: with the ghost {withAllocating} of {ghost.Frames}, without {withoutAllocating} of {peer.Frames} (the autopilot's own bytes left out)");
        Console.WriteLine($"  with the ghost: {ghost.Liveness}");
        Console.WriteLine($"  without: {peer.Liveness}");
        Console.WriteLine($"  the ghost raced: {(race.Raced.ByAutopilot ? "the autopilot's" : "the player's")}, {race.Raced.StepCount} steps, {MedalRules.Clock(race.Raced.TotalSeconds)}");
        return 0;
    }

    /// <summary>Runs blocks of frames; the mean microseconds a frame, and how many frames allocated (the autopilot's bytes aside).</summary>
    private static double Blocks(LiveLevel level, int count, out long allocating, out double bytes)
    {
        allocating = 0;
        bytes = 0;
        double us = 0;
        for (int k = 0; k < count; k++)
        {
            level.RestartIfDue(Block);
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            for (int i = 0; i < Block; i++)
            {
                long pilot = level.PilotBytes;
                long before = GC.GetAllocatedBytesForCurrentThread();
                level.Frame();
                long game = GC.GetAllocatedBytesForCurrentThread() - before - (level.PilotBytes - pilot);
                if (game > 0)
                {
                    allocating++;
                    bytes += game;
                }
            }
            us += System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds * 1000.0 / Block;
        }
        return us / count;
    }

    /// <summary>The ghost's pose routine on its own, many times over (the frame's scene and physics left out).</summary>
    private static double PoseAlone(GhostRace race)
    {
        const int n = 20000;
        for (int i = 0; i < 2000; i++)
        {
            race.PoseNow();
        }
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        for (int i = 0; i < n; i++)
        {
            race.PoseNow();
        }
        return System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds * 1000.0 / n;
    }
}
