using Furrow.Engine.Core;
using Furrow.Engine.Rendering;
using Furrow.Testing;
using Furrow.Testing.Window;

namespace Furrow.Window.Tests;

/// <summary>
/// An effect that a scene spawns later is ready before the scene's first frame: its textures are painted and on
/// the device while the loading screen is still up, not in the frame the game spawns it.
/// </summary>
public sealed class SpawnPreparationTests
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

    [WindowFact]
    public void The_textures_of_an_effect_spawned_later_are_on_the_device_before_the_first_frame()
    {
        using var game = WindowHost.Scene(GetType(), "Spawn", Scene);
        Runtime runtime = game.Runtime;
        TestHost host = game.Host;
        // Only the two frames of the load are drawn: the spawn a second later needs no picture.
        game.Backend.DrawNext(2);

        // The load's frame, then the first frame of the scene, which is prepared before it is shown.
        host.Frames(2);
        SceneObject spawner = runtime.Find("Spawner")!;
        Assert.Empty(spawner.Children);
        Texture ring = runtime.Assets.Resolve<Texture>("fx_ring")!;
        Texture sparks = runtime.Assets.Resolve<Texture>("fx_sparks")!;
        Assert.NotNull(ring.DeviceData);
        Assert.NotNull(sparks.DeviceData);

        // The copy the game spawns a second later draws with those very textures.
        host.Until(() => spawner.Children.Count > 0, 10, "the spawn");
        SceneObject copy = Assert.Single(spawner.Children);
        var used = new List<MeshRenderer>();
        copy.GetAllInChildren(used, includeInactive: true);
        Assert.Contains(used, r => ReferenceEquals(r.Material.MainTexture, ring));
        Assert.Contains(used, r => ReferenceEquals(r.Material.MainTexture, sparks));
    }
}
