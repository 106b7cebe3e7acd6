using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Testing;
using Furrow.Testing.Window;
using Furrow.Game.Level;

namespace Furrow.Window.Tests;

/// <summary>The farm's edge in a real window: hills rise at the end of the fields and the ground goes on to the horizon.</summary>
public class WorldEdgeShotTests
{
    // On the top of the ridge, looking out over the land beyond the farm.
    private const float RidgeTop = 10f;

    [WindowFact]
    public void The_edge_of_the_farm_draws_as_hills_with_ground_beyond()
    {
        using var game = WindowHost.Game(GetType());
        Runtime runtime = game.Runtime;
        TestHost host = game.Host;
        host.LoadScene("Gameplay");
        host.RealSeconds(0.2);
        runtime.FindPath("Relay")!.Get<LevelRelay>()!.InstExit();
        LevelController c = runtime.FindPath("Relay")!.Get<LevelRelay>()!.Live!;
        foreach ((string name, Vector3 at, float yaw) in new[]
        {
            ("north.png", new Vector3(-40, 1, -150), 0f),
            ("east.png", new Vector3(150, 1, 30), -90f),
            ("corner.png", new Vector3(160, 1, 160), -135f),
            ("beyond.png", new Vector3(40, RidgeTop, -196), 20f),
        })
        {
            c.Placement.Position = at;
            c.Placement.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
            string path = game.ShotAfter(1.5, name);
            PngImage png = PngImage.Load(path);
            Assert.True(png.DistinctColours(0, 0, png.Width, png.Height) >= 20, $"{path} is nearly blank");
        }
    }
}
