using Furrow.Engine.Core;
using Furrow.Game.Level;
using Furrow.Testing;

namespace Furrow.Game.Tests.Levels;

/// <summary>
/// A restart starts the level afresh, its outcome too: after a loss the restarted level can be won, after a win it can
/// be lost (pressing the panels' real Restart buttons with the pointer, the tractor driven by the real physics).
/// </summary>
public sealed class RestartTests
{
    private static LevelController Live(TestHost g) => g.Comp<LevelRelay>("Relay").Live!;

    private static void Restart(TestHost g, string panel)
    {
        Assert.True(g.Click($"Canvas/{panel}/Restart"), $"the {panel}'s Restart did not take the click");
        g.Frames(3);
        Assert.True(g.Click("Canvas/InstructionPanel/Go"), "the restarted level's Go did not take the click");
        Assert.False(g.Obj($"Canvas/{panel}").ActiveSelf);
    }

    private static void LoseOnTime(TestHost g)
    {
        Live(g).LevelTime = 1;
        g.Until(() => g.Obj("Canvas/LosePanel").ActiveSelf, 10, "the lose panel");
    }

    private static void WinAtTheEnd(TestHost g)
    {
        LevelController c = Live(g);
        SceneObject finish = c.CheckPoint[^1]!;
        finish.SetActive(true);
        c.Placement.Position += finish.Placement.Position with { Y = c.Placement.Position.Y } - c.Placement.Position;
        g.Until(() => g.Obj("Canvas/WinPanel").ActiveSelf, 10, "the win panel");
    }

    [Fact]
    public void A_restarted_level_is_undecided_again_after_a_loss_it_can_be_won_and_after_a_win_lost()
    {
        using var g = TestHost.Level();
        g.FrameSeconds = 0.02f;
        g.Play(0, 0);
        LoseOnTime(g);

        Restart(g, "LosePanel");
        g.GameSeconds(1);
        WinAtTheEnd(g);
        Assert.False(g.Obj("Canvas/LosePanel").ActiveSelf);
        Assert.Equal(1, g.ReadInt("MissionCheck"));

        Restart(g, "WinPanel");
        g.GameSeconds(1);
        LoseOnTime(g);
        Assert.False(g.Obj("Canvas/WinPanel").ActiveSelf);
    }
}
