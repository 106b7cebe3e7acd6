using Furrow.Engine.Core;
using Furrow.Engine.UI;
using Furrow.Game.Level;
using Furrow.Testing;
using Xunit.Abstractions;

namespace Furrow.Game.Tests.Levels;

/// <summary>
/// The cargo-dropped panel says what made the load come off, in the real delivery level through the real physics:
/// thrown off in hard swerves it names the bend; driven into the farmhouse, the collision. (What decides between
/// causes close together is a table of its own.)
/// </summary>
public sealed class DropAdviceTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData("swerving", "Drive slower on the bends next time.")]
    [InlineData("into the farmhouse", "It came off when you hit something: give obstacles more room.")]
    public void The_drop_panel_names_what_threw_the_load_off(string how, string advice)
    {
        using var g = TestHost.Level();
        g.WriteInt("Level", 7);
        g.WriteInt("MissionCheck", 7);
        g.LoadScene("Gameplay");
        g.Frames(2);
        Assert.True(g.Click("Canvas/InstructionPanel/Go"));
        var pilot = new Autopilot(g.Runtime);
        if (how == "swerving")
        {
            pilot.Reckless = true;
        }
        else
        {
            // Flat out at the farmhouse from the start, a gentle turn and a long straight.
            pilot.Override = new System.Numerics.Vector3(48f, 0f, -12f);
            pilot.HoldSpeed = true;
            pilot.Cruise = 40f;
        }
        SceneObject dropped = g.Obj("Canvas/DropPanel");
        SceneObject win = g.Obj("Canvas/WinPanel");
        g.Until(() =>
        {
            pilot.Steer();
            return dropped.ActiveSelf || win.ActiveSelf || g.Obj("Canvas/LosePanel").ActiveSelf;
        }, 70, "the load to come off");
        g.Frames(1);
        var watch = g.Comp<DropAdvice>("TractorRed");
        string shown = g.Comp<TextLabel>("Canvas/DropPanel/Text").Text;
        output.WriteLine($"{how}: \"{shown}\" (bend {watch.LastBend:0.00}, bump {watch.LastBump:0.00}, hit {watch.LastCollision:0.00}, dropped {g.Comp<drop>("TractorRed/DropZone").DroppedAt:0.00})");
        Assert.True(dropped.ActiveSelf, "the load stayed on");
        Assert.Equal(advice, shown);
    }

    private const double None = double.NegativeInfinity;

    [Theory]
    // Bend, bump and collision times against a drop at 20 s; a cause counts within 2.5 s before the drop.
    [InlineData(19.5, None, None, "bend")]
    [InlineData(None, 19.0, None, "bump")]
    [InlineData(18.0, 19.0, None, "bump")]
    [InlineData(19.5, 18.0, None, "bend")]
    [InlineData(19.9, 19.0, 19.2, "collision")]
    [InlineData(10.0, 12.0, 15.0, "neutral")]
    [InlineData(None, None, None, "neutral")]
    [InlineData(20.5, None, None, "neutral")]
    public void The_advice_names_a_collision_first_then_the_later_of_a_bend_and_a_bump(double bend, double bump, double hit, string expected)
    {
        using var g = TestHost.Level();
        g.WriteInt("Level", 7);
        g.LoadScene("Gameplay");
        var advice = g.Comp<DropAdvice>("TractorRed");
        advice.Saw(bend, bump, hit);
        string text = advice.AdviceFor(20.0);
        string want = expected switch
        {
            "bend" => advice.BendText,
            "bump" => advice.BumpText,
            "collision" => advice.CollisionText,
            _ => advice.NeutralText,
        };
        Assert.Equal(want, text);
    }
}
