/*
 * Covers what the vehicle system shares with the rest of the runtime: its current driver, the
 * fixed steps that read pedals and keys, and the arrow keys that driving and the interface both
 * want. DriveFixture provides a runtime with a tractor and driver, and TestHost.Engine one
 * without. Input is set on the runtime first and takes effect in the next RunFrame, so each check
 * follows a frame.
 */
using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Input;
using Furrow.Engine.Tests.Behavior;
using Furrow.Engine.Tests.Behavior.Vehicles;
using Furrow.Engine.Vehicles;
using Furrow.Testing;

namespace Furrow.Engine.Tests.Regression.Vehicles;

public class VehicleSystemRegressionTests
{
    private const string Pedals = """
        { "name": "Pedals", "components": [ { "type": "MobileControls" } ] },
        """;

    /// <summary>
    /// A sits above B, at offsets -100 and 100, so Down moves the focus from A to B and Up moves it
    /// back.
    /// </summary>
    private const string Menu = """
        { "name": "Canvas", "components": [ { "type": "Canvas" } ], "children": [
          { "name": "A", "components": [ { "type": "UiRect", "Offset": [0, -100], "Size": [200, 60] }, { "type": "Button" } ] },
          { "name": "B", "components": [ { "type": "UiRect", "Offset": [0, 100], "Size": [200, 60] }, { "type": "Button" } ] }
        ] },
        """;

    [Fact]
    public void A_disposed_runtime_hands_neither_its_driver_nor_its_objects_on_to_the_next_runtime()
    {
        // Declared outside the using block so the old objects can still be examined after their
        // runtime is disposed.
        SceneObject oldTractor;
        VehicleDriver oldDriver;
        using (var first = new DriveFixture())
        {
            // One frame has to run for the driver to become Current. Without this check the null
            // at the end would prove nothing.
            first.Runtime.RunFrame(DriveFixture.Frame);
            Assert.Same(first.Driver, VehicleSystem.Of(first.Runtime).Current);
            oldTractor = first.Tractor;
            oldDriver = first.Driver;
        }
        Assert.True(oldTractor.IsDestroyed);
        Assert.True(oldDriver.IsDestroyed);
        Assert.False(oldDriver.IsLive);

        using var second = TestHost.Engine();
        second.Load("""{ "objects": [ { "name": "Nothing" } ] }""");
        second.Frames(1);
        // The second scene has no vehicle, so a driver found here could only have come from the
        // disposed runtime.
        Assert.Null(VehicleSystem.Of(second.Runtime).Current);
        Assert.False(second.Runtime.Interface.DrivingOwnsArrowKeys);
    }

    [Fact]
    public void Dispose_destroys_every_object_kept_alive_ones_too_and_tells_their_components()
    {
        // There is no using here because the test calls Dispose itself and then inspects the
        // runtime.
        var t = TestHost.Engine();
        // The journal is static and outlives a runtime, so an old "r:destroyed" entry could
        // satisfy the last assertion.
        Recorder.Journal.Clear();
        t.Load("""{ "objects": [ { "name": "Keep", "components": [ { "type": "Keeper" } ] }, { "name": "R", "components": [ { "type": "Recorder", "Label": "r" } ] } ] }""");
        t.Frames(1);
        SceneObject keep = t.Runtime.FindPath("Keep")!;
        t.Dispose();
        Assert.True(keep.IsDestroyed);
        Assert.Empty(t.Runtime.Roots);
        Assert.Contains("r:destroyed", Recorder.Journal);
    }

    [Fact]
    public void On_screen_pedals_act_in_the_same_fixed_steps_as_keys()
    {
        using var d = new DriveFixture(Pedals);
        // With no external input set, the throttle follows the runtime's own pointer and keys,
        // which are what this test drives.
        d.Driver.ExternalInput = null;
        VehicleSettings.Shared.MobileControlMode = 0;
        d.Runtime.RunFrame(DriveFixture.Frame);

        // The accelerate pedal sits at the bottom right of the 1280 x 720 reference screen.
        d.Runtime.Input.PointerPosition = new Vector2(1180f, 610f);
        d.Runtime.Input.SetMouseButton(0, true);
        d.Runtime.RunFrame(0.02f);
        // The pedal must give full throttle within the first 0.02 s frame and none in the frame
        // after release. The key below only has to give some throttle in its first frame.
        Assert.Equal(1f, d.Driver.Throttle);
        d.Runtime.Input.SetMouseButton(0, false);
        d.Runtime.RunFrame(0.02f);
        Assert.Equal(0f, d.Driver.Throttle);

        d.Runtime.Input.SetKey(Key.Up, true);
        d.Runtime.RunFrame(0.02f);
        Assert.True(d.Driver.Throttle > 0f);
    }

    [Fact]
    public void While_driving_owns_the_arrows_they_steer_and_once_the_game_stops_they_move_the_focus()
    {
        using var d = new DriveFixture(Menu);
        d.Driver.ExternalInput = null;
        d.Runtime.RunFrame(DriveFixture.Frame);
        Tap(d.Runtime, Key.Down);
        Assert.True(d.Runtime.Interface.DrivingOwnsArrowKeys);
        Assert.Null(d.Runtime.Interface.Focused);

        // Paused (or a level's end panel): time all but stops, and the arrows belong to the panel.
        d.Runtime.Time.Scale = 0.0001f;
        // Nothing has the focus yet, so the first Down picks A and the second moves on to B.
        Tap(d.Runtime, Key.Down);
        Assert.False(d.Runtime.Interface.DrivingOwnsArrowKeys);
        Assert.Same(d.Runtime.FindPath("Canvas/A"), d.Runtime.Interface.Focused?.Object);
        Tap(d.Runtime, Key.Down);
        Assert.Same(d.Runtime.FindPath("Canvas/B"), d.Runtime.Interface.Focused?.Object);

        // Back to driving: a button that has the focus keeps taking the arrows; without a driver they navigate.
        d.Runtime.Time.Scale = 1f;
        // B still has the focus from the pause, so Up reaches A even though time runs normally
        // again.
        Tap(d.Runtime, Key.Up);
        Assert.Same(d.Runtime.FindPath("Canvas/A"), d.Runtime.Interface.Focused?.Object);
        d.Tractor.SetActive(false);
        // Clearing the focus first means that a focused button afterwards can only come from the
        // Down tap.
        d.Runtime.Interface.Focus(null);
        Tap(d.Runtime, Key.Down);
        Assert.False(d.Runtime.Interface.DrivingOwnsArrowKeys);
        Assert.NotNull(d.Runtime.Interface.Focused);
    }

    /// <summary>
    /// Runs one frame with the key down and one with it up. The second frame matters when the same
    /// key is tapped twice, because each tap must begin as a new press.
    /// </summary>
    private static void Tap(Runtime rt, Key k)
    {
        rt.Input.SetKey(k, true);
        rt.RunFrame(DriveFixture.Frame);
        rt.Input.SetKey(k, false);
        rt.RunFrame(DriveFixture.Frame);
    }
}
