/*
 * Checks the level's sounds by reading the audio state instead of listening: a checkpoint trigger
 * must add one shot, the chime, and full throttle must raise the pitch of the engine source that
 * already plays on the tractor.
 */
using Furrow.Engine.Audio;
using Furrow.Engine.Core;
using Furrow.Engine.Vehicles;
using Furrow.Testing;
using Furrow.Game.Level;

namespace Furrow.Game.Tests.Levels;

/// <summary>The level scene is not silent: a chime at each checkpoint and an engine note that follows the speed.</summary>
public sealed class SoundTests
{
    [Theory]
    [InlineData(0, 0)]
    [InlineData(7, 1)]
    public void A_checkpoint_chimes_and_the_engine_note_rises_with_speed(int level, int carNo)
    {
        using var g = TestHost.Level();
        g.WriteInt("Level", level);
        g.WriteInt("CarNo", carNo);
        g.LoadScene("Gameplay");
        g.Frames(2);
        Assert.True(g.Click("Canvas/InstructionPanel/Go"), "the instructions' Go did not take the click");
        g.Frames(1);
        LevelController c = g.Comp<LevelRelay>("Relay").Live!;
        SoundSource engine = c.Object.Get<SoundSource>()!;
        Assert.True(engine.IsPlaying);
        Assert.Equal("engine", engine.Clip!.Name);
        // Read while the tractor stands, one frame after Go; three seconds of full throttle must
        // lift the pitch more than 0.2 above it.
        float idle = engine.Pitch;

        int before = g.Runtime.Audio.ShotsPlayed;
        var shots = new List<string>();
        // The trigger is sent directly, with no drive to the checkpoint, and the pending shots are
        // read before another frame runs.
        g.Runtime.SendTriggerEnter(c.Object, c.CheckPoint[0]!);
        foreach ((SoundSource _, SoundClip clip) in g.Runtime.Audio.PendingShots)
        {
            shots.Add(clip.Name);
        }
        Assert.Equal(before + 1, g.Runtime.Audio.ShotsPlayed);
        Assert.Contains("chime", shots);

        var input = new VehicleInput { Throttle = 1f };
        c.Object.Get<VehicleDriver>()!.ExternalInput = input;
        g.GameSeconds(3);
        Assert.True(engine.Pitch > idle + 0.2f, $"pitch {idle} standing, {engine.Pitch} moving");
    }
}
