/*
 * Checks the components that react to triggers and touches (finish, dropped cargo, drop volume,
 * stop volume), then the terrain layer setter and the typed text. Each test loads a small scene
 * written as JSON and runs a frame so that the components start. Physics events are sent by hand
 * through the runtime, so no object has to move. Timed sequences are measured in game time, and
 * the shared results are read from static flags, stored numbers, the time scale and the log.
 */
using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Engine.Rendering;
using Furrow.Engine.UI;
using Furrow.Testing;
using Furrow.Game.Hud;
using Furrow.Game.Level;

namespace Furrow.Game.Tests.Level;

public sealed class TriggerTests
{
    /// <summary>
    /// The panel starts hidden so that the moment it appears can be timed. LastLevel is 13, which
    /// is the level of the first case below.
    /// </summary>
    private const string Finish = """
        {"objects":[
          {"name":"Panel","active":false,"children":[{"name":"Next"}]},
          {"name":"Finish","tag":"CubeFinish"},
          {"name":"Other","tag":"Untagged"},
          {"name":"Farmer","components":[{"type":"RigidBody"},{"type":"LevelComplete","CompletePanel":"Panel","NextBtn":"Panel/Next","LastLevel":13}]}
        ]}
        """;

    /// <summary>
    /// Level 13 is the last one, so the mission moves from 13 to 14 but the next button is hidden.
    /// Level 5 matches the stored mission, which becomes 6, and the button shows. Level 2 is behind
    /// mission 5, so the number stays and the panel appears at once instead of after 3 seconds.
    /// </summary>
    [Theory]
    [InlineData(13, 13, 14, false, 3.0)]
    [InlineData(5, 5, 6, true, 3.0)]
    [InlineData(2, 5, 5, true, 0.0)]
    public void The_finish_volume_wins_with_its_own_sequence(int level, int missionCheck, int after, bool nextShown, double panelAt)
    {
        using var g = TestHost.Level();
        g.WriteInt("Level", level);
        g.WriteInt("MissionCheck", missionCheck);
        g.Load(Finish);
        g.Frames(1);
        SceneObject farmer = g.Obj("Farmer");
        // An object without the finish tag is only logged. The stop flag must still be down
        // afterwards, which shows that the win depends on the tag and not on any contact.
        g.Runtime.SendTriggerEnter(farmer, g.Obj("Other"));
        Assert.Single(g.Runtime.Log.Lines, "in trigger check");
        Assert.False(GamePlay.StopCo);
        SceneObject finish = g.Obj("Finish");
        g.Runtime.SendTriggerEnter(farmer, finish);
        Assert.True(GamePlay.StopCo);
        Assert.Equal(0f, g.Runtime.Audio.ListenerVolume);
        Assert.Equal(after, g.ReadInt("MissionCheck"));
        // The mission message is expected only when the stored number changed, so a replayed level
        // must not log it.
        Assert.Equal(after != missionCheck, g.Runtime.Log.Lines.Contains(after + " is the next mission "));
        double took = g.Until(() => g.Obj("Panel").ActiveSelf, 10);
        Assert.InRange(took, panelAt - 0.02, panelAt + 0.05);
        Assert.Equal(nextShown, g.Obj("Panel/Next").ActiveSelf);
        Assert.Equal(1f, g.Runtime.Time.Scale);
        // Time still runs at full speed when the panel appears and is almost stopped about one
        // second later. The wait is slightly over a second to leave room for the frame step.
        g.GameSeconds(1.02);
        Assert.Equal(0.0001f, g.Runtime.Time.Scale);
        Assert.True(finish.IsDestroyed);
        // The finisher freezes nothing.
        Assert.False(farmer.Get<RigidBody>()!.IsKinematic);
    }

    /// <summary>
    /// The ground and both crates carry the tag "droping", while the bed is untagged. A crate loses
    /// by touching something with that tag, and the drop volume reacts when something with that tag
    /// leaves it.
    /// </summary>
    private const string Cargo = """
        {"objects":[
          {"name":"Ground","tag":"droping"},
          {"name":"Bed","tag":"Untagged"},
          {"name":"Crate1","tag":"droping","components":[{"type":"RigidBody"},{"type":"LevelFail"}]},
          {"name":"Crate2","tag":"droping","components":[{"type":"RigidBody"},{"type":"LevelFail"}]},
          {"name":"Zone","components":[{"type":"drop","nextcarefull":"Careful","alllevels":"All","failpanel":"Fail"}]},
          {"name":"Careful","active":false},{"name":"All"},{"name":"Fail","active":false},
          {"name":"Tractor","components":[{"type":"RigidBody"},{"type":"GamePlay1"}]}
        ]}
        """;

    [Fact]
    public void Cargo_touching_the_drop_surface_loses_once_per_piece()
    {
        using var g = TestHost.Level();
        g.Load(Cargo);
        g.Frames(1);
        var c = g.Comp<GamePlay1>("Tractor");
        Assert.Same(c, GamePlay1.ins);
        // Resting on the bed is harmless because the bed lacks the tag.
        g.Runtime.SendTouchBegin(g.Obj("Crate1"), g.Obj("Bed"));
        Assert.Equal(0, g.Runtime.Routines.CountRunning(c, "Failed"));
        g.Runtime.SendTouchBegin(g.Obj("Crate1"), g.Obj("Ground"));
        // The same crate touches the ground a second time and must not start another sequence. The
        // guard belongs to each crate, so Crate2 below still adds its own and the count becomes 2.
        // The routines are counted on the GamePlay1 component, not on the crates.
        g.Runtime.SendTouchBegin(g.Obj("Crate1"), g.Obj("Ground"));
        Assert.Equal(1, g.Runtime.Routines.CountRunning(c, "Failed"));
        g.Runtime.SendTouchBegin(g.Obj("Crate2"), g.Obj("Ground"));
        Assert.Equal(2, g.Runtime.Routines.CountRunning(c, "Failed"));
    }

    [Fact]
    public void A_cargo_leaving_the_drop_volume_shows_the_fail_panel_at_a_tenth_of_the_usual_slow_down()
    {
        using var g = TestHost.Level();
        g.Load(Cargo);
        g.Frames(1);
        SceneObject zone = g.Obj("Zone");
        g.Runtime.SendTriggerLeave(zone, g.Obj("Bed"));
        Assert.False(g.Obj("Careful").ActiveSelf);
        // The warning appears and the level objects vanish at once, while the fail panel follows
        // about 2 seconds later.
        g.Runtime.SendTriggerLeave(zone, g.Obj("Crate1"));
        Assert.True(g.Obj("Careful").ActiveSelf);
        Assert.False(g.Obj("All").ActiveSelf);
        double took = g.Until(() => g.Obj("Fail").ActiveSelf, 10);
        Assert.InRange(took, 1.98, 2.03);
        // This scale is ten times the 0.0001 that the finish sequence leaves behind, so the two
        // values must not be merged into one.
        Assert.Equal(0.001f, g.Runtime.Time.Scale);
        Assert.Equal(0f, g.Runtime.Audio.ListenerVolume);
        // No guard: every exit starts the sequence again; the controller is not touched.
        g.Runtime.SendTriggerLeave(zone, g.Obj("Crate2"));
        Assert.Equal(1, g.Runtime.Routines.CountRunning(g.Comp<drop>("Zone"), "loading"));
        Assert.False(GamePlay1.StopCo);
    }

    [Fact]
    public void The_stop_volume_holds_the_walker_by_its_locks_and_swaps_the_controls()
    {
        using var g = TestHost.Level();
        g.Load("""
            {"objects":[
              {"name":"Cylinder","position":[10,0,0]},
              {"name":"Stop","tag":"ThirdCheck"},
              {"name":"Other"},
              {"name":"B1","active":false},{"name":"B2","active":false},{"name":"Hand","active":false},
              {"name":"Cam","active":false},{"name":"Joy"},
              {"name":"Walker","children":[{"name":"Arrow"}],"components":[{"type":"RigidBody"},
                {"type":"ThirdScript","arrow":"Walker/Arrow","Buton1":"B1","Buton2":"B2","ButonHand":"Hand","CameraOn":"Cam","JoyStick":"Joy"}]}
            ]}
            """);
        g.Frames(1);
        var t = g.Comp<ThirdScript>("Walker");
        // The scene gives the script no target, so it must have found the object named Cylinder
        // itself. It stands at x 10, which is why the arrow has to face along +X.
        Assert.Equal("Cylinder", t.target!.Object.Name);
        Assert.True(System.Numerics.Vector3.Dot(g.Obj("Walker/Arrow").Placement.Forward, System.Numerics.Vector3.UnitX) > 0.999f);
        SceneObject walker = g.Obj("Walker");
        g.Runtime.SendTriggerEnter(walker, g.Obj("Other"));
        Assert.Single(g.Runtime.Log.Lines, "in trigger check");
        Assert.True(g.Obj("Joy").ActiveSelf);
        g.Runtime.SendTriggerEnter(walker, g.Obj("Stop"));
        // Each entry is logged, whatever its tag: one line after Other and a second after Stop.
        // Only the tagged volume swaps the controls.
        Assert.Equal(2, g.Runtime.Log.Lines.Count(l => l == "in trigger check"));
        Assert.False(t.flag);
        Assert.False(g.Obj("Walker/Arrow").ActiveSelf);
        foreach (string shown in new[] { "B1", "B2", "Hand", "Cam" })
        {
            Assert.True(g.Obj(shown).ActiveSelf, shown);
        }
        Assert.False(g.Obj("Joy").ActiveSelf);
        RigidBody body = walker.Get<RigidBody>()!;
        // The walker is held by locking all its axes and the body stays non-kinematic, so code
        // that tests IsKinematic will not see it as stopped.
        Assert.Equal(AxisLocks.All, body.Locks);
        Assert.False(body.IsKinematic);
    }

    [Theory]
    [InlineData(new[] { "white", "white" }, 2)]
    [InlineData(new string[0], 0)]
    public void The_terrain_gets_one_layer_per_texture(string[] textures, int layers)
    {
        using var g = TestHost.Level();
        // Builds the inside of a JSON array. An empty list gives an empty string, and so the valid
        // array [] in the scene.
        string list = string.Join(",", textures.Select(t => $"\"{t}\""));
        g.Load($$"""
            {"objects":[
              {"name":"Ground","components":[{"type":"Terrain"}]},
              {"name":"Setter","components":[{"type":"check","tex2":[{{list}}],"Terrainn":"Ground"}]}
            ]}
            """);
        var terrain = g.Comp<Terrain>("Ground");
        // Three layers are put in before the component runs, so the counts of 2 and 0 prove that
        // the old layers are replaced and not added to.
        terrain.Data.SetLayers([new TerrainLayer(), new TerrainLayer(), new TerrainLayer()]);
        g.Frames(1);
        Assert.Equal(layers, terrain.Data.Layers.Count);
        for (int k = 0; k < layers; k++)
        {
            Assert.Equal(textures[k], terrain.Data.Layers[k].Texture!.Name);
            Assert.Equal(new TerrainLayer().Tiling, terrain.Data.Layers[k].Tiling);
        }
    }

    /// <summary>
    /// The second string is empty on purpose, for the last step of the clearing test. The label has
    /// its own colour so that a test can tell whether it was kept.
    /// </summary>
    private const string Typer = """
        {"objects":[
          {"name":"Label","components":[{"type":"TextLabel","Text":"start","Color":[0.2,0.3,0.4,1]},
            {"type":"ActiveText","textArea":"Label","strings":["HELLO",""],"font":["regular","bold"]}]}
        ]}
        """;

    [Fact]
    public void A_five_letter_string_is_typed_in_0_6_seconds_in_the_chosen_font_and_colour()
    {
        using var g = TestHost.Level(frameSeconds: 0.01f);
        g.Load(Typer);
        g.Frames(1);
        var label = g.Comp<TextLabel>("Label");
        // Starting the component empties the label, so the scene's text "start" is gone before any
        // typing is asked for.
        Assert.Equal("", label.Text);
        ActiveText.IndexNo = 0;
        ActiveText.FontNo = 1;
        ActiveText.color = "Yellow";
        // The request is made through static fields. isText starts the typing, so the string, font
        // and colour are set before it.
        ActiveText.isText = true;
        g.Frames(1);
        Assert.Equal("bold", label.Font!.Name);
        Assert.Equal(new Color(1f, 0.92156863f, 0.015686275f, 1f), label.Color);
        // The added 0.01 is the frame already run above, in which the typing began. With frames of
        // 0.01 s each wait can run over by about one frame, so six steps take at most about 0.66
        // s, inside the upper limit of 0.7.
        double took = g.Until(() => label.Text == "HELLO", 2) + 0.01;
        // Six steps of 0.1 s; each wait ends on the first frame boundary at or after it.
        Assert.InRange(took, 0.59, 0.7);
        g.GameSeconds(1);
        Assert.Equal("HELLO", label.Text);
    }

    [Fact]
    public void Another_colour_keeps_the_label_colour_and_a_clear_empties_once()
    {
        using var g = TestHost.Level(frameSeconds: 0.01f);
        g.Load(Typer);
        g.Frames(1);
        var label = g.Comp<TextLabel>("Label");
        ActiveText.IndexNo = 0;
        ActiveText.FontNo = 0;
        // Yellow changes the label's colour in the test above, but this name does not, so the
        // colour from the scene must remain.
        ActiveText.color = "Blue";
        ActiveText.isText = true;
        g.Frames(1);
        Assert.Equal(new Color(0.2f, 0.3f, 0.4f, 1f), label.Color);
        g.Until(() => label.Text == "HE", 1);
        // Clearing in the middle of typing empties the label for the moment but does not stop the
        // routine. The next step writes the whole beginning of the string again, so "HEL" appears
        // and not just "L".
        ActiveText.textClear = true;
        g.Frames(1);
        Assert.Equal("", label.Text);
        g.Until(() => label.Text != "", 1);
        Assert.Equal("HEL", label.Text);
        // An empty string leaves the label empty after one step.
        ActiveText.IndexNo = 1;
        ActiveText.isText = true;
        // The first string was still being typed when the new request came. Two more steps of it
        // would show "HELLO" by now, so an empty label also shows that the earlier typing no
        // longer writes.
        g.GameSeconds(0.2);
        Assert.Equal("", label.Text);
    }
}
