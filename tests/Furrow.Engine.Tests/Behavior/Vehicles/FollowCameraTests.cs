/*
 * Checks where the follow camera stands relative to the tractor, by adding a camera object to the
 * scene that DriveFixture builds and running it for a while. Behind reduces the camera's place to
 * one number, the cosine against the tractor's heading, with height taken out by Flat. The cases
 * are a wall in the camera's way, a sudden change of place and heading, and a long turn.
 */
using System.Numerics;
using Furrow.Engine.Core;

namespace Furrow.Engine.Tests.Behavior.Vehicles;

/// <summary>The follow camera behind the game's tractor: walls, a restart elsewhere, turns.</summary>
public sealed class FollowCameraTests
{
    private const string Camera = """
        { "name": "Cam", "position": [0, 6, 50], "components": [ { "type": "FollowCamera", "Target": "Tractor" } ] },
        """;

    /// <summary>
    /// The result is -1 straight behind, 0 beside and 1 straight ahead; -0.95 allows about 18
    /// degrees off, -0.9 about 26.
    /// </summary>
    private static float Behind(SceneObject cam, SceneObject tractor) =>
        Vector3.Dot(Vector3.Normalize(Flat(cam.Placement.Position - tractor.Placement.Position)), Flat(tractor.Placement.Forward));

    /// <summary>
    /// The vector needs some horizontal length: a purely vertical one would divide zero by zero and
    /// give NaN.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => Vector3.Normalize(new Vector3(v.X, 0f, v.Z));

    [Fact]
    public void A_wall_behind_the_tractor_brings_the_camera_in_front_of_it()
    {
        const string wall = """
            { "name": "Wall", "position": [0, 3, 4], "components": [ { "type": "BoxCollider", "Size": [30, 6, 0.6] } ] },
            """;
        using var f = new DriveFixture(Camera + wall);
        f.Run(0.5f);
        SceneObject cam = f.Runtime.FindPath("Cam")!;
        // The wall is 0.6 thick around z = 4, so its near face is at 3.7 and the camera must be on
        // the tractor's side of it.
        Assert.True(cam.Placement.Position.Z < 4f - 0.3f, $"camera at {cam.Placement.Position}");
        Assert.True(Behind(cam, f.Tractor) < -0.9f);
    }

    [Fact]
    public void After_the_tractor_is_put_elsewhere_the_camera_starts_behind_it()
    {
        using var f = new DriveFixture(Camera);
        f.Run(0.5f);
        SceneObject cam = f.Runtime.FindPath("Cam")!;
        Assert.True(Behind(cam, f.Tractor) < -0.95f);
        // As a restart does: another place, the opposite heading.
        f.Tractor.Placement.Position = new Vector3(80f, 0.2f, -60f);
        f.Tractor.Placement.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        // The drawn pose follows at the next step; from then on the camera stands behind the new heading.
        f.Run(3f / 60f);
        Assert.True(Behind(cam, f.Tractor) < -0.95f, $"camera at {cam.Placement.Position}, tractor at {f.Tractor.Placement.Position}");
        Assert.InRange(Vector3.Distance(cam.Placement.Position, f.Tractor.Placement.Position), 4f, 16f);
    }

    [Fact]
    public void In_a_steady_turn_the_camera_keeps_close_behind_the_heading()
    {
        using var f = new DriveFixture(Camera);
        SceneObject cam = f.Runtime.FindPath("Cam")!;
        f.Input.Throttle = 1f;
        f.Run(3f);
        f.Input.Steer = 1f;
        f.Run(3f);
        // The view looks along the tractor's heading within a modest angle.
        Vector3 view = Flat(cam.Placement.Forward);
        // Rounding can push the dot product of two unit vectors just past 1, where Acos gives NaN;
        // the clamp prevents that.
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(view, Flat(f.Tractor.Placement.Forward)), -1f, 1f)) * 180f / MathF.PI;
        Assert.True(angle < 35f, $"view {angle:0} degrees off the heading");
    }
}
