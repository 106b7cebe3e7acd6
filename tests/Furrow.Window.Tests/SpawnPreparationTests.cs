using Furrow.Engine.Core;
using Furrow.Engine.Raylib;
using Furrow.Engine.Rendering;
using Furrow.Testing;

namespace Furrow.Window.Tests;

/// <summary>
/// An effect that a scene spawns later is ready before the scene's first frame: its textures are painted and on
/// the device while the loading screen is still up, not in the frame the game spawns it.
/// </summary>
public sealed class SpawnPreparationTests : IDisposable
{
    // The game's ring effect (two textures painted in code) spawned a second into the scene.
    private const string Scene = """
        {"objects": [
          {"name": "Camera", "position": [0, 2, 8], "rotation": [-10, 0, 0], "components": [{"type": "Camera", "FieldOfView": 50, "Far": 200}]},
          {"name": "Sun", "rotation": [-40, 30, 0], "components": [{"type": "SunLight"}]},
          {"name": "Spawner", "components": [{"type": "EffectController", "m_kEffectGenList": [
            {"m_fTimeSec": 1, "m_goEffect": "Ring", "m_goPos": [0, 1, 0]}]}]}
        ]}
        """;

    private readonly string _dir = Directory.CreateTempSubdirectory("furrow-spawn-").FullName;
    private Runtime? _runtime;
    private RaylibBackend? _backend;

    public void Dispose()
    {
        _backend?.Dispose();
        _runtime?.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    [SkippableFact]
    public void The_textures_of_an_effect_spawned_later_are_on_the_device_before_the_first_frame()
    {
        string? why = DisplayCheck.WhyNoDisplay();
        Skip.If(why is not null, $"no display: {why}");
        _runtime = GameComposition.CreateRuntime(Path.Combine(_dir, "data"), logToStandardOutput: false);
        _backend = new RaylibBackend(new WindowSettings { Width = 640, Height = 360, Hidden = true, LimitFrameRate = false });
        Assert.True(_runtime.ReplaceSceneFromText("Spawn", Scene));
        var host = TestHost.Over(_runtime, _backend);

        // The load's frame, then the first frame of the scene, which is prepared before it is shown.
        host.Frames(2);
        SceneObject spawner = _runtime.Find("Spawner")!;
        Assert.Empty(spawner.Children);
        Texture ring = _runtime.Assets.Resolve<Texture>("fx_ring")!;
        Texture sparks = _runtime.Assets.Resolve<Texture>("fx_sparks")!;
        Assert.NotNull(ring.DeviceData);
        Assert.NotNull(sparks.DeviceData);

        // The copy the game spawns a second later (of the window's own clock) draws with those very textures.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (spawner.Children.Count == 0 && clock.Elapsed.TotalSeconds < 10)
        {
            host.Frames(1);
        }
        SceneObject copy = Assert.Single(spawner.Children);
        var used = new List<MeshRenderer>();
        copy.GetAllInChildren(used, includeInactive: true);
        Assert.Contains(used, r => ReferenceEquals(r.Material.MainTexture, ring));
        Assert.Contains(used, r => ReferenceEquals(r.Material.MainTexture, sparks));
    }
}
