using System.Numerics;
using Furrow.Testing;
using Furrow.Game.Level;

namespace Furrow.Game.Tests.Levels;

/// <summary>
/// The volume around the load that notices a fallen crate belongs to the levels that carry one: a tractor that rolls
/// onto its side and rights itself on any other level has dropped nothing.
/// </summary>
public sealed class DropVolumeTests
{
    [Theory]
    [InlineData(1, 0)]
    [InlineData(4, 1)]
    [InlineData(6, 0)]
    public void A_tractor_that_rolls_over_and_rights_itself_without_cargo_drops_nothing(int level, int carNo)
    {
        using var g = TestHost.Level();
        g.Play(level, carNo);
        LevelController c = g.Comp<LevelRelay>("Relay").Live!;
        g.Frames(30);
        Vector3 at = c.Placement.Position;
        // Over onto its side, where the bed's edge lies on the ground; then back on its wheels.
        c.Placement.Rotation = c.Placement.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        c.Placement.Position = at + new Vector3(0, 1.2f, 0);
        g.Frames(90);
        c.Placement.Rotation = Quaternion.CreateFromYawPitchRoll(0, 0, 0);
        c.Placement.Position = at + new Vector3(0, 0.5f, 0);
        g.Frames(240);
        Assert.False(g.Obj("Canvas/DropPanel").ActiveSelf, "CARGO DROPPED on a level without cargo");
        Assert.False(g.Obj("Canvas/Hud/Careful").ActiveSelf);
        Assert.True(g.Obj("Canvas/Hud/Controls").ActiveSelf);
        Assert.Equal(1f, g.Runtime.Time.Scale);
    }

    [Fact]
    public void Only_the_delivery_levels_carry_the_drop_volume()
    {
        for (int level = 0; level < 14; level++)
        {
            using var g = TestHost.Level();
            g.WriteInt("Level", level);
            g.WriteInt("CarNo", level % 2);
            g.LoadScene("Gameplay");
            g.Frames(2);
            LevelController c = g.Comp<LevelRelay>("Relay").Live!;
            bool delivery = c is GamePlay1 && level % 2 == 1;
            Assert.Equal(delivery, c.Object.Find("DropZone")!.ActiveInTree);
        }
    }
}
