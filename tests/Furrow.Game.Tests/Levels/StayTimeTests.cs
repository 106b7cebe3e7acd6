using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Engine.UI;
using Furrow.Testing;
using Furrow.Game.Level;

namespace Furrow.Game.Tests.Levels;

/// <summary>
/// Parking and delivery in the real level scene, through the real physics, one physics step per frame: the tractor
/// (its body, its several colliders and, on cargo levels, the drop volume around its load) counts one stay a step.
/// </summary>
public sealed class StayTimeTests
{
    private static TestHost Open(int level, int carNo)
    {
        var g = TestHost.Level();
        g.FrameSeconds = 0.02f;
        g.Play(level, carNo);
        return g;
    }

    /// <summary>Moves the tractor (and what it carries) so that it stands on a point, as the physics would find it.</summary>
    private static void Shift(TestHost g, LevelController c, Vector3 to, SceneObject? load = null)
    {
        Vector3 delta = to with { Y = c.Placement.Position.Y } - c.Placement.Position;
        c.Placement.Position += delta;
        if (load is not null)
        {
            load.Placement.Position += delta;
        }
        g.Frames(1);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Parking_takes_more_than_two_seconds_of_stay_and_keeps_the_time_of_an_earlier_visit(int carNo)
    {
        using TestHost g = Open(2, carNo);
        var c = (GamePlay)g.Comp<LevelRelay>("Relay").Live!;
        SceneObject park = g.Obj("Levels/L2/CheckPoints/CP2");
        park.SetActive(true);
        Vector3 away = park.Placement.Position + new Vector3(0, 0, 40);

        // A first visit of 1.5 s does not park.
        Shift(g, c, park.Placement.Position);
        int stays = 0;
        for (int k = 0; k < 75 && park.Exists; k++)
        {
            float before = c.time;
            g.Frames(1);
            Assert.InRange(c.time - before, 0f, 0.0201f);
            stays += c.time > before ? 1 : 0;
        }
        Assert.True(park.Exists, $"parked during a first visit of {stays} stays");
        Assert.InRange(c.time, 1.45f, 1.51f);
        Shift(g, c, away);
        g.Frames(10);
        float left = c.time;

        // Back in, it parks on the step that takes the time above 2 s: 2.02 s of stay in all, about 0.52 s more.
        Shift(g, c, park.Placement.Position);
        int more = 0;
        while (park.Exists && more < 200)
        {
            float before = c.time;
            g.Frames(1);
            Assert.InRange(c.time - before, 0f, 0.0201f);
            more += c.time > before ? 1 : 0;
        }
        Assert.False(park.Exists);
        Assert.True(c.Get<RigidBody>()!.IsKinematic);
        Assert.True(c.time > 2f);
        Assert.InRange(c.time, 2.0f, 2.021f);
        Assert.Equal(101, stays + more);
        Assert.InRange(c.time - left, 0.5f, 0.53f);
    }

    [Theory]
    [InlineData(7, 0)]
    [InlineData(13, 1)]
    public void Delivery_fills_in_two_seconds_of_stay_with_carry_over_between_visits(int level, int carNo)
    {
        using TestHost g = Open(level, carNo);
        var c = (GamePlay1)g.Comp<LevelRelay>("Relay").Live!;
        SceneObject load = g.Obj($"Levels/L{level}/Load");
        Slider bar = c.SliderGame!;
        SceneObject zone = c.CheckPoint[^1]!;
        Assert.Equal("comleting", zone.Tag);
        zone.SetActive(true);
        Vector3 home = c.Placement.Position;

        // 1.2 s inside, then out.
        Shift(g, c, zone.Placement.Position, load);
        int stays = 0;
        for (int k = 0; k < 60; k++)
        {
            float before = bar.Value;
            g.Frames(1);
            Assert.InRange(bar.Value - before, 0f, 0.1001f);
            stays += bar.Value > before ? 1 : 0;
        }
        Assert.True(c.x, "delivered after a visit of 1.2 s");
        Assert.InRange(bar.Value, 5.9f, 6.01f);
        Shift(g, c, home, load);
        g.Frames(10);
        Assert.InRange(bar.Value, 5.9f, 6.01f);

        // Back in: the bar goes on from where it was and is full after about 0.8 s more.
        Shift(g, c, zone.Placement.Position, load);
        int more = 0;
        while (c.x && more < 200)
        {
            float before = bar.Value;
            g.Frames(1);
            Assert.InRange(bar.Value - before, 0f, 0.1001f);
            more += bar.Value > before ? 1 : 0;
        }
        Assert.False(c.x);
        Assert.Equal(10f, bar.Value);
        Assert.InRange(stays + more, 100, 101);
        Assert.InRange(more, 40, 41);
        Assert.False(g.Obj("Canvas/DropPanel").ActiveSelf);
    }
}
