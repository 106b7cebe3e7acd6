/*
 * Checks that reckless driving loses a cargo level through the load and not through the countdown.
 * Each case stores its level and tractor, loads the gameplay scene, presses Go and lets a reckless
 * Autopilot steer until one of three panels shows. The panels, the time taken and the load's
 * distance from the bed then tell how the run ended.
 */
using Furrow.Engine.Core;
using Furrow.Testing;
using Xunit.Abstractions;
using Furrow.Game.Level;

namespace Furrow.Game.Tests.Levels;

/// <summary>The loose cargo on the real physics: flat out and swerving, the load comes off and the level is lost.</summary>
public sealed class RecklessDrivingTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(7, 0)]
    [InlineData(11, 1)]
    [InlineData(13, 0)]
    public void A_delivery_driven_recklessly_drops_its_cargo_and_loses_before_the_countdown(int level, int carNo)
    {
        using var g = TestHost.Level();
        g.WriteInt("Level", level);
        g.WriteInt("CarNo", carNo);
        g.WriteInt("MissionCheck", level);
        g.LoadScene("Gameplay");
        g.Frames(2);
        Assert.True(g.Click("Canvas/InstructionPanel/Go"), "the instructions' Go did not take the click");
        var pilot = new Autopilot(g.Runtime) { Reckless = true };
        LevelController c = pilot.Controller;
        int countdown = c.SetLevelTime[level];
        SceneObject load = g.Obj($"Levels/L{level}/Load");
        SceneObject win = g.Obj("Canvas/WinPanel");
        SceneObject lose = g.Obj("Canvas/LosePanel");
        SceneObject dropped = g.Obj("Canvas/DropPanel");
        // The limit lies five seconds past the countdown, so a loss on time would still end the
        // wait and then fail the range check on the time taken.
        double took = g.Until(() =>
        {
            pilot.Steer();
            return win.ActiveSelf || lose.ActiveSelf || dropped.ActiveSelf;
        }, countdown + 5);
        // The local point moves and turns with the tractor, so this measures the load against its
        // place on the bed wherever the drive ended.
        float off = (load.Placement.Position - c.Placement.TransformPoint(new System.Numerics.Vector3(0f, 1.7f, 2.55f))).Length();
        output.WriteLine($"level {level} tractor {carNo}: lost after {took:0.0} s of a {countdown} s countdown; the load lies {off:0.0} m from the bed; drop panel {dropped.ActiveSelf}, loss panel {lose.ActiveSelf}");
        Assert.False(win.ActiveSelf);
        Assert.True(dropped.ActiveSelf || lose.ActiveSelf);
        // Lost to the cargo, not to the clock: well inside the countdown, with the load off the bed.
        Assert.InRange(took, 1, countdown - 2);
        Assert.True(off > 1.2f, $"load only {off} m off its place");
        Assert.True(c.fail, "the water did it");
    }
}
