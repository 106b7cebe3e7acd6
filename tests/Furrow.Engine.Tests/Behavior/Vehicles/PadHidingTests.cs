using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Input;
using Furrow.Engine.Vehicles;
using Furrow.Testing;

namespace Furrow.Engine.Tests.Behavior.Vehicles;

/// <summary>The on-screen pads step aside while keys or a gamepad drive, in the drive test scene.</summary>
public sealed class PadHidingTests
{
    private static TestHost Load()
    {
        VehicleSettings.ResetForNewRun();
        TestHost host = TestHost.Engine();
        host.Runtime.Scenes.Register("DriveTest", "scenes/DriveTest.json");
        host.Runtime.Scenes.Load("DriveTest");
        host.Frames(2);
        return host;
    }

    [Fact]
    public void Keys_and_the_pad_hide_the_pads_and_the_pointer_brings_them_back()
    {
        using TestHost host = Load();
        Runtime rt = host.Runtime;
        var controls = rt.FindPath("Controls")!.Get<MobileControls>()!;
        var driver = rt.FindPath("Tractor")!.Get<VehicleDriver>()!;
        Assert.True(controls.PadsShown);
        host.Hold(Key.Up, 1);
        Assert.False(controls.PadsShown);
        Assert.True(driver.Placement.Position != Vector3.Zero);
        // Still hidden once the key is let go: nothing else was used.
        host.Frames(10);
        Assert.False(controls.PadsShown);
        rt.Input.PointerPosition += new Vector2(30f, 0f);
        host.Frames(1);
        Assert.True(controls.PadsShown);
        // The pad's stick hides them too, and a press on a pad brings them back and works it at once.
        rt.Input.PadConnected = true;
        rt.Input.PadStick = new Vector2(0.8f, 0f);
        host.Frames(3);
        Assert.False(controls.PadsShown);
        rt.Input.PadStick = Vector2.Zero;
        VehicleSettings.Shared.MobileControlMode = 0;
        rt.Input.PointerPosition = new Vector2(1200f, 640f);
        rt.Input.SetMouseButton(0, true);
        host.Frames(1);
        Assert.True(controls.PadsShown);
        Assert.Equal(1f, driver.ScreenInput.Throttle);
        rt.Input.SetMouseButton(0, false);
        host.Frames(1);
    }
}
