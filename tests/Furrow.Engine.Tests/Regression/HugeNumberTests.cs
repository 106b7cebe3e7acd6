/*
 * Feeds scenes with oversized but finite numbers to the loader and checks both the error text and
 * that the scene already running survives. Each row of HugeNumbers pairs a scene's JSON, put
 * together by One or Cart, with the error expected for it. The test first gets a falling body
 * going in a good scene, then tries to replace that scene with the row's JSON, and last runs more
 * frames to see the same body still fall.
 */
using Furrow.Engine.Physics;
using Furrow.Testing;

namespace Furrow.Engine.Tests.Regression;

/// <summary>
/// Finite numbers too large for the physics (a terrain 1e20 m wide, a scale of 3e38 on a collider of a metre, a damper
/// of 3e38): each is one load error naming the file, the object and the field, and the running scene goes on, its body
/// still falling through the real physics.
/// </summary>
public class HugeNumberTests
{
    /// <summary>
    /// The sphere starts 30 m up so that it is still in the air, and losing height, when the frames
    /// after the failed load are run.
    /// </summary>
    private const string Before = """
        { "objects": [
          { "name": "Floor", "components": [ { "type": "BoxCollider", "Size": [20, 1, 20] } ] },
          { "name": "Before", "position": [0, 30, 0], "components": [ { "type": "RigidBody" }, { "type": "SphereCollider" } ] }
        ] }
        """;

    /// <summary>
    /// Wraps one object's JSON as a whole scene.
    /// </summary>
    private static string One(string node) => """{ "objects": [ """ + node + " ] }";

    /// <summary>
    /// The argument is the wheel's extra JSON fields without a leading comma, as the text before it
    /// already ends in one: "Spring": 1e30 lands right after the type.
    /// </summary>
    private static string Cart(string wheel) => One(
        """{ "name": "Cart", "position": [0, 2, 0], "components": [ { "type": "RigidBody", "Mass": 800 }, { "type": "BoxCollider", "Size": [2, 1, 3] } ], "children": [ """ +
        """{ "name": "Wheel", "position": [1, 0, 1], "components": [ { "type": "WheelCollider", """ + wheel + " } ] } ] }");

    /// <summary>
    /// Rows cover direct field limits and sizes that grow too large only through scale. In the
    /// 'A/B' row neither scale is refused by itself: 1e19 times 1e19 gives 1e38 in the scene, and
    /// the error names the collider's field, not the scale. The values stay below the float maximum
    /// of about 3.4e38, so they parse as finite. Some expected texts stop early, which works
    /// because the test looks for them inside the line.
    /// </summary>
    public static TheoryData<string, string> HugeNumbers => new()
    {
        { One("""{ "name": "Ground", "components": [ { "type": "Terrain", "Data": { "Size": [1e20, 1e20] } }, { "type": "TerrainCollider" } ] }"""),
            "object 'Ground': field 'Terrain.Data.Size': must be at most 100000, found 1E+20" },
        { One("""{ "name": "Ground", "components": [ { "type": "Terrain", "Data": { "Amplitude": 1e30 } }, { "type": "TerrainCollider" } ] }"""),
            "object 'Ground': field 'Terrain.Data.Amplitude': must lie between -100000 and 100000, found 1E+30" },
        { One("""{ "name": "Ground", "components": [ { "type": "Terrain", "Data": { "Areas": [ { "Height": -3e38 } ] } }, { "type": "TerrainCollider" } ] }"""),
            "object 'Ground': field 'Terrain.Data.Areas[0].Height': must lie between -100000 and 100000, found -3E+38" },
        { One("""{ "name": "Crate", "scale": 3e38, "components": [ { "type": "BoxCollider" } ] }"""),
            "object 'Crate': field 'BoxCollider.Size': at the object's scale in the scene (3E+38, 3E+38, 3E+38) the shape reaches 1.5E+38 m from the object; the physics takes at most 100000" },
        { One("""{ "name": "Big", "scale": [1e20, 1, 1], "children": [ { "name": "Ball", "position": [0, 5, 0], "components": [ { "type": "RigidBody" }, { "type": "SphereCollider" } ] } ] }"""),
            "object 'Big/Ball': field 'SphereCollider.Radius': at the object's scale in the scene (1E+20, 1, 1) the shape reaches 5E+19 m" },
        { One("""{ "name": "A", "scale": 1e19, "children": [ { "name": "B", "scale": 1e19, "components": [ { "type": "CapsuleCollider" } ] } ] }"""),
            "object 'A/B': field 'CapsuleCollider.Height': at the object's scale in the scene (1E+38, 1E+38, 1E+38) the shape reaches 1E+38 m" },
        { One("""{ "name": "Rock", "scale": [1, 3e38, 1], "components": [ { "type": "MeshCollider", "Mesh": "box", "Convex": true } ] }"""),
            "object 'Rock': field 'MeshCollider.Mesh': at the object's scale in the scene (1, 3E+38, 1) the shape reaches 1.5E+38 m" },
        { Cart("\"Damper\": 3e38"), "object 'Cart/Wheel': field 'WheelCollider.Damper': must be at most 1E+09, found 3E+38" },
        { Cart("\"Spring\": 1e30"), "object 'Cart/Wheel': field 'WheelCollider.Spring': must be at most 1E+09, found 1E+30" },
    };

    [Theory]
    [MemberData(nameof(HugeNumbers))]
    public void A_huge_number_is_a_load_error_naming_file_object_and_field_and_the_running_scene_goes_on(string json, string expected)
    {
        using var t = TestHost.Engine();
        PhysicsWorld.Install(t.Runtime);
        t.Load(Before, "before");
        // Gets the body moving before the failed load, so the later check is on a simulation
        // already under way.
        t.Frames(3);
        Assert.False(t.Runtime.ReplaceSceneFromText("huge.json", json));
        // Single fails on a second error line too, so one bad number must not set off follow-up
        // errors.
        string error = Assert.Single(t.Runtime.Log.Lines, l => l.StartsWith("error: ", StringComparison.Ordinal));
        // The logged line is passed as the failure message, so a mismatch shows the real text.
        Assert.True(error.Contains("huge.json: " + expected, StringComparison.Ordinal), error);
        Assert.Equal("before", t.Runtime.Scenes.CurrentName);
        var before = t.Runtime.Find("Before")!;
        float y = before.Placement.Position.Y;
        t.Frames(10);
        // The name alone could stay right over a stalled world; a strictly lower height proves
        // that physics still steps.
        Assert.True(before.Placement.Position.Y < y);
    }
}
