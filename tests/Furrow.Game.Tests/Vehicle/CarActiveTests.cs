/*
 * Checks how CarActive picks one of two tractors from the stored CarNo and how its SetLevel tunes
 * that tractor for the stored Level. Both tests store their numbers first, load the same small
 * scene and run one frame before looking at the objects. The scene gives the tractors different
 * torque and camera values, so a change to the wrong one shows.
 */
using Furrow.Engine.Vehicles;
using Furrow.Testing;
using Furrow.Game.Vehicle;

namespace Furrow.Game.Tests.Vehicle;

public sealed class CarActiveTests
{
    /// <summary>
    /// The three lists on Chooser are parallel: index 0 stands for Red, RedCam and RedExit, index 1
    /// for the Green ones.
    /// </summary>
    private const string Scene = """
        {"objects":[
          {"name":"Chooser","components":[{"type":"CarActive","Car":["Red","Green"],"Cam":["RedCam","GreenCam"],"Inexit":["RedExit","GreenExit"]}]},
          {"name":"Red","components":[{"type":"VehicleDriver","EngineTorque":2500},{"type":"FollowCameraSettings","Distance":6,"Height":3}]},
          {"name":"Green","components":[{"type":"VehicleDriver","EngineTorque":3000},{"type":"FollowCameraSettings","Distance":7,"Height":4}]},
          {"name":"RedCam"},{"name":"GreenCam"},{"name":"RedExit"},{"name":"GreenExit"}
        ]}
        """;

    /// <summary>
    /// Null means that no number is stored, which plays as 0. Numbers outside the list go to its
    /// nearest end: 2 becomes 1 (Green) and -3 becomes 0 (Red).
    /// </summary>
    [Theory]
    [InlineData(null, "Red")]
    [InlineData(1, "Green")]
    // A stored number beyond the list (another version's, or edited by hand) plays the last tractor.
    [InlineData(2, "Green")]
    [InlineData(-3, "Red")]
    public void Only_the_chosen_tractor_its_camera_and_its_companion_stay_active(int? carNo, string? chosen)
    {
        using var g = TestHost.Level();
        if (carNo is int n)
        {
            g.WriteInt("CarNo", n);
        }
        g.Load(Scene);
        g.Frames(1);
        foreach (string car in new[] { "Red", "Green" })
        {
            Assert.Equal(car == chosen, g.Obj(car).ActiveSelf);
            Assert.Equal(car == chosen, g.Obj(car + "Cam").ActiveSelf);
            Assert.Equal(car == chosen, g.Obj(car + "Exit").ActiveSelf);
        }
    }

    /// <summary>
    /// A null distance or height means the scene's value must remain. Level 13 sets torque and
    /// camera, 0, 16, 5 and 17 set the camera alone, and 2, 18 and -1 change nothing.
    /// </summary>
    [Theory]
    [InlineData(13, 1, true, 15f, 10f)]
    [InlineData(13, 0, true, 15f, 10f)]
    [InlineData(0, 1, false, 8f, 5f)]
    [InlineData(16, 0, false, 8f, 5f)]
    [InlineData(5, 1, false, 15f, 10f)]
    [InlineData(17, 0, false, 15f, 10f)]
    [InlineData(2, 1, false, null, null)]
    [InlineData(18, 0, false, null, null)]
    [InlineData(-1, 1, false, null, null)]
    public void Set_level_tunes_only_the_chosen_tractor(int level, int carNo, bool torque, float? distance, float? height)
    {
        using var g = TestHost.Level();
        g.WriteInt("Level", level);
        g.WriteInt("CarNo", carNo);
        g.Load(Scene);
        g.Frames(1);
        g.Comp<CarActive>("Chooser").SetLevel();
        (string chosen, float t, float d, float h) = carNo == 1 ? ("Green", 3000f, 7f, 4f) : ("Red", 2500f, 6f, 3f);
        (string other, float ot, float od, float oh) = carNo == 1 ? ("Red", 2500f, 6f, 3f) : ("Green", 3000f, 7f, 4f);
        // For level 13 with Green the torque goes from 3000 to 15000; for level 5 it stays 3000
        // while the camera moves to 15 and 10.
        Assert.Equal(torque ? 15000f : t, g.Comp<VehicleDriver>(chosen).EngineTorque);
        Assert.Equal(distance ?? d, g.Comp<FollowCameraSettings>(chosen).Distance);
        Assert.Equal(height ?? h, g.Comp<FollowCameraSettings>(chosen).Height);
        // The other tractor keeps the scene's values.
        Assert.Equal((ot, od, oh), (g.Comp<VehicleDriver>(other).EngineTorque, g.Comp<FollowCameraSettings>(other).Distance, g.Comp<FollowCameraSettings>(other).Height));
    }
}
