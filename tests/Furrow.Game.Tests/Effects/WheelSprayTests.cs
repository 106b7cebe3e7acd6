using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Rendering;
using Furrow.Engine.Vehicles;
using Furrow.Game.Effects;
using Furrow.Game.Level;
using Furrow.Testing;
using Xunit.Abstractions;

namespace Furrow.Game.Tests.Effects;

/// <summary>
/// The wheels and the stack answer what the tractor does, in the real level scene on the real physics: dust only
/// from wheels turning on dry ground, stones under hard braking, a splash where it reaches water, thicker smoke at
/// full throttle.
/// </summary>
public sealed class WheelSprayTests(ITestOutputHelper output)
{
    private sealed class Drive : IDisposable
    {
        public required TestHost G;
        public required SceneObject Tractor;
        public required VehicleInput Input;

        public ParticleEmitter Emitter(string name) => Tractor.Find("Spray/" + name)!.Get<ParticleEmitter>()!;

        public void Dispose() => G.Dispose();
    }

    // The level's tractor, set down at (x, z) heading towards -Z (or where the level starts it), driven by a script.
    private static Drive Open(int level, Vector2? at = null, int? quality = null)
    {
        var g = TestHost.Level();
        if (quality is { } q)
        {
            g.WriteInt("Quality", q);
        }
        g.Play(level, 0);
        LevelController c = g.Comp<LevelRelay>("Relay").Live!;
        SceneObject t = c.Object;
        if (at is { } p)
        {
            Terrain terrain = g.Comp<Terrain>("Terrain");
            t.Placement.Position = new Vector3(p.X, terrain.HeightAt(p.X, p.Y) + 0.3f, p.Y);
            t.Placement.Rotation = Quaternion.Identity;
        }
        var input = new VehicleInput();
        t.Get<VehicleDriver>()!.ExternalInput = input;
        g.GameSeconds(1.5);
        return new Drive { G = g, Tractor = t, Input = input };
    }

    private static Vector4 LayersAt(TestHost g, float x, float z)
    {
        Terrain terrain = g.Comp<Terrain>("Terrain");
        return terrain.Data.LayerWeights(x - terrain.Placement.Position.X, z - terrain.Placement.Position.Z);
    }

    [Fact]
    public void A_tractor_standing_with_its_engine_running_throws_nothing_and_smokes_a_thin_wisp()
    {
        using Drive d = Open(0, new Vector2(0f, 10f));
        Assert.True(LayersAt(d.G, 0f, 10f).Y > 0.99f, "the farmyard is dirt");
        long dust = d.Emitter("Dust").Emitted, mud = d.Emitter("Mud").Emitted, gravel = d.Emitter("Gravel").Emitted;
        long smoke = d.Emitter("Exhaust").Emitted;
        d.G.GameSeconds(3);
        Assert.Equal(dust, d.Emitter("Dust").Emitted);
        Assert.Equal(mud, d.Emitter("Mud").Emitted);
        Assert.Equal(gravel, d.Emitter("Gravel").Emitted);
        Assert.InRange(d.Emitter("Exhaust").Emitted - smoke, 3, 20);
    }

    // Full throttle for three seconds from where the tractor stands: the farmyard's dry dirt, the road to the south,
    // the ploughed field, the meadow.
    [Theory]
    [InlineData(0, 0f, 10f, 1, 60, 400)]     // dirt: a cloud behind the wheels
    [InlineData(0, 0f, -100f, 3, 0, 0)]      // the road gives none
    [InlineData(0, -100f, -120f, 1, 60, 400)] // the ploughed field
    [InlineData(0, float.NaN, float.NaN, 0, 1, 60)] // the meadow (a clear stretch of it): a little
    public void Dust_rises_behind_wheels_turning_on_dry_ground_and_none_on_the_road(int level, float x, float z, int layer, int least, int most)
    {
        if (float.IsNaN(x))
        {
            (x, z) = ClearMeadow();
        }
        using Drive d = Open(level, new Vector2(x, z));
        Vector4 w = LayersAt(d.G, x, z - 15f);
        float share = layer switch { 0 => w.X, 1 => w.Y, 2 => w.Z, _ => w.W };
        Assert.True(share > 0.95f, $"the ground 15 m ahead is layer {layer} ({w})");
        ParticleEmitter dust = d.Emitter("Dust");
        long before = dust.Emitted;
        d.Input.Throttle = 1f;
        d.G.GameSeconds(3);
        long made = dust.Emitted - before;
        float kmh = d.Tractor.Get<VehicleDriver>()!.SpeedKmh;
        output.WriteLine($"level {level} at ({x}, {z}): {made} dust, {kmh:0.0} km/h");
        Assert.True(kmh > 15f, $"the tractor drove ({kmh:0.0} km/h)");
        Assert.InRange(made, least, most);
        if (made > 0)
        {
            // Behind the tractor (it drives towards -Z) and low over the ground, not ahead or in the sky.
            float back = 0f;
            foreach (ref readonly Particle p in dust.Particles)
            {
                back += p.Position.Z - d.Tractor.Placement.Position.Z;
            }
            Assert.True(back / dust.Particles.Length > 0f, "dust trails behind");
        }
    }

    // A stretch of grass 30 m long towards -Z with no tree or fence within 6 m of it.
    private static (float X, float Z) ClearMeadow()
    {
        using var g = TestHost.Level();
        g.Play(0, 0);
        var posts = new List<Vector3>();
        foreach (string holder in new[] { "Trees", "Fences" })
        {
            foreach (SceneObject o in g.Obj(holder).Children)
            {
                posts.Add(o.Placement.Position);
            }
        }
        for (float x = -150f; x <= 150f; x += 10f)
        {
            for (float z = 150f; z >= -120f; z -= 10f)
            {
                bool clear = true;
                for (float s = 0f; s <= 30f && clear; s += 2f)
                {
                    clear = LayersAt(g, x, z - s).X > 0.99f;
                }
                foreach (Vector3 p in posts)
                {
                    clear &= !(MathF.Abs(p.X - x) < 6f && p.Z < z + 6f && p.Z > z - 36f);
                }
                if (clear)
                {
                    return (x, z);
                }
            }
        }
        throw new InvalidOperationException("no clear meadow");
    }

    [Fact]
    public void Stones_spray_only_while_a_hard_brake_makes_the_wheels_slide_on_the_road()
    {
        using Drive d = Open(0, new Vector2(0f, -100f));
        ParticleEmitter gravel = d.Emitter("Gravel");
        long before = gravel.Emitted;
        d.Input.Throttle = 1f;
        d.G.GameSeconds(4);
        Assert.Equal(before, gravel.Emitted);
        Assert.True(d.Tractor.Get<VehicleDriver>()!.SpeedKmh > 25f);
        d.Input.Throttle = 0f;
        d.Input.Handbrake = true;
        d.G.GameSeconds(1);
        long braking = gravel.Emitted - before;
        output.WriteLine($"{braking} stones under the handbrake");
        Assert.True(braking > 5, $"{braking} stones");
        // Standing again: no more.
        d.G.GameSeconds(3);
        long stopped = gravel.Emitted;
        d.G.GameSeconds(1);
        Assert.Equal(stopped, gravel.Emitted);
    }

    [Fact]
    public void The_picture_preset_scales_the_spray_medium_when_never_chosen()
    {
        long DustOf(int? quality)
        {
            using Drive d = Open(0, new Vector2(0f, 10f), quality);
            ParticleEmitter dust = d.Emitter("Dust");
            long before = dust.Emitted;
            d.Input.Throttle = 1f;
            d.G.GameSeconds(3);
            return dust.Emitted - before;
        }
        long unset = DustOf(null), low = DustOf(0), medium = DustOf(1), high = DustOf(2), unknown = DustOf(7);
        output.WriteLine($"dust: unset {unset}, low {low}, medium {medium}, high {high}, unknown {unknown}");
        Assert.Equal(medium, unset);
        Assert.Equal(medium, unknown);
        Assert.InRange(low, medium * 0.25, medium * 0.45);
        Assert.InRange(high, medium * 1.4, medium * 1.8);
    }

    [Fact]
    public void Full_throttle_smokes_thicker_and_darker_than_idling()
    {
        using Drive d = Open(0, new Vector2(0f, 10f));
        ParticleEmitter smoke = d.Emitter("Exhaust");
        (long Made, float Alpha, float Grey) Watch(float seconds)
        {
            long from = smoke.Emitted;
            d.G.GameSeconds(seconds);
            return (smoke.Emitted - from, smoke.StartColor.A, smoke.StartColor.R);
        }
        var idle = Watch(2);
        d.Input.Throttle = 1f;
        var full = Watch(2);
        output.WriteLine($"idle {idle}, full {full}");
        Assert.True(full.Made > 3 * idle.Made, $"puffs: idle {idle.Made}, full {full.Made}");
        Assert.True(full.Alpha > idle.Alpha + 0.2f);
        Assert.True(full.Grey < idle.Grey - 0.1f);
    }

    [Fact]
    public void Driving_into_the_pond_splashes_once_with_spray_and_its_sound()
    {
        using var g = TestHost.Level();
        g.Play(9, 1);
        var pilot = new Autopilot(g.Runtime) { Override = g.Obj("Water/Pond").Placement.Position };
        WheelSpray spray = pilot.Controller.Object.Get<WheelSpray>()!;
        ParticleEmitter splash = spray.Splash!;
        Assert.Equal(0, splash.Emitted);
        int shots = g.Runtime.Audio.ShotsPlayed;
        string? shot = null;
        int inFrame = 0;
        g.Until(() =>
        {
            pilot.Steer();
            if (spray.Splashes == 0)
            {
                shots = g.Runtime.Audio.ShotsPlayed;
            }
            else if (shot is null)
            {
                shot = g.Runtime.Audio.LastShot?.Name;
                inFrame = g.Runtime.Audio.ShotsPlayed - shots;
            }
            return spray.Splashes > 0 || g.Runtime.Time.Scale < 0.5f;
        }, 60, "a splash");
        Assert.DoesNotContain(g.Runtime.Log.Lines, l => l.StartsWith("error", StringComparison.Ordinal));
        Assert.True(splash.Emitted > 100, $"{splash.Emitted} drops");
        float surface = g.Obj("Water/Pond/Surface").Placement.Position.Y;
        // The drops start at the water and fly up.
        Assert.All(splash.Particles.ToArray(), p => Assert.InRange(p.Position.Y, surface - 1f, surface + 4f));
        // In the frame of the splash two sounds played: the splash in the physics step that found the water, then the
        // loss's sting (the water lost the level), both at the game's volume over the loss's mute.
        Assert.Equal(2, inFrame);
        Assert.Equal("lose", shot);
        Assert.True(spray.SplashSource!.IgnoreMute);
        g.GameSeconds(1);
        Assert.Equal(1, spray.Splashes);
        // The game slows to nearly nothing at the loss; the spray goes on falling on the real clock.
        int alive = splash.Particles.Length;
        g.RealSeconds(2);
        Assert.True(splash.Particles.Length < alive, "the spray fell back");
    }
}
