using System.Numerics;
using Furrow.Engine.Audio;
using Furrow.Engine.Core;
using Furrow.Engine.Rendering;
using Furrow.Engine.Vehicles;
using Furrow.Game.Effects;
using Furrow.Game.Level;
using Furrow.Testing;
using Furrow.Testing.Window;

namespace Furrow.Window.Tests;

/// <summary>
/// What the real sound device plays while the tractor drives: the engine note's pitch rising with the revs, and a
/// knock when it hits a barn. A silent ALSA device (a null sink named in the test's own home folder) stands in for a
/// sound card, as in the options' sound test.
/// </summary>
public sealed class SoundDeviceTests : IDisposable
{
    private readonly SilentSoundHome _sound = new();

    public void Dispose() => _sound.Dispose();

    [WindowFact]
    public void The_device_plays_the_engine_note_higher_as_the_revs_rise_and_a_knock_on_a_hit()
    {
        {
            using var game = WindowHost.Game(GetType(), new WindowOptions { Width = 640, Height = 360 });
            TestHost host = game.Host;
            host.WriteInt("Level", 0);
            host.WriteInt("CarNo", 0);
            host.WriteInt("MissionCheck", 0);
            game.Runtime.Settings.WriteFloat("Sound", 1f);
            host.LoadScene("Gameplay");
            game.RealSecondsInView(0.3);
            Skip.If(!game.Window.SoundReady, "no sound device could be started here");
            game.Runtime.FindPath("Relay")!.Get<LevelRelay>()!.InstExit();
            LevelController c = game.Runtime.FindPath("Relay")!.Get<LevelRelay>()!.Live!;
            SoundSource note = c.Object.Get<SoundSource>()!;
            Terrain terrain = game.Runtime.FindPath("Terrain")!.Get<Terrain>()!;

            // Standing on the farmyard, then full throttle across it.
            c.Placement.Position = new Vector3(0f, terrain.HeightAt(0f, 15f) + 0.3f, 15f);
            c.Placement.Rotation = Quaternion.Identity;
            var input = new VehicleInput();
            c.Object.Get<VehicleDriver>()!.ExternalInput = input;
            game.RealSecondsInView(1.5);
            Assert.True(game.Window.SoundPlaying(note, out float idle, out float idleVolume), "the engine note plays");
            Assert.Equal(note.Pitch, idle, 3);
            input.Throttle = 1f;
            game.RealSecondsInView(2.5);
            Assert.True(game.Window.SoundPlaying(note, out float revving, out float loudVolume));
            Assert.True(revving > idle + 0.2f, $"pitch {idle:0.00} idling, {revving:0.00} at full throttle");
            Assert.True(loudVolume > idleVolume, $"volume {idleVolume:0.00} idling, {loudVolume:0.00} pulling away");

            // Into the west barn's east wall from a short run-up, every frame drawn (so the device sees the knock).
            c.Placement.Position = new Vector3(-26f + 1.8f + 6f, terrain.HeightAt(-18f, -22f) + 0.3f, -22f);
            c.Placement.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
            c.Object.Get<Furrow.Engine.Physics.RigidBody>()!.Velocity = Vector3.Zero;
            ImpactKnock knock = c.Object.Get<ImpactKnock>()!;
            game.Backend.FastForward = false;
            host.Until(() => knock.Knocks > 0, 6, "a knock");
            host.Frames(1);
            game.Backend.FastForward = true;
            Assert.Equal("knock", game.Window.LastSoundShot?.Clip.Name);
        }
    }
}
