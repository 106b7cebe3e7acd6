/*
 * Loads the real level scene through a test host and checks the state it settles into. The
 * settings for level and tractor are written before the scene is loaded, so the set-up finds them,
 * and two frames then run before anything is read. The theory walks the level indices and compares
 * the live controller, taken from the relay, with the scene's objects and labels; the fact goes on
 * to close the instructions and looks at the engine and the timer.
 */
using Furrow.Engine.UI;
using Furrow.Testing;
using Furrow.Game.Hud;
using Furrow.Game.Level;

namespace Furrow.Game.Tests.Levels;

/// <summary>The real level scene: every level index sets up with the right controller, root, start and texts.</summary>
public sealed class GameplaySceneTests
{
    public static TheoryData<int, int> LevelsAndTractors()
    {
        // The tractor follows the level's parity, so level 4 runs on tractor 0 and level 5 on
        // tractor 1: 14 cases that cover both tractors without running every pairing.
        var d = new TheoryData<int, int>();
        for (int l = 0; l < 14; l++)
        {
            d.Add(l, l % 2);
        }
        return d;
    }

    [Theory]
    [MemberData(nameof(LevelsAndTractors))]
    public void Every_level_sets_up_on_the_chosen_tractor(int level, int carNo)
    {
        using var g = TestHost.Level();
        g.WriteInt("Level", level);
        g.WriteInt("CarNo", carNo);
        g.LoadScene("Gameplay");
        g.Frames(2);
        string tractor = carNo == 0 ? "TractorRed" : "TractorGreen";
        string other = carNo == 0 ? "TractorGreen" : "TractorRed";
        Assert.True(g.Obj(tractor).ActiveSelf);
        Assert.False(g.Obj(other).ActiveSelf);
        LevelController? live = g.Comp<LevelRelay>("Relay").Live;
        Assert.NotNull(live);
        Assert.Same(g.Obj(tractor), live.Object);
        // Compares exact types: levels 0 to 5 need GamePlay itself and 6 to 13 GamePlay1, so a
        // subclass of either would fail.
        Assert.Equal(level < 6 ? typeof(GamePlay) : typeof(GamePlay1), live.GetType());
        // Going through all 14 roots also catches a neighbouring level left switched on, not just
        // the chosen one missing.
        for (int l = 0; l < 14; l++)
        {
            Assert.Equal(l == level, g.Obj($"Levels/L{l}").ActiveSelf);
        }
        // Standing on the start (the physics has settled it on its wheels for a frame).
        Assert.InRange(System.Numerics.Vector3.Distance(g.Obj($"Starts/Start{level}").Placement.Position, g.Obj(tractor).Placement.Position), 0, 0.2);
        Assert.Equal($"0 / {live.count}", g.Comp<TextLabel>("Canvas/Hud/Points/Text").Text);
        Assert.True(live.count >= 3);
        Assert.True(g.Obj("Canvas/InstructionPanel").ActiveSelf);
        Assert.NotEqual("", g.Comp<TextLabel>("Canvas/InstructionPanel/Text").Text);
        // Before any driving the target must sit exactly on the first checkpoint, with no
        // tolerance.
        Assert.Equal(live.CheckPoint[0]!.Placement.Position, live.target!.Position);
        Assert.DoesNotContain(g.Runtime.Log.Lines, l => l.StartsWith("error", StringComparison.Ordinal));
    }

    [Fact]
    public void Closing_the_instructions_starts_the_countdown_and_tunes_the_tractor()
    {
        using var g = TestHost.Level();
        g.WriteInt("Level", 13);
        g.WriteInt("CarNo", 1);
        g.LoadScene("Gameplay");
        g.Frames(2);
        Assert.True(g.Click("Canvas/InstructionPanel/Go"), "the instructions' Go did not take the click");
        g.Frames(1);
        Assert.False(g.Obj("Canvas/InstructionPanel").ActiveSelf);
        Assert.Equal(15000f, g.Comp<Furrow.Engine.Vehicles.VehicleDriver>("TractorGreen").EngineTorque);
        // After 1.1 s of game time the label must still read the full time from the level's table,
        // so a countdown that shows a lower number by then fails.
        g.GameSeconds(1.1);
        var live = g.Comp<LevelRelay>("Relay").Live!;
        Assert.Equal(NumberText.Of(live.SetLevelTime[13]), g.Comp<TextLabel>("Canvas/Hud/Timer/Text").Text);
    }
}
