/*
 * Checks the route map component and the distance label it feeds, on the level scene from
 * LevelFixture with a pond, a label and a map added. Checkpoint passes are delivered as trigger
 * messages through the runtime, so the tractor is never driven. One test follows the count and the
 * label from the first point to the end of the route. The other reads pixels of the painted
 * picture.
 */
using Furrow.Engine.UI;
using Furrow.Testing;
using Furrow.Game.Hud;

namespace Furrow.Game.Tests.Level;

public sealed class RouteMapTests
{
    /// <summary>
    /// Objects added to the fixture scene. The pond is centred on (50, -1, 50) with size (40, 2,
    /// 40), so it covers x and z from 30 to 70 and its top lies at y 0. The map finds its tractor
    /// and its label by object name, so these names must agree with the scene.
    /// </summary>
    private const string Extra = """
        {"name":"Pond","tag":"Water","position":[50,-1,50],"components":[{"type":"BoxCollider","Size":[40,2,40]}]},
        {"name":"Dist","components":[{"type":"TextLabel"}]},
        {"name":"Map","components":[{"type":"RouteMap","Tractors":["Tractor"],"DistanceText":"Dist"}]}
        """;

    [Theory]
    [InlineData("GamePlay")]
    [InlineData("GamePlay1")]
    public void The_map_counts_the_checkpoints_ahead_and_the_label_tells_the_distance_to_the_next(string controller)
    {
        using var g = TestHost.Level();
        g.Load(LevelFixture.Scene(controller, extra: Extra));
        g.Frames(2);
        var map = g.Comp<RouteMap>("Map");
        // Start placement 0 stands at (0, 1, 0); the first point at (0, 0, -10).
        Assert.Equal(3, map.Remaining);
        Assert.Equal("10 m", g.Comp<TextLabel>("Dist").Text);
        // Only the message is sent and the tractor stays at its start. That is why the distance
        // grows from 10 m to 20 m: the label now measures to the second point from the same place.
        g.Runtime.SendTriggerEnter(g.Obj("Tractor"), g.Obj("Levels/L0/CheckPoints/CP0"));
        g.Frames(2);
        Assert.Equal(2, map.Remaining);
        Assert.Equal("20 m", g.Comp<TextLabel>("Dist").Text);
        g.Runtime.SendTriggerEnter(g.Obj("Tractor"), g.Obj("Levels/L0/CheckPoints/CP1"));
        // CP1 and CP2 are passed with no frame between them, so the count must take both passes
        // into account by the next read. With no point left the label is empty and does not show 0
        // m.
        g.Runtime.SendTriggerEnter(g.Obj("Tractor"), g.Obj("Levels/L0/CheckPoints/CP2"));
        g.Frames(2);
        Assert.Equal(0, map.Remaining);
        Assert.Equal("", g.Comp<TextLabel>("Dist").Text);
    }

    [Fact]
    public void The_painted_map_shows_water_where_a_water_volume_lies()
    {
        using var g = TestHost.Level();
        g.Load(LevelFixture.Scene("GamePlay", extra: Extra));
        g.Frames(2);
        var map = g.Comp<RouteMap>("Map");
        Furrow.Engine.Rendering.Texture t = map.Picture!;
        // MapPoint gives a position as fractions of the picture, so it is multiplied by width and
        // height to reach a pixel. The point asked for is the middle of the pond, 20 m from its
        // nearest edge.
        System.Numerics.Vector2 pond = map.MapPoint(new System.Numerics.Vector3(50f, 0f, 50f));
        Furrow.Engine.Core.Color water = t.GetPixel((int)(pond.X * t.Width), (int)(pond.Y * t.Height));
        // The pixel a quarter of the way across and down serves as the land sample. It must be
        // greener than blue, which shows that the whole picture was not simply painted as water.
        Furrow.Engine.Core.Color dry = t.GetPixel(t.Width / 4, t.Height / 4);
        Assert.True(water.B > 0.7f && water.B > water.G, $"water {water}");
        Assert.True(dry.G > dry.B, $"dry {dry}");
    }
}
