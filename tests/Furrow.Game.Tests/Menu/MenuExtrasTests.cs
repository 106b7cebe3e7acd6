/*
 * Measures the menu's moving scenery by reading a rotation or position, running a set number of
 * frames and comparing the angle covered. Turned supplies that angle for quaternions, while the
 * duster's is worked out from its position around the barn. The second test also changes scene,
 * from the menu to the effects viewer and back, with a frame after each click for the new scene to
 * come up.
 */
using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Game.Effects;

namespace Furrow.Game.Tests.Menu;

public sealed class MenuExtrasTests
{
    /// <summary>
    /// Gives the angle between two rotations in degrees, from 0 to 180 and without direction. Abs
    /// is needed because q and -q are the same rotation, and Clamp keeps a rounding error above 1
    /// from making Acos return NaN.
    /// </summary>
    private static float Turned(Quaternion a, Quaternion b)
    {
        Quaternion d = Quaternion.Inverse(a) * b;
        return 2f * MathF.Acos(Math.Clamp(MathF.Abs(d.W), 0f, 1f)) * Angles.ToDegrees;
    }

    [Fact]
    public void The_tractor_display_turns_a_degree_a_frame_its_wheels_spin_and_its_model_shows_only_with_its_panel()
    {
        using var m = new MenuDriver();
        Assert.False(m.Object("Tractor1/Spin/Model").ActiveSelf);
        m.OpenLevels();
        m.Click(MenuDriver.LevelPath(0));
        Assert.True(m.Active("Tractor1"));
        Assert.True(m.Active("Tractor1/Spin/Model"));
        Quaternion spin0 = m.Object("Tractor1/Spin").Placement.Rotation;
        Quaternion wheel0 = m.Object("Tractor1/Spin/Model/WheelRL").Placement.LocalRotation;
        float steer = m.Object("Tractor1/Spin/Model/SteeringWheel").Placement.EulerAngles.Z;
        m.Game.Frames(30);
        Assert.Equal(30f, Turned(spin0, m.Object("Tractor1/Spin").Placement.Rotation), 0.05f);
        // Turned takes the shorter way round, so a turn of 305 degrees would also read as 55 here.
        Assert.Equal(55f, Turned(wheel0, m.Object("Tractor1/Spin/Model/WheelRL").Placement.LocalRotation), 0.5f);
        Assert.Equal(335f, steer, 0.05f);
        Assert.NotNull(m.Object("Tractor1/Spin/Model/SteeringWheel").Get<Furrow.Game.Vehicle.SteeringWheelRotation>());
        m.Click("Canvas/Tractors/BackVechile");
        Assert.False(m.Active("Tractor1"));
        Assert.False(m.Object("Tractor1/Spin/Model").ActiveSelf);
    }

    [Fact]
    public void The_duster_orbits_the_barn_and_the_effects_button_opens_the_viewer_whose_back_button_returns()
    {
        using var m = new MenuDriver();
        Vector3 barn = m.Object("Farm/Barn").Placement.Position;
        Vector3 p0 = m.Object("Duster").Placement.Position - barn;
        m.Game.Frames(60);
        Vector3 p1 = m.Object("Duster").Placement.Position - barn;
        // Dropping Y leaves the angle seen from above; 30 degrees in 60 frames is half a degree a
        // frame.
        float turned = MathF.Acos(Vector3.Dot(Vector3.Normalize(new Vector3(p0.X, 0, p0.Z)), Vector3.Normalize(new Vector3(p1.X, 0, p1.Z)))) * Angles.ToDegrees;
        Assert.Equal(30f, turned, 0.1f);
        m.Click("Canvas/Main/Effects");
        m.Game.Frames(1);
        Assert.Equal("Effects", m.Runtime.Scenes.CurrentName);
        Assert.NotNull(m.Runtime.FindPath("Viewer")!.Get<EffectDemo>()!.m_NowShowEffect);
        m.Click("Canvas/Back");
        m.Game.Frames(1);
        Assert.Equal("Main", m.Runtime.Scenes.CurrentName);
    }
}
