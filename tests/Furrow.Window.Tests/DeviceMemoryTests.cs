using Furrow.Engine.Core;
using Furrow.Engine.Raylib;
using Furrow.Testing;
using Furrow.Testing.Window;

namespace Furrow.Window.Tests;

/// <summary>
/// What a level puts on the device goes with it: restarting the level scene in play (the scene load R asks for, in
/// the real window) again and again leaves the device holding as many textures as after the first load, and about as
/// many meshes, once the old scenes have been collected. (The route map painted for each level stayed on
/// the device for good, one more texture with every restart.)
/// </summary>
public sealed class DeviceMemoryTests
{
    [WindowFact]
    public void Restarting_a_level_leaves_no_meshes_or_textures_behind()
    {
        // Every frame drawn: what the device holds is what drawing the scenes put there.
        using var game = WindowHost.Game(GetType(), new WindowOptions { Width = 640, Height = 360, FastForward = false });
        Runtime runtime = game.Runtime;
        RaylibBackend backend = game.Window;
        TestHost host = game.Host;
        runtime.Settings.WriteInt("Level", 7);
        runtime.Settings.WriteInt("CarNo", 1);
        host.LoadScene("Gameplay");
        var counts = new List<(int Meshes, int Textures)>();
        for (int load = 0; load < 4; load++)
        {
            host.Frames(30);
            runtime.FindPath("Canvas/InstructionPanel/Go")!.Get<Furrow.Engine.UI.Button>()!.Press();
            host.Frames(30);
            counts.Add(Settled(host, backend));
            int loads = runtime.Scenes.LoadCount;
            runtime.Scenes.Load("Gameplay");
            host.Until(() => runtime.Scenes.LoadCount > loads, 5, "the restart's scene load");
        }
        Assert.True(counts[0].Textures > 10 && counts[0].Meshes > 100, $"the level holds only {counts[0]} on the device");
        Assert.All(counts, c => Assert.Equal(counts[0].Textures, c.Textures));
        // Merged models the last scene made are kept for the next (a restart takes them as they are), and the
        // models whose parts moved are merged again in their new places: a few more meshes than the first load's,
        // never one more for every load.
        Assert.All(counts, c => Assert.InRange(c.Meshes, counts[0].Meshes, counts[0].Meshes * 1.15));
    }

    // What the device holds once everything unreachable has been collected and the device copies looked at again.
    private static (int, int) Settled(TestHost host, RaylibBackend backend)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        host.Frames(61);
        return backend.DeviceCounts;
    }
}
