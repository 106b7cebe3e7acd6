/*
 * Drives the orbit camera and the face-target component in a three-object scene built from JSON,
 * with mouse input written straight into the runtime's input state. xUnit constructs the class
 * anew for each test, so each one starts from a freshly loaded scene that has already run one
 * frame. Input takes effect only when the host runs frames, so the tests set the pointer or wheel,
 * run a frame and then read the camera's fields.
 */
using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Testing;
using Furrow.Game.Vehicle;

namespace Furrow.Game.Tests.Vehicle;

/// <summary>The orbit camera and the face-target component in a small scene, moved by the mouse.</summary>
public sealed class OrbitCameraTests : IDisposable
{
    private const string Scene = """
        {"objects":[
          {"name":"Target","position":[0,1,0]},
          {"name":"Cam","position":[0,3,8],"components":[{"type":"Camera"},{"type":"CameraDefault","TargetLookAt":"Target"}]},
          {"name":"Watcher","position":[5,0,0],"components":[{"type":"CameraTarget","m_TargetOffset":"Target"}]}
        ]}
        """;

    private readonly TestHost _g = TestHost.Level(0.02f);

    public OrbitCameraTests()
    {
        _g.Load(Scene);
        _g.Frames(1);
    }

    private CameraDefault Cam => _g.Comp<CameraDefault>("Cam");

    public void Dispose() => _g.Dispose();

    /// <summary>
    /// Limits apply after whole turns come off: 725 loses two turns and gives 5, while 100 has none
    /// to lose and stops at 80. The last case uses limits wide enough to show that exactly -360 is
    /// kept, not turned into 0.
    /// </summary>
    [Theory]
    [InlineData(725f, -40f, 80f, 5f)]
    [InlineData(100f, -40f, 80f, 80f)]
    [InlineData(-725f, -40f, 80f, -5f)]
    [InlineData(30f, -40f, 80f, 30f)]
    [InlineData(-360f, -400f, 400f, -360f)]
    public void ClampAngle_takes_off_whole_turns_then_limits(float angle, float min, float max, float expected) =>
        Assert.Equal(expected, CameraDefault.ClampAngle(angle, min, max), 3);

    [Fact]
    public void A_distance_of_0_starts_at_3_and_Reset_returns_to_the_start_view()
    {
        CameraDefault c = Cam;
        // The camera object stands about 8.2 m from the target in the scene, so the 3 comes from
        // the start rule and not from its placement.
        Assert.Equal((3f, 3f, 3f, 0f, 10f), (c.Distance, c.startingDistance, c.desiredDistance, c.mouseX, c.mouseY));
        c.mouseX = 50f;
        c.mouseY = 60f;
        c.desiredDistance = 9f;
        c.Reset();
        Assert.Equal((3f, 3f, 0f, 10f), (c.Distance, c.desiredDistance, c.mouseX, c.mouseY));
    }

    [Fact]
    public void Dragging_up_lowers_the_pitch_within_its_limits_and_the_camera_settles_behind_and_above()
    {
        CameraDefault c = Cam;
        _g.Frames(120);
        Vector3 p = _g.Obj("Cam").Placement.Position;
        Assert.True(p.Y > 1f, "a positive pitch looks down from above");
        Assert.Equal(3f, Vector3.Distance(p, new Vector3(0, 1, 0)), 1);
        var input = _g.Runtime.Input;
        input.PointerPosition = new Vector2(600, 400);
        // The pointer rests here for a frame before the button goes down, so the drag measures 20
        // pixels and not the jump to this spot.
        _g.Frames(1);
        input.SetMouseButton(0, true);
        input.PointerPosition = new Vector2(600, 380);
        _g.Frames(1);
        // Screen Y grows downwards: 20 pixels up took the pitch from 10 to 0, half a degree a
        // pixel. The loops below move 1200 and 2400 pixels, far more than either limit needs.
        Assert.Equal(0f, c.mouseY, 3);
        for (int i = 0; i < 40; i++)
        {
            input.PointerPosition += new Vector2(0, -30);
            _g.Frames(1);
        }
        Assert.Equal(-40f, c.mouseY);
        for (int i = 0; i < 80; i++)
        {
            input.PointerPosition += new Vector2(0, 30);
            _g.Frames(1);
        }
        Assert.Equal(80f, c.mouseY);
        input.SetMouseButton(0, false);
        // The other object keeps facing the target.
        Vector3 w = _g.Obj("Watcher").Placement.Forward;
        Assert.True(Vector3.Dot(w, Vector3.Normalize(new Vector3(-5, 1, 0))) > 0.99f);
    }

    [Fact]
    public void The_wheel_zooms_from_the_current_radius_and_ignores_tiny_movements()
    {
        CameraDefault c = Cam;
        var input = _g.Runtime.Input;
        input.ScrollDelta = 0.1f;
        _g.Frames(1);
        Assert.Equal(3f, c.desiredDistance);
        c.Distance = 8f;
        c.desiredDistance = 8f;
        input.ScrollDelta = -2f;
        _g.Frames(1);
        // Two notches back add 1 m to the radius of 8. The 40-notch turns that follow overshoot
        // and show the limits of 10 and 3.
        Assert.Equal(9f, c.desiredDistance, 3);
        input.ScrollDelta = -40f;
        _g.Frames(1);
        Assert.Equal(10f, c.desiredDistance);
        input.ScrollDelta = 40f;
        _g.Frames(1);
        Assert.Equal(3f, c.desiredDistance);
    }
}
