/*
 * Guards the shipped autopilot ghosts from two sides. One test records each level and tractor
 * afresh through ShippedGhosts and compares the result with the file in the repository, so a
 * change in driving or route that alters the run fails until GhostGen is run again. The other
 * alters the route hash in a private copy of the assets and checks that the game declines to race
 * that ghost, logs why and leaves the file in place.
 */
using Furrow.Engine.Core;
using Furrow.Engine.Hosting;
using Furrow.Game.Ghost;
using Furrow.Testing;
using GhostGen;

namespace Furrow.Game.Files.Tests.Ghost;

/// <summary>The autopilot's ghosts shipped in assets/ghosts are what the autopilot drives today, and a stale one is not raced.</summary>
public sealed class ShippedGhostTests
{
    /// <summary>
    /// Walks up from the test output folder to the first folder that holds Furrow.slnx. The assets
    /// are checked in the source tree, not in the build's copy, so running the tests elsewhere
    /// throws.
    /// </summary>
    private static string RepositoryRoot
    {
        get
        {
            for (DirectoryInfo? d = new(AppContext.BaseDirectory); d is not null; d = d.Parent)
            {
                if (File.Exists(Path.Combine(d.FullName, "Furrow.slnx")))
                {
                    return d.FullName;
                }
            }
            throw new InvalidOperationException("the tests run outside the repository");
        }
    }

    /// <summary>
    /// Pairs every level with every tractor, so a missing or stale ghost fails under its own level
    /// and tractor numbers.
    /// </summary>
    public static TheoryData<int, int> All()
    {
        var d = new TheoryData<int, int>();
        for (int level = 0; level < ShippedGhosts.Levels; level++)
        {
            for (int tractor = 0; tractor < ShippedGhosts.TractorCount; tractor++)
            {
                d.Add(level, tractor);
            }
        }
        return d;
    }

    [Theory]
    [MemberData(nameof(All))]
    public void The_shipped_ghost_is_the_run_the_autopilot_drives_today(int level, int tractor)
    {
        string root = RepositoryRoot;
        string file = Path.Combine(ShippedGhosts.Folder(root), GhostStore.FileName(level, tractor));
        Assert.True(File.Exists(file), $"{file} is missing: run dotnet run --project tools/GhostGen");
        byte[] today = ShippedGhosts.Record(root, level, tractor);
        Assert.True(ShippedGhosts.SameRun(File.ReadAllBytes(file), today),
            $"{file} is not what the autopilot drives today: run dotnet run --project tools/GhostGen");
        // The fresh bytes are read back too, so a recording under the wrong level, tractor or
        // driver fails even if the shipped file has the same mistake.
        GhostRun run = GhostFile.Read(today, out _)!;
        Assert.True(run.ByAutopilot);
        Assert.Equal((level, tractor), (run.Level, run.Tractor));
    }

    [Fact]
    public void A_shipped_ghost_recorded_on_another_route_is_not_raced_and_stays_where_it_is()
    {
        // Works on a full copy of the assets, since the ghost is about to be overwritten and other
        // tests read the built ones.
        string assets = Directory.CreateTempSubdirectory("furrow-assets-").FullName;
        foreach (string f in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "assets"), "*", SearchOption.AllDirectories))
        {
            string to = Path.Combine(assets, Path.GetRelativePath(Path.Combine(AppContext.BaseDirectory, "assets"), f));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(f, to);
        }
        string shipped = Path.Combine(assets, GhostStore.ShippedFolder, GhostStore.FileName(0, 0));
        GhostRun run = GhostFile.Read(File.ReadAllBytes(shipped), out _)!;
        // XOR flips a single bit, so the hash differs whatever it was, while the rest of the run
        // stays as recorded.
        run.RouteHash ^= 0x100;
        File.WriteAllBytes(shipped, GhostFile.Write(run));
        // The runtime is built by hand here to pass in the copied assets, so the statics are
        // cleared first.
        TestHost.ResetGameStatics();
        using Runtime runtime = GameComposition.CreateRuntime(Directory.CreateTempSubdirectory("furrow-game-").FullName, logToStandardOutput: false, deterministicAdverts: true, assetRoot: assets);
        TestHost g = TestHost.Over(runtime, new HeadlessBackend());
        g.Play(0, 0);
        GhostRace race = g.Comp<GhostRace>("Ghost");
        // The data folder is new and holds no own ghost, so with the shipped one declined there is
        // nothing left to race.
        Assert.Null(race.AutopilotRun);
        Assert.Null(race.Raced);
        Assert.False(race.Shown);
        Assert.Contains(runtime.Log.Lines, l => l == $"ghost {shipped} is not raced: it was recorded on a route that has since changed");
        Assert.True(File.Exists(shipped));
        // The pattern finds any file with a hyphen in its name, such as a copy set aside. It
        // relies on shipped ghost names having no hyphen.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(shipped)!, "*-*"));
    }
}
