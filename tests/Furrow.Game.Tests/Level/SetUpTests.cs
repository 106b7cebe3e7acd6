/*
 * Checks what the two level controllers, GamePlay for towing and GamePlay1 for cargo, do to a
 * scene when a level starts. A test stores its settings, loads a LevelFixture scene and runs one
 * frame, then reads the objects, labels and flags. The stored level must be written before that
 * frame, because set-up picks the root, start placement, text and load from it. Further tests
 * cover the camera cycle and the component that chooses which controller runs.
 */
using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.UI;
using Furrow.Testing;
using Furrow.Game.Level;

namespace Furrow.Game.Tests.Level;

public sealed class SetUpTests
{
    [Theory]
    [InlineData("GamePlay")]
    [InlineData("GamePlay1")]
    public void With_no_stored_level_root_0_is_shown_and_the_tractor_stands_on_start_0(string controller)
    {
        using var g = TestHost.Level();
        g.Load(LevelFixture.Scene(controller));
        // Set-up happens in this first frame and not in Load, so a test can still change the scene
        // between the two calls.
        g.Frames(1);
        Assert.True(g.Obj("Levels/L0").ActiveSelf);
        Assert.False(g.Obj("Levels/L1").ActiveSelf);
        Assert.Equal(new Vector3(0, 1, 0), g.Obj("Tractor").Placement.Position);
        Assert.Equal("0 / 3", g.Comp<TextLabel>("UI/Check").Text);
        Assert.Equal("--", g.Comp<TextLabel>("UI/Timer").Text);
        // The log text is matched letter for letter, including its spelling. Changing the message
        // in the controllers breaks this test and the count in the controller choice test.
        Assert.Contains("chechpointCount 3", g.Runtime.Log.Lines);
        Assert.Equal(1f, g.Runtime.Time.Scale);
    }

    [Fact]
    public void Level_3_hides_roots_0_to_3_shows_3_again_and_leaves_higher_roots_alone()
    {
        using var g = TestHost.Level();
        g.WriteInt("Level", 3);
        g.Load(LevelFixture.Scene("GamePlay"));
        // Roots 1 and 5 are switched on by hand before set-up runs. Root 1 lies below the stored
        // level 3 and must be hidden again, while root 5 lies above it and must stay on.
        g.Obj("Levels/L1").SetActive(true);
        g.Obj("Levels/L5").SetActive(true);
        g.Frames(1);
        // The index is the root number: 0 to 2 hidden, 3 shown, 4 still off as the scene has it, 5
        // still on from the line above.
        bool[] expected = [false, false, false, true, false, true];
        for (int l = 0; l < expected.Length; l++)
        {
            Assert.Equal(expected[l], g.Obj($"Levels/L{l}").ActiveSelf);
        }
        Placement start = g.Obj("Starts/S3").Placement;
        Placement tractor = g.Obj("Tractor").Placement;
        Assert.Equal(start.Position, tractor.Position);
        // Rotations are compared by dot product, which is 1 for equal unit quaternions, so that
        // small rounding differences do not fail the test.
        Assert.True(Quaternion.Dot(start.Rotation, tractor.Rotation) > 0.9999f);
    }

    /// <summary>
    /// Even levels from 0 to 12 get the plain route text, odd levels from 1 to 13 get the towing
    /// text and their own car. Levels 14 and 15 lie past that range and keep the text written in
    /// the scene.
    /// </summary>
    [Theory]
    [InlineData(0, "GO TO LOCATION\nFOLLOW CHECKPOINT ", null)]
    [InlineData(12, "GO TO LOCATION\nFOLLOW CHECKPOINT ", null)]
    [InlineData(1, "PULL THE CAR\nFOLLOW CHECKPOINT \nGO TO FINAL POINT ", "Levels/L1/Car")]
    [InlineData(13, "PULL THE CAR\nFOLLOW CHECKPOINT \nGO TO FINAL POINT ", "Levels/L13/Car")]
    [InlineData(14, "scene text", null)]
    [InlineData(15, "scene text", null)]
    public void Towing_set_up_writes_the_text_and_shows_the_tow_car_of_odd_levels(int level, string text, string? car)
    {
        using var g = TestHost.Level();
        g.WriteInt("Level", level);
        g.Load(LevelFixture.Scene("GamePlay", levels: 16));
        g.Frames(1);
        Assert.Equal(text, g.Comp<TextLabel>("UI/Instruction/Text").Text);
        Assert.True(g.Obj("UI/Instruction").ActiveSelf);
        // Level 15 is odd but outside 1 to 13, so it counts as not towing here: join1 stays on and
        // join2 off, just as for level 0.
        bool odd = level is >= 1 and <= 13 && level % 2 == 1;
        Assert.Equal(!odd, g.Obj("join1").ActiveSelf);
        Assert.Equal(odd, g.Obj("join2").ActiveSelf);
        for (int l = 0; l < 16; l++)
        {
            // When car is null the comparison is false for every root, so all the cars are
            // expected to be hidden. Otherwise only the named one may show, for example
            // Levels/L13/Car for level 13.
            Assert.Equal($"Levels/L{l}/Car" == car, g.Obj($"Levels/L{l}/Car").ActiveSelf);
        }
    }

    /// <summary>
    /// Levels 6 and 18 set the cargo number to the level itself and load nothing. Levels 7 and 19
    /// leave the number at 0 and show the load with the level's index. Level 15 also shows its load
    /// but keeps the scene's text.
    /// </summary>
    [Theory]
    [InlineData(6, 6, null, "FOLLOW CHECKPOINT\nGO TO FINAL POINT\nAND PICK THE CARGO")]
    [InlineData(18, 18, null, "FOLLOW CHECKPOINT\nGO TO FINAL POINT\nAND PICK THE CARGO")]
    [InlineData(7, 0, 7, "FOLLOW CHECKPOINT\nGO TO FINAL POINT\nDONOT DROP THE CARGO")]
    [InlineData(19, 0, 19, "FOLLOW CHECKPOINT\nGO TO FINAL POINT\nDONOT DROP THE CARGO")]
    [InlineData(15, 0, 15, "scene text")]
    public void Cargo_set_up_sets_the_cargo_number_or_loads_the_tractor(int level, int cargoNum, int? loaded, string text)
    {
        using var g = TestHost.Level();
        g.WriteInt("Level", level);
        g.Load(LevelFixture.Scene("GamePlay1", levels: 20));
        g.Frames(1);
        var c = g.Comp<GamePlay1>("Tractor");
        Assert.Equal(cargoNum, c.CargoNum);
        Assert.Equal(text, g.Comp<TextLabel>("UI/Instruction/Text").Text);
        for (int l = 0; l < 20; l++)
        {
            // Comparing with a null loaded gives false, so for levels 6 and 18 every load must be
            // hidden.
            Assert.Equal(l == loaded, g.Obj($"Tractor/Load/C{l}").ActiveSelf);
        }
        // The cargo controller leaves the instruction panel as the scene has it.
        Assert.False(g.Obj("UI/Instruction").ActiveSelf);
        Assert.Same(c, GamePlay1.ins);
    }

    [Fact]
    public void Both_set_ups_take_the_volume_from_the_stored_sound()
    {
        // The cargo set-up restores it too: a cargo level restarted from a panel that silenced it must not play silent.
        using var g = TestHost.Level();
        g.Runtime.Settings.WriteFloat("Sound", 1f);
        g.Runtime.Audio.ListenerVolume = 0.3f;
        g.Load(LevelFixture.Scene("GamePlay1"));
        g.Frames(1);
        Assert.Equal(1f, g.Runtime.Audio.ListenerVolume);
        // The volume is lowered again before the second scene. Without this the value restored by
        // GamePlay1 would still stand, and the check on GamePlay would prove nothing.
        g.Runtime.Audio.ListenerVolume = 0.3f;
        g.Load(LevelFixture.Scene("GamePlay"));
        g.Frames(1);
        Assert.Equal(1f, g.Runtime.Audio.ListenerVolume);
    }

    [Fact]
    public void Set_up_clears_its_own_class_flag_only()
    {
        using var g = TestHost.Level();
        // The flags are static and outlive a scene load, so both are raised first. Running
        // GamePlay must lower its own and leave the one of GamePlay1 raised.
        GamePlay.StopCo = true;
        GamePlay1.StopCo = true;
        g.Load(LevelFixture.Scene("GamePlay"));
        g.Frames(1);
        Assert.False(GamePlay.StopCo);
        Assert.True(GamePlay1.StopCo);
    }

    [Fact]
    public void Camera_change_cycles_drive_camera_1_camera_2_and_back()
    {
        using var g = TestHost.Level();
        g.Load(LevelFixture.Scene("GamePlay"));
        g.Frames(1);
        var c = g.Comp<GamePlay>("Tractor");
        // Joins the active state of the three cameras and the cam number into one string, so a
        // single comparison covers them all. "FalseTrueFalse1" means that only Cam1 is on and cam
        // is 1.
        string State() => $"{g.Obj("DriveCam").ActiveSelf}{g.Obj("Cam1").ActiveSelf}{g.Obj("Cam2").ActiveSelf}{c.cam}";
        Assert.Equal("TrueFalseFalse0", State());
        c.CameraChange();
        Assert.Equal("FalseTrueFalse1", State());
        c.CameraChange();
        Assert.Equal("FalseFalseTrue2", State());
        c.CameraChange();
        Assert.Equal("TrueFalseFalse0", State());
        // A number outside the cycle is still counted up, from 7 to 8, but it does not wrap and no
        // camera is switched. The drive camera therefore stays on from the step before.
        c.cam = 7;
        c.CameraChange();
        Assert.Equal("TrueFalseFalse8", State());
    }

    [Theory]
    [InlineData(0, "GamePlay")]
    [InlineData(6, "GamePlay1")]
    // A stored level beyond the list plays the last level listed.
    [InlineData(20, "GamePlay1")]
    public void The_level_choice_switches_on_exactly_one_controller_before_it_starts(int level, string? expected)
    {
        using var g = TestHost.Level();
        g.WriteInt("Level", level);
        // Edits the fixture's JSON as text: the choice component goes in ahead of GamePlay, and
        // both controllers start disabled. The list has eight entries, 0 to 5 for GamePlay and 6
        // and 7 for GamePlay1, so stored level 20 falls back to entry 7. Replace changes nothing
        // when its pattern is missing, so these patterns must follow the fixture's exact wording.
        string json = LevelFixture.Scene("GamePlay", levels: 8)
            .Replace("""{"type":"GamePlay",""", """{"type":"LevelControllerChoice","Controller":["GamePlay","GamePlay","GamePlay","GamePlay","GamePlay","GamePlay","GamePlay1","GamePlay1"]},{"type":"GamePlay","enabled":false,""")
            .Replace("""{"type":"RigidBody"},""", """{"type":"RigidBody"},{"type":"GamePlay1","enabled":false},""");
        g.Load(json);
        g.Frames(1);
        var towing = g.Comp<GamePlay>("Tractor");
        var cargo = g.Comp<GamePlay1>("Tractor");
        Assert.Equal(expected == "GamePlay", towing.Enabled);
        Assert.Equal(expected == "GamePlay1", cargo.Enabled);
        if (expected == "GamePlay1")
        {
            Assert.Same(cargo, GamePlay1.ins);
        }
        // Only the running towing controller collected a route (the cargo one here has no level list).
        Assert.Equal(expected == "GamePlay" ? 1 : 0, g.Runtime.Log.Lines.Count(l => l.StartsWith("chechpointCount ", StringComparison.Ordinal)));
    }
}
