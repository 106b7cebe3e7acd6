/*
 * Drives bodies in and out of a trigger volume and watches the sky, sun and fog fade between
 * bright and dark values; a separate scene checks a scrolling water texture. Start opens the wood
 * scene and lets the components start, and Move then places a body and runs frames so that physics
 * reports the overlap. The fades run as named routines, so tests count running routines to tell
 * whether a fade is at work, finished or doubled. Fade times are stepped in real seconds, while
 * the water test counts frames of a fixed length.
 */
using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Rendering;
using Furrow.Game.Tests.Harness;
using Furrow.Testing;
using Furrow.Game.Effects;

namespace Furrow.Game.Tests.Effects;

/// <summary>A wood's trigger volume and bodies that drive into it, through the real physics.</summary>
public sealed class AtmosphereTests
{
    /// <summary>
    /// Three dollar signs make {{{ }}} the insertion mark, so the JSON's own braces stay literal.
    /// The bodies wait 30 units either side of the wood. Without gravity and with their motion
    /// locked, they stay where a test puts them. The visitor name goes into the tractor's collider
    /// material, by which the wood recognises the player.
    /// </summary>
    private static string Scene(float sunIntensity = 1.1f, string visitor = "Player") => $$$"""
        {"objects":[
          {"name":"Environment","components":[{"type":"SceneEnvironment","Fog":false,"FogColor":"#c9d8e4","FogDensity":0.0035}]},
          {"name":"Sun","components":[{"type":"SunLight","Color":"#fff1d6","Intensity":{{{sunIntensity}}}}]},
          {"name":"Cam","position":[0,5,30],"components":[{"type":"Camera"}]},
          {"name":"Wood","position":[0,1,0],"components":[
            {"type":"BoxCollider","Size":[10,4,10],"IsTrigger":true},
            {"type":"AtmoXfade","skyMat":"Environment#SceneEnvironment.Sky","dirLight":"Sun"}]},
          {"name":"Tractor","position":[30,1,0],"components":[
            {"type":"RigidBody","Mass":1000,"UseGravity":false,"Locks":"All"},
            {"type":"BoxCollider","Size":[2,2,3],"Material":{"Name":"{{{visitor}}}"}}]},
          {"name":"Crate","position":[-30,1,0],"components":[
            {"type":"RigidBody","Mass":50,"UseGravity":false,"Locks":"All"},{"type":"BoxCollider","Size":[1,1,1]}]}
        ]}
        """;

    /// <summary>
    /// Returns the host along with the parts; the caller owns it and must dispose of it, hence the
    /// using line in each test.
    /// </summary>
    private static (TestHost, AtmoXfade, SceneEnvironment, SunLight) Start(float sun = 1.1f, string visitor = "Player")
    {
        var f = Fixture.Open(Scene(sun, visitor));
        f.Frames(2);
        return (f, f.Comp<AtmoXfade>("Wood"), f.Comp<SceneEnvironment>("Environment"), f.Comp<SunLight>("Sun"));
    }

    /// <summary>
    /// Sets the position outright instead of driving there. The frames afterwards give the physics
    /// time to raise the enter or exit event before the test looks.
    /// </summary>
    private static void Move(TestHost f, string body, float x)
    {
        f.Obj(body).Placement.Position = new Vector3(x, 1, 0);
        f.Frames(3);
    }

    /// <summary>
    /// The bright colour of sky, sun and fog alike. It comes from the fade and not from the scene,
    /// which sets other colours for sun and fog.
    /// </summary>
    private static readonly Color Grey = new(0.5f, 0.5f, 0.5f);

    [Fact]
    public void After_start_the_sky_sun_and_fog_show_their_bright_values_but_intensity_and_density_keep_the_scene_s()
    {
        var (f, _, env, sun) = Start();
        using TestHost _f = f;
        Assert.Equal(Grey, env.Sky.Tint);
        Assert.Equal(Grey, sun.Color);
        // Still the scene's own 1.1, although a finished bright fade ends at 0.85: the start sets
        // colours and leaves the strengths alone.
        Assert.Equal(1.1f, sun.Intensity);
        // The scene has fog switched off, so the fade must have turned it on.
        Assert.True(env.Fog);
        Assert.Equal(Grey, env.FogColor);
        Assert.Equal(0.0035f, env.FogDensity);
    }

    [Fact]
    public void Inside_the_wood_everything_darkens_colours_first_and_reaches_the_dark_values_by_80_seconds_then_brightens_after()
    {
        var (f, fade, env, sun) = Start();
        using TestHost _f = f;
        Move(f, "Tractor", 0);
        Assert.Equal(FadeState.FadeDark, fade.fadeState);
        f.RealSeconds(3);
        // The colours are nearly dark within seconds; the intensity and the density have moved a fifth of their way.
        Assert.True(env.Sky.Tint.R < 0.05f, $"tint {env.Sky.Tint}");
        Assert.True(sun.Color.R < 0.05f);
        // The limits allow 0.25 of the 0.9 drop from 1.1 to 0.2, about 28%, and 0.0045 of the
        // 0.0165 rise in density, about 27%. A fade that moved these as fast as the colours would
        // fail.
        Assert.True(sun.Intensity > 0.85f, $"intensity {sun.Intensity}");
        Assert.True(env.FogDensity < 0.008f, $"density {env.FogDensity}");
        // Together with the 3 seconds above this passes the 80-second mark.
        f.RealSeconds(78);
        Assert.Equal(Color.Black, env.Sky.Tint);
        Assert.Equal(Color.Black, sun.Color);
        Assert.Equal(0.2f, sun.Intensity, 1e-5f);
        Assert.Equal(0.02f, env.FogDensity, 1e-6f);
        Assert.Equal(Color.Black, env.FogColor);
        Assert.Equal(0, f.Runtime.Routines.CountRunning(fade, "FadeDark"));
        Move(f, "Tractor", 30);
        Assert.Equal(FadeState.FadeBright, fade.fadeState);
        f.RealSeconds(81);
        Assert.Equal(Grey, env.Sky.Tint);
        // Brightening ends at the fade's own 0.85 and 0.004. The scene's first values, 1.1 and
        // 0.0035, do not come back.
        Assert.Equal(0.85f, sun.Intensity, 1e-5f);
        Assert.Equal(0.004f, env.FogDensity, 1e-6f);
        Assert.Empty(f.Runtime.Routines.Running);
    }

    [Fact]
    public void Entering_with_the_sun_already_at_the_dark_intensity_ends_the_fade_at_once()
    {
        // 0.2 is the intensity at which darkening ends. The state still changes to FadeDark, but
        // no routine is left running.
        var (f, fade, env, sun) = Start(sun: 0.2f);
        using TestHost _f = f;
        Move(f, "Tractor", 0);
        Assert.Equal(FadeState.FadeDark, fade.fadeState);
        Assert.Equal(0, f.Runtime.Routines.CountRunning(fade, "FadeDark"));
        Assert.Equal(0.2f, sun.Intensity, 1e-6f);
        // The slack below 0.5 leaves room for one tiny colour step before the fade notices that it
        // is done.
        Assert.True(env.Sky.Tint.R > 0.4999f);
    }

    [Theory]
    [InlineData("")]
    [InlineData("Cargo")]
    public void Bodies_without_the_player_material_start_no_fade(string material)
    {
        // The tractor carries an empty or a different material name, and the crate has no material
        // at all. None of them may count as the player.
        var (f, fade, env, _) = Start(visitor: material);
        using TestHost _f = f;
        Move(f, "Tractor", 0);
        Move(f, "Crate", 0);
        f.RealSeconds(1);
        Assert.Equal(FadeState.FadeBright, fade.fadeState);
        Assert.Empty(f.Runtime.Routines.Running);
        Assert.Equal(Grey, env.Sky.Tint);
    }

    [Fact]
    public void In_and_straight_out_again_leaves_one_fade_at_work()
    {
        var (f, fade, _, _) = Start();
        using TestHost _f = f;
        Move(f, "Tractor", 0);
        Move(f, "Tractor", 30);
        Move(f, "Tractor", 0);
        f.Frames(2);
        // Counting both names shows a leftover opposite fade as 2. Each crossing must stop the
        // fade before it, or the two would pull the same values in opposite directions.
        Assert.Equal(1, f.Runtime.Routines.CountRunning(fade, "FadeDark") + f.Runtime.Routines.CountRunning(fade, "FadeBright"));
        Assert.Equal(1, f.Runtime.Routines.CountRunning(fade, "FadeDark"));
    }

    [Fact]
    public void Smooth_step_follows_its_curve_and_holds_its_factor_to_0_1()
    {
        Assert.Equal(10f, AtmoXfade.SmoothStep(10, 20, -1));
        Assert.Equal(15f, AtmoXfade.SmoothStep(10, 20, 0.5f), 1e-5f);
        // The curve is 3t² - 2t³. At t = 0.1 that is 0.03 - 0.002 = 0.028, so the result is 10.28
        // and not the 11 of a straight line.
        Assert.Equal(10f + 10f * (3 * 0.01f - 2 * 0.001f), AtmoXfade.SmoothStep(10, 20, 0.1f), 1e-4f);
        Assert.Equal(20f, AtmoXfade.SmoothStep(10, 20, 3));
    }

    /// <summary>
    /// Twin names the pond's material by reference, so both renderers start with one shared object.
    /// </summary>
    private const string Water = """
        {"objects":[
          {"name":"Pond","components":[{"type":"MeshRenderer","Mesh":"plane","Material":{"MainTexture":"water"}},{"type":"Animationtexture"}]},
          {"name":"Twin","components":[{"type":"MeshRenderer","Mesh":"plane","Material":"Pond#MeshRenderer.Material"}]}
        ]}
        """;

    [Fact]
    public void The_scroll_reaches_minus_one_after_two_seconds_in_the_renderer_s_own_copy_and_keeps_counting_while_it_is_off()
    {
        using var f = Fixture.Open(Water, 1f / 50f);
        MeshRenderer pond = f.Comp<MeshRenderer>("Pond");
        MeshRenderer twin = f.Comp<MeshRenderer>("Twin");
        Assert.Same(pond.Material, twin.Material);
        // 100 frames of 1/50 second are 2 seconds, which makes the scroll speed -0.5 a second.
        f.Frames(100);
        var scroll = f.Comp<Animationtexture>("Pond");
        Assert.Equal(-1f, scroll.uvOffset.X, 1e-4f);
        Assert.Equal(0f, scroll.uvOffset.Y);
        Assert.Equal(scroll.uvOffset, pond.Material.MainTextureOffset);
        // Scrolling has given the pond a material of its own. Had it moved the shared one, the
        // twin's offset would not be zero.
        Assert.NotSame(pond.Material, twin.Material);
        Assert.Equal(Vector2.Zero, twin.Material.MainTextureOffset);
        Assert.Equal(TextureWrap.Repeat, pond.Material.MainTexture!.WrapMode);
        pond.Enabled = false;
        // Another second takes the counter from -1 to -1.5, but the material keeps its last offset
        // while the renderer is off.
        f.Frames(50);
        Assert.Equal(-1.5f, scroll.uvOffset.X, 1e-4f);
        Assert.Equal(-1f, pond.Material.MainTextureOffset.X, 1e-4f);
    }
}
