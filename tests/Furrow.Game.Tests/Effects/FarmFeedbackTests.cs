using System.Numerics;
using Furrow.Engine.Audio;
using Furrow.Engine.Core;
using Furrow.Engine.Rendering;
using Furrow.Engine.Vehicles;
using Furrow.Game.Effects;
using Furrow.Game.Level;
using Furrow.Testing;
using Xunit.Abstractions;

namespace Furrow.Game.Tests.Effects;

/// <summary>
/// The farm keeps and answers what the tractor does, in the real level scene on the real physics: tracks behind
/// the wheels on dirt that fade, none on the road; a knock as loud as the hit; the tyres scrub in a slide; the
/// stings at the end.
/// </summary>
public sealed class FarmFeedbackTests(ITestOutputHelper output)
{
    private static (TestHost G, SceneObject Tractor, VehicleInput Input) Open(int level, Vector2 at, float yawDegrees = 0f, int? quality = null)
    {
        var g = TestHost.Level();
        if (quality is { } q)
        {
            g.WriteInt("Quality", q);
        }
        g.Play(level, 0);
        SceneObject t = g.Comp<LevelRelay>("Relay").Live!.Object;
        Terrain terrain = g.Comp<Terrain>("Terrain");
        t.Placement.Position = new Vector3(at.X, terrain.HeightAt(at.X, at.Y) + 0.3f, at.Y);
        t.Placement.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
        var input = new VehicleInput();
        t.Get<VehicleDriver>()!.ExternalInput = input;
        g.GameSeconds(1.5);
        return (g, t, input);
    }

    [Theory]
    [InlineData(0f, 10f, true)]    // the farmyard's dirt
    [InlineData(0f, -100f, false)] // the road keeps none
    public void Tracks_are_left_behind_the_wheels_on_dirt_and_fade_away(float x, float z, bool marked)
    {
        (TestHost g, SceneObject t, VehicleInput input) = Open(0, new Vector2(x, z));
        using (g)
        {
            TrackStrips strips = t.Find("Spray/Tracks")!.Get<TrackStrips>()!;
            Assert.Equal(0, strips.Pressed);
            input.Throttle = 1f;
            g.GameSeconds(2.5);
            input.Throttle = 0f;
            g.GameSeconds(1.5);
            output.WriteLine($"({x}, {z}): {strips.Pressed} marks");
            if (!marked)
            {
                Assert.Equal(0, strips.Pressed);
                return;
            }
            // Four wheels over some ten metres: a strip of quads each.
            Assert.InRange(strips.Pressed, 60, 400);
            Terrain terrain = g.Comp<Terrain>("Terrain");
            float start = z;
            foreach (ref readonly TrackStrips.Mark m in strips.Marks)
            {
                // On the ground (a hair above it), and where the tractor drove: behind where it stands now.
                Assert.InRange(m.ToLeft.Y - terrain.HeightAt(m.ToLeft.X, m.ToLeft.Z), 0f, 0.15f);
                Assert.InRange(m.ToLeft.Z, t.Placement.Position.Z - 2f, start + 1f);
            }
            // The first mark pressed: the medium preset fades it over 20 seconds from its pressing.
            TrackStrips.Mark first = strips.Marks[0];
            float fresh = strips.StrengthOf(first, g.Runtime.Time.Now);
            Assert.True(fresh > 0.5f, $"fresh tracks show ({fresh})");
            g.GameSeconds(first.Born + 14 - g.Runtime.Time.Now);
            float later = strips.StrengthOf(strips.Marks[0], g.Runtime.Time.Now);
            g.GameSeconds(first.Born + 20.5 - g.Runtime.Time.Now);
            float gone = strips.StrengthOf(strips.Marks[0], g.Runtime.Time.Now);
            output.WriteLine($"the first mark: fresh {fresh:0.00}, 14 s old {later:0.00}, 20.5 s old {gone:0.00}");
            Assert.Equal(first.Born, strips.Marks[0].Born);
            Assert.InRange(later, 0.1f, fresh - 0.1f);
            Assert.Equal(0f, gone);
        }
    }

    // Into the west barn's wall, run up from standing over a few metres or from farther off at speed.
    [Fact]
    public void A_hit_on_a_barn_knocks_louder_the_harder_it_is_and_driving_clear_knocks_nothing()
    {
        (float Strength, float Volume, int Knocks, string? Clip) Hit(float runUp)
        {
            // The barn stands at x -32 (12 m wide along x, 16 deep): drive west at its east wall (x -26) along
            // z -22, the tractor's nose (1.8 m ahead of its middle) starting runUp metres from it.
            (TestHost g, SceneObject t, VehicleInput input) = Open(0, new Vector2(-26f + 1.8f + runUp, -22f), 90f);
            using (g)
            {
                ImpactKnock knock = t.Get<ImpactKnock>()!;
                int shots = g.Runtime.Audio.ShotsPlayed;
                input.Throttle = 1f;
                g.Until(() => knock.Knocks > 0, 12, "a knock");
                return (knock.LastStrength, knock.Source!.Volume, knock.Knocks, g.Runtime.Audio.LastShot?.Name);
            }
        }
        var soft = Hit(1.5f);
        var hard = Hit(30f);
        output.WriteLine($"soft {soft}, hard {hard}");
        Assert.Equal("knock", soft.Clip);
        Assert.Equal("knock", hard.Clip);
        Assert.True(hard.Strength > soft.Strength + 1f);
        Assert.True(hard.Volume > soft.Volume);

        (TestHost g2, SceneObject t2, VehicleInput input2) = Open(0, new Vector2(0f, 10f));
        using (g2)
        {
            input2.Throttle = 1f;
            g2.GameSeconds(3);
            Assert.Equal(0, t2.Get<ImpactKnock>()!.Knocks);
        }
    }

    [Fact]
    public void The_tyres_scrub_only_in_a_slide()
    {
        (TestHost g, SceneObject t, VehicleInput input) = Open(0, new Vector2(0f, -100f));
        using (g)
        {
            SoundSource scrub = t.Find("Spray/Scrub")!.Get<SoundSource>()!;
            Assert.True(scrub.IsPlaying);
            input.Throttle = 1f;
            float straight = 0f;
            double until = g.Runtime.Time.Now + 4;
            while (g.Runtime.Time.Now < until)
            {
                g.Frames(1);
                straight = MathF.Max(straight, scrub.Volume);
            }
            input.Throttle = 0f;
            input.Handbrake = true;
            float sliding = 0f;
            until = g.Runtime.Time.Now + 1;
            while (g.Runtime.Time.Now < until)
            {
                g.Frames(1);
                sliding = MathF.Max(sliding, scrub.Volume);
            }
            output.WriteLine($"scrub volume: straight {straight:0.00}, braked into a slide {sliding:0.00}");
            Assert.Equal(0f, straight);
            Assert.True(sliding > 0.1f);
            g.GameSeconds(3);
            Assert.Equal(0f, scrub.Volume);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_end_of_a_level_plays_its_sting_at_the_games_volume_over_the_mute(bool win)
    {
        using var g = TestHost.Level();
        g.Play(0, 0);
        g.Runtime.Settings.WriteFloat("Sound", 0.5f);
        LevelController c = g.Comp<LevelRelay>("Relay").Live!;
        SoundSource stings = g.Comp<SoundSource>("Stings");
        if (win)
        {
            c.OnLevelComplete();
        }
        else
        {
            c.OnGameOver();
        }
        g.Frames(2);
        Assert.Equal(0f, g.Runtime.Audio.ListenerVolume);
        Assert.Equal(win ? "win" : "lose", g.Runtime.Audio.LastShot?.Name);
        Assert.True(stings.IgnoreMute);
        Assert.Equal(0.8f * 0.5f, stings.Volume, 3);
        int shots = g.Runtime.Audio.ShotsPlayed;
        g.GameSeconds(3);
        Assert.Equal(shots, g.Runtime.Audio.ShotsPlayed);
    }
}
