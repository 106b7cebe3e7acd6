using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Raylib;
using Furrow.Testing;
using Furrow.Game.Level;

namespace Furrow.Window.Tests;

/// <summary>The farm's edge in a real window: hills rise at the end of the fields and the ground goes on to the horizon.</summary>
public class WorldEdgeShotTests
{
    private static readonly string ShotFolder = Path.Combine(Path.GetTempPath(), "furrow-edge-shots");

    // On the top of the ridge, looking out over the land beyond the farm.
    private const float RidgeTop = 10f;

    [SkippableFact]
    public void The_edge_of_the_farm_draws_as_hills_with_ground_beyond()
    {
        string? why = DisplayCheck.WhyNoDisplay();
        Skip.If(why is not null, why);
        Directory.CreateDirectory(ShotFolder);
        string data = Directory.CreateTempSubdirectory("furrow-edge-").FullName;
        var settings = WindowSettings.Load(data);
        settings.Hidden = true;
        using var window = new RaylibBackend(settings);
        using Runtime runtime = GameComposition.CreateRuntime(data, logToStandardOutput: false, deterministicAdverts: true);
        var host = TestHost.Over(runtime, window);
        Assert.True(runtime.Scenes.LoadNow("Gameplay"));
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
            host.RealSeconds(1.5);
            string path = Path.Combine(ShotFolder, name);
            window.SaveScreenshot(path);
            PngImage png = PngImage.Load(path);
            Assert.True(png.DistinctColours(0, 0, png.Width, png.Height) >= 20, $"{path} is nearly blank");
        }
    }
}
