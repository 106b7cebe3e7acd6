/*
 * Checks the ghost file by itself and inside a running level. One test writes a made-up run with
 * GhostFile.Write, reads it back and compares it within small tolerances. The others put a spoiled
 * file where the player's own ghost belongs and start the level, then look at the log, the run
 * being raced and what is left in the folder. Spoil starts from a shipped ghost and must run
 * before Play, so that the level finds the bad file when it starts.
 */
using System.Numerics;
using Furrow.Game.Ghost;
using Furrow.Game.Progress;
using Furrow.Testing;

namespace Furrow.Game.Files.Tests.Ghost;

/// <summary>The ghost file: what it keeps of a run, and what the level does with a file it cannot race.</summary>
public sealed class GhostFileTests
{
    /// <summary>
    /// Path of a ghost among the built assets; the tests read or copy it and write their spoiled
    /// versions elsewhere.
    /// </summary>
    private static string Shipped(int level, int tractor) =>
        Path.Combine(AppContext.BaseDirectory, "assets", GhostStore.ShippedFolder, GhostStore.FileName(level, tractor));

    [Fact]
    public void A_run_comes_back_from_its_file_to_the_millimetre_with_its_header_whole()
    {
        var random = new Random(5);
        // At 0.02 s a step this is 30 s, half a minute, so the size check at the end doubles the
        // file's length: 64 KiB a minute allows this run 32768 bytes.
        const int steps = 1500;
        var run = new GhostRun
        {
            GameVersion = "1.2.3+abc",
            Level = 7,
            Tractor = 1,
            RouteHash = 0xFEEDFACECAFEBEEF,
            TotalSeconds = 29.96f,
            Splits = [8.5f, 17.25f, 29.96f],
            ByAutopilot = true,
            WheelCount = 4,
            HasCompanion = true,
            Poses = new GhostPose[steps],
            Wheels = new GhostWheel[steps * 4],
            CompanionPoses = new GhostPose[steps],
        };
        Vector3 at = new(10, 1, -160);
        float heading = 0, spin = 0;
        for (int k = 0; k < steps; k++)
        {
            // A random walk: each step turns by at most 0.04 either way and moves 0.18 forward, so
            // the path curves irregularly but never jumps.
            heading += (float)(random.NextDouble() - 0.5) * 0.08f;
            at += Vector3.Transform(new Vector3(0, 0, -0.18f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading));
            // q and -q are one turn: the file must keep the turn, not the sign.
            Quaternion q = Quaternion.CreateFromYawPitchRoll(heading, 0.02f, -0.01f) * (k % 3 == 0 ? -1f : 1f);
            run.Poses[k] = new GhostPose(at, q);
            run.CompanionPoses[k] = new GhostPose(at + new Vector3(0, 0.8f, 2.5f), q);
            spin += 0.37f;
            for (int w = 0; w < 4; w++)
            {
                // The wheel's own spin wraps within a turn either way, as the wheel collider keeps it.
                float wrapped = MathF.IEEERemainder(spin * (w < 2 ? 1.5f : 1f), MathF.Tau);
                // Wheels lie flat, four to a step: wheel 3 of step 2 is at index 11. The first two
                // steer and spin faster than the others, so swapped wheels would show up in the
                // comparison.
                run.Wheels[k * 4 + w] = new GhostWheel(w < 2 ? MathF.Sin(k * 0.05f) * 30f : 0f, wrapped, 0.1f + 0.01f * w);
            }
        }
        byte[] bytes = GhostFile.Write(run);
        // A null result comes with the reason in problem, which becomes the failure message.
        GhostRun back = GhostFile.Read(bytes, out string? problem) ?? throw new Xunit.Sdk.XunitException(problem);
        Assert.Equal(("1.2.3+abc", 7, 1, 0xFEEDFACECAFEBEEFUL, 29.96f, true, true), (back.GameVersion, back.Level, back.Tractor, back.RouteHash, back.TotalSeconds, back.ByAutopilot, back.HasCompanion));
        Assert.Equal(run.Splits, back.Splits);
        Assert.Equal(steps, back.StepCount);
        for (int k = 0; k < steps; k++)
        {
            Assert.InRange(Vector3.Distance(run.Poses[k].Position, back.Poses[k].Position), 0f, 0.001f);
            // For unit quaternions the dot product is 1 or -1 when the turn is the same, hence the
            // absolute value.
            Assert.InRange(MathF.Abs(Quaternion.Dot(run.Poses[k].Rotation, back.Poses[k].Rotation)), 0.99999f, 1.00001f);
            Assert.InRange(Vector3.Distance(run.CompanionPoses[k].Position, back.CompanionPoses[k].Position), 0f, 0.001f);
            for (int w = 0; w < 4; w++)
            {
                GhostWheel a = run.Wheels[k * 4 + w], b = back.Wheels[k * 4 + w];
                Assert.InRange(MathF.Abs(a.Steer - b.Steer), 0f, 0.006f);
                // Compared modulo a full turn, because an angle just under pi and one just above
                // -pi are almost the same position.
                Assert.InRange(MathF.Abs(MathF.IEEERemainder(a.Spin - b.Spin, MathF.Tau)), 0f, 0.0001f);
                Assert.InRange(MathF.Abs(a.Suspension - b.Suspension), 0f, 0.00006f);
            }
        }
        // A minute of a towing run (wheels and a towed car) stays well under 64 KiB.
        Assert.InRange(bytes.Length / (steps * 0.02 / 60), 0, 64 * 1024);
    }

    /// <summary>
    /// Each row pairs a case that Spoil knows with a phrase the level's log line must contain.
    /// </summary>
    public static TheoryData<string, string> BadFiles() => new()
    {
        { "damaged", "checksum does not match" },
        { "truncated", "checksum does not match" },
        { "foreign", "not a ghost file" },
        { "empty", "empty or not a regular file" },
        { "oversized", "larger than 1024 KiB" },
        { "wrong version", "format version 9" },
        { "another level's", "ghost of level 3" },
        { "stale", "route that has since changed" },
        { "folder", "it is a folder" },
    };

    /// <summary>Writes the bad file of the case where the ghost of level 0 with the first tractor belongs.</summary>
    private static void Spoil(string path, string kind)
    {
        byte[] good = File.ReadAllBytes(Shipped(0, 0));
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        switch (kind)
        {
            case "damaged":
                // XOR with a nonzero value is sure to change the byte, whatever it was.
                good[good.Length / 2] ^= 0x5A;
                File.WriteAllBytes(path, good);
                break;
            case "truncated":
                File.WriteAllBytes(path, good[..(good.Length * 2 / 3)]);
                break;
            case "foreign":
                File.WriteAllText(path, "{\"format\": 1, \"ints\": {}}");
                break;
            case "empty":
                File.WriteAllBytes(path, []);
                break;
            case "oversized":
                // The good file plus MaxFileBytes of padding is over the limit however small the
                // good file is.
                File.WriteAllBytes(path, [.. good, .. new byte[GhostFile.MaxFileBytes]]);
                break;
            case "wrong version":
                // The byte at index 4 carries the format version. Nothing else is adjusted, so the
                // reader has to name the version rather than a checksum mismatch.
                good[4] = 9;
                File.WriteAllBytes(path, good);
                break;
            case "another level's":
                // A sound file in the wrong place: only the level it names gives it away.
                File.Copy(Shipped(3, 0), path);
                break;
            case "stale":
                GhostRun run = GhostFile.Read(good, out _)!;
                // One flipped bit makes the route differ. Writing through GhostFile.Write gives
                // the file a matching checksum, so the route is the only thing wrong with it.
                run.RouteHash ^= 1;
                File.WriteAllBytes(path, GhostFile.Write(run));
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
        }
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_ghost_file_that_cannot_be_raced_is_reported_once_and_kept_aside_and_costs_neither_the_level_nor_the_best_time(string kind, string reason)
    {
        using TestHost g = TestHost.Game();
        // Recorded before the level starts, so the later check can show that a rejected ghost
        // leaves the best time alone.
        BestTimes.Of(g.Runtime).Record(0, 0, 21.5f, 38f);
        string path = GhostStore.Of(g.Runtime).PathOf(0, 0)!;
        Spoil(path, kind);
        g.Play(0, 0);
        GhostRace race = g.Comp<GhostRace>("Ghost");
        string[] lines = [.. g.Runtime.Log.Lines.Where(l => l.StartsWith("ghost " + path, StringComparison.Ordinal))];
        // Exactly one line may mention this path; on failure the last six log lines are shown.
        Assert.True(lines.Length == 1, $"{kind}: {string.Join(" | ", g.Runtime.Log.Lines.TakeLast(6))}");
        Assert.Contains(reason, lines[0], StringComparison.Ordinal);
        Assert.DoesNotContain(g.Runtime.Log.Lines, l => l.StartsWith("error", StringComparison.Ordinal));
        Assert.Null(race.OwnRun);
        // The level races the autopilot instead and plays on; the best time stands.
        Assert.NotNull(race.Raced);
        Assert.True(race.Raced!.ByAutopilot);
        g.GameSeconds(2);
        // Two seconds are about 100 steps of 0.02 s; 90 leaves some room.
        Assert.True(race.Steps > 90);
        Assert.Equal(21.5f, BestTimes.Of(g.Runtime).Best(0, 0));
        // Matches names such as the ghost's own followed by ".broken-" or ".stale-" and more; a
        // plain ".bak" has no dash and is not counted.
        string[] aside = Directory.GetFiles(Path.GetDirectoryName(path)!, Path.GetFileName(path) + ".*-*");
        // A folder is reported but left where it is, so there is nothing set aside to find.
        if (kind == "folder")
        {
            Assert.True(Directory.Exists(path));
            Assert.Empty(aside);
        }
        else
        {
            Assert.False(File.Exists(path));
            Assert.Single(aside);
            Assert.Contains(kind == "stale" ? ".stale-" : ".broken-", aside[0], StringComparison.Ordinal);
            Assert.Contains("kept aside", lines[0], StringComparison.Ordinal);
        }
        // Started again, the level finds nothing more to report (a folder in the ghost's place stays, and is reported again).
        g.Play(0, 0);
        Assert.Equal(kind == "folder" ? 2 : 1, g.Runtime.Log.Lines.Count(l => l.StartsWith("ghost " + path, StringComparison.Ordinal)));
    }

    [Fact]
    public void A_damaged_ghost_falls_back_on_its_backup()
    {
        using TestHost g = TestHost.Game();
        string path = GhostStore.Of(g.Runtime).PathOf(0, 0)!;
        // File.Copy does not create folders, and the backup is copied before Spoil makes this one.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.Copy(Shipped(0, 0), path + ".bak");
        Spoil(path, "damaged");
        g.Play(0, 0);
        GhostRace race = g.Comp<GhostRace>("Ghost");
        Assert.NotNull(race.OwnRun);
        // The run restored from the backup is the one raced, not the autopilot's.
        Assert.Same(race.OwnRun, race.Raced);
        Assert.Contains(g.Runtime.Log.Lines, l => l == $"ghost {path} taken from its backup");
    }
}
