using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Testing;
using Furrow.Game.Level;

namespace Furrow.Game.Tests.Levels;

/// <summary>
/// A level has one outcome, in the real level scene through the real physics: a level lost on time stays lost when
/// the tractor rolls into its finish before it freezes, and a won level stays won when its cargo falls afterwards.
/// </summary>
public sealed class OneOutcomeTests
{
    [Theory]
    [InlineData(0, 0)] // the end point of a towing level
    [InlineData(6, 1)] // the pick-up volume of a cargo level
    [InlineData(7, 0)] // the delivery volume, the bar almost full
    public void A_level_lost_on_time_is_not_won_by_a_finish_in_the_half_second_before_the_freeze(int level, int carNo)
    {
        using var g = TestHost.Level();
        g.FrameSeconds = 0.02f;
        g.Play(level, carNo);
        LevelController c = g.Comp<LevelRelay>("Relay").Live!;
        // The route's last volume, or the pick-up volume that opens on its spot.
        SceneObject finish = g.Runtime.FindPath($"Levels/L{level}/PickUp") ?? c.CheckPoint[^1]!;
        finish.SetActive(true);
        if (c is GamePlay1 { SliderGame: { } bar })
        {
            bar.Value = 9.9f;
        }
        c.LevelTime = 1;
        // The countdown runs out: the loss sequence starts, and the tractor is not frozen for half a second.
        g.Until(() => GamePlay.StopCo || GamePlay1.StopCo, 5);
        Assert.Equal(0, c.LevelTime);
        Vector3 delta = finish.Placement.Position with { Y = c.Placement.Position.Y } - c.Placement.Position;
        c.Placement.Position += delta;
        if (g.Runtime.FindPath($"Levels/L{level}/Load") is { } load)
        {
            load.Placement.Position += delta;
        }
        g.GameSeconds(0.3);
        Vector3 off = c.Placement.Position - finish.Placement.Position;
        Assert.True(new Vector2(off.X, off.Z).Length() < 3f, $"the tractor is {off} off its finish");
        g.Frames(400);
        Assert.True(g.Obj("Canvas/LosePanel").ActiveSelf);
        Assert.False(g.Obj("Canvas/WinPanel").ActiveSelf);
        Assert.Equal(level, g.ReadInt("MissionCheck"));
        Assert.DoesNotContain(g.Runtime.Log.Lines, l => l.EndsWith(" is the next mission ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_delivered_level_is_not_lost_when_the_load_falls_off_afterwards()
    {
        using var g = TestHost.Level();
        g.FrameSeconds = 0.02f;
        g.Play(7, 0);
        var c = (GamePlay1)g.Comp<LevelRelay>("Relay").Live!;
        SceneObject zone = c.CheckPoint[^1]!;
        SceneObject load = g.Obj("Levels/L7/Load");
        zone.SetActive(true);
        c.SliderGame!.Value = 9.9f;
        Vector3 delta = zone.Placement.Position with { Y = c.Placement.Position.Y } - c.Placement.Position;
        c.Placement.Position += delta;
        load.Placement.Position += delta;
        g.Until(() => !c.x, 2);
        Assert.False(c.x);
        // Won: now the crate goes over the side onto the ground.
        load.Placement.Position = c.Placement.Position + c.Placement.Right * 4f + new Vector3(0, 1f, 0);
        g.Frames(400);
        Assert.True(g.Obj("Canvas/WinPanel").ActiveSelf);
        Assert.False(g.Obj("Canvas/LosePanel").ActiveSelf);
        Assert.False(g.Obj("Canvas/DropPanel").ActiveSelf);
        Assert.Equal(8, g.ReadInt("MissionCheck"));
    }
}
