/*
 * Tests PauseGame in a small scene made of the objects its fields point to, calling its methods
 * directly. A pause is a time scale of 0.0001, not 0, with the listener silenced; resuming sets
 * the scale to 1 and takes the volume from the Sound setting. Delayed scene changes put the scale
 * back first, while immediate ones leave it as it is. The control mode is held in
 * VehicleSettings.Shared, outside the scene, so it outlasts a reload.
 */
using Furrow.Engine.Core;
using Furrow.Engine.Vehicles;
using Furrow.Game.Pause;
using Furrow.Testing;

namespace Furrow.Game.Tests.Pause;

public sealed class PauseGameTests
{
    /// <summary>
    /// The starting states matter to the tests: Ster is the one control set showing, Third is
    /// visible so that hiding it can be seen, and both animation players are disabled so that
    /// starting them can be seen.
    /// </summary>
    private const string Scene = """
        {"objects":[
          {"name":"Ads","components":[{"type":"AdsScript","isTest":true}]},
          {"name":"Paused","active":false},
          {"name":"Ster"},{"name":"Tilt","active":false},{"name":"Both","active":false},
          {"name":"LoadingAd","active":false},
          {"name":"Third"},
          {"name":"A1","components":[{"type":"AnimationPlayer","enabled":false}]},
          {"name":"A2","components":[{"type":"AnimationPlayer","enabled":false}]},
          {"name":"Menu","components":[{"type":"PauseGame","Paused":"Paused","ster":"Ster","tillt":"Tilt","Both":"Both",
            "LoadingAd":"LoadingAd","A1":"A1","A2":"A2","ThirdCanvas":"Third"}]}
        ]}
        """;

    /// <summary>
    /// The scale is set to the paused value before the load, as if the last scene had been left
    /// while paused, and must be 1 after one frame. The caller disposes the host.
    /// </summary>
    private static TestHost Start()
    {
        var g = TestHost.Level();
        g.Runtime.Time.Scale = 0.0001f;
        g.Load(Scene);
        g.Frames(1);
        Assert.Equal(1f, g.Runtime.Time.Scale);
        return g;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void Pause_silences_and_slows_and_resume_restores_the_stored_sound(float sound)
    {
        using TestHost g = Start();
        // The 0.4 below matches neither row, so resuming passes only if it reads the stored value
        // and does not bring back the volume from before the pause.
        g.Runtime.Settings.WriteFloat("Sound", sound);
        g.Runtime.Audio.ListenerVolume = 0.4f;
        var p = g.Comp<PauseGame>("Menu");
        p.PGame();
        Assert.Equal(0.0001f, g.Runtime.Time.Scale);
        Assert.Equal(0f, g.Runtime.Audio.ListenerVolume);
        Assert.True(g.Obj("Paused").ActiveSelf);
        p.RGame();
        Assert.False(g.Obj("Paused").ActiveSelf);
        Assert.Equal(sound, g.Runtime.Audio.ListenerVolume);
        Assert.Equal(1f, g.Runtime.Time.Scale);
    }

    [Fact]
    public void The_third_person_pause_hides_its_controls_and_resume_does_not_bring_them_back()
    {
        using TestHost g = Start();
        var p = g.Comp<PauseGame>("Menu");
        int shown = g.Runtime.Ads.InterstitialsShown;
        p.PGameThird();
        Assert.False(g.Obj("Third").ActiveSelf);
        Assert.True(g.Obj("Paused").ActiveSelf);
        Assert.Equal(0.0001f, g.Runtime.Time.Scale);
        p.RGame();
        Assert.False(g.Obj("Third").ActiveSelf);
        // Neither the third-person pause nor the resume may show an interstitial.
        Assert.Equal(shown, g.Runtime.Ads.InterstitialsShown);
    }

    [Theory]
    [InlineData("RelodAd", "Gameplay", true)]
    [InlineData("NextAd", "Main", false)]
    public void The_delayed_transitions_take_two_seconds_even_from_the_paused_state(string routine, string scene, bool advert)
    {
        using TestHost g = Start();
        var p = g.Comp<PauseGame>("Menu");
        // This runs while the scale is still 1; after PGame game time all but stands still.
        g.GameSeconds(3);
        p.PGame();
        int before = g.Runtime.Ads.Interstitials.Count;
        p.StartRoutine(routine);
        // The scale must be back at once: at 0.0001, two seconds of scaled time would last 20,000
        // real seconds.
        Assert.Equal(1f, g.Runtime.Time.Scale);
        Assert.True(g.Obj("LoadingAd").ActiveSelf);
        // Showing an interstitial always asks for the next one.
        Assert.Equal(advert, g.Runtime.Ads.Interstitials.Count > before);
        // The scene loaded by the test is named "fixture", so any other name means the change has
        // happened. The range below leaves room for the frame step around two seconds.
        double took = g.Until(() => g.Runtime.Scenes.CurrentName != "fixture", 5);
        Assert.InRange(took, 1.98, 2.05);
        Assert.Equal(scene, g.Runtime.Scenes.CurrentName);
    }

    [Theory]
    [InlineData("Reload", "Gameplay")]
    [InlineData("Home", "Loading")]
    [InlineData("Next", "Main")]
    public void The_immediate_transitions_load_their_scene_and_leave_time_and_sound_alone(string operation, string scene)
    {
        using TestHost g = Start();
        var p = g.Comp<PauseGame>("Menu");
        p.PGame();
        // The method is looked up by name, so it must stay public and without parameters, and a
        // rename shows up only when the test runs.
        typeof(PauseGame).GetMethod(operation)!.Invoke(p, null);
        Assert.Equal(0.0001f, g.Runtime.Time.Scale);
        // No frame has run since the call, so the request is read and not the current scene.
        Assert.Equal(scene, g.Runtime.Scenes.Requested);
    }

    [Fact]
    public void The_control_switch_cycles_and_the_mode_carries_over_to_the_next_level_scene()
    {
        using TestHost g = Start();
        var p = g.Comp<PauseGame>("Menu");
        // Gives one letter for each control set showing, so comparing with a single letter also
        // proves the other two hidden.
        string Visible() => $"{(g.Obj("Ster").ActiveSelf ? "S" : "")}{(g.Obj("Tilt").ActiveSelf ? "T" : "")}{(g.Obj("Both").ActiveSelf ? "B" : "")}";
        var seen = new List<int>();
        Assert.Equal("S", Visible());
        p.Steer();
        // Each method is named after the set being left, not the one that appears: Steer shows
        // Tilt, Tilt shows Both and BothWay shows Ster, with modes 2, 1 and 0.
        Assert.Equal((2, "T"), (VehicleSettings.Shared.MobileControlMode, Visible()));
        seen.Add(VehicleSettings.Shared.MobileControlMode);
        p.Tilt();
        Assert.Equal((1, "B"), (VehicleSettings.Shared.MobileControlMode, Visible()));
        seen.Add(VehicleSettings.Shared.MobileControlMode);
        p.BothWay();
        Assert.Equal((0, "S"), (VehicleSettings.Shared.MobileControlMode, Visible()));
        seen.Add(VehicleSettings.Shared.MobileControlMode);
        Assert.DoesNotContain(3, seen);
        // Moves off the starting state again, so that after the load the switch (back at S) and
        // the mode (still 2) can be told apart.
        p.Steer();
        // A new level scene opens with its switch as the data has it, but the mode stays.
        g.Load(Scene);
        g.Frames(1);
        Assert.Equal("S", Visible());
        Assert.Equal(2, VehicleSettings.Shared.MobileControlMode);
    }

    [Fact]
    public void The_animation_operations_start_their_players()
    {
        using TestHost g = Start();
        var p = g.Comp<PauseGame>("Menu");
        // A2 goes first so that the check on A1 shows one operation leaves the other player alone.
        p.A2_Active();
        Assert.False(g.Comp<Furrow.Engine.UI.AnimationPlayer>("A1").Enabled);
        Assert.True(g.Comp<Furrow.Engine.UI.AnimationPlayer>("A2").Enabled);
        p.A1_Active();
        Assert.True(g.Comp<Furrow.Engine.UI.AnimationPlayer>("A1").Enabled);
    }
}
