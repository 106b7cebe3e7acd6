using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Input;
using Furrow.Testing;
using Furrow.Testing.Window;
using RL = Raylib_cs.Raylib;

namespace Furrow.Window.Devices.Tests;

/// <summary>
/// Keys and mouse buttons pressed on the display (faked through the X test extension, as a player's devices would
/// send them) reach the game in the frame after, held and then let go, with the pointer where it is on the window.
/// No window manager runs, so the test raises the game's window and gives it the keyboard itself, as one would.
/// </summary>
public sealed class DeviceInputTests(SharedWindow window) : IClassFixture<SharedWindow>
{
    // On show (only a shown window takes the keyboard), reading the display's devices, every frame drawn.
    private WindowOptions Shown => new() { Width = 640, Height = 360, Hidden = false, RealDevices = true, FastForward = false, Shared = window };

    [WindowFact]
    public void Keys_and_clicks_from_the_display_reach_the_game()
    {
        Skip.If(!FakeDevices.TryOpen(out FakeDevices? devices), "the display has no X test extension");
        FakeDevices x = devices!;
        using var game = WindowHost.Scene(GetType(), "Input", """{"objects": [{"name": "Camera", "components": [{"type": "Camera"}]}]}""", Shown);
        TestHost host = game.Host;
        InputState input = game.Runtime.Input;
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                host.Frames(1);
            }
        }

        Frames(3);
        Vector2 at = RL.GetWindowPosition();
        Assert.True(x.FocusWindowOf(Environment.ProcessId, 640, 360), "the game's window is not on the display");
        Frames(3);
        x.MovePointer((int)at.X + 200, (int)at.Y + 150);
        Frames(3);
        Assert.True(input.PointerPosition.X is > 195 and < 205 && input.PointerPosition.Y is > 145 and < 155, $"pointer at {input.PointerPosition}");

        x.Key(0x77, down: true); // w
        Frames(2);
        Assert.True(input.IsHeld(Key.W));
        x.Key(0x77, down: false);
        Frames(2);
        Assert.False(input.IsHeld(Key.W));

        x.Button(1, down: true);
        Frames(2);
        Assert.True(input.IsMouseHeld(0));
        x.Button(1, down: false);
        Frames(2);
        Assert.False(input.IsMouseHeld(0));
    }

    [WindowFact]
    public void A_key_tapped_between_two_frames_counts()
    {
        Skip.If(!FakeDevices.TryOpen(out FakeDevices? devices), "the display has no X test extension");
        FakeDevices x = devices!;
        using var game = WindowHost.Scene(GetType(), "Taps", """
            {"objects": [{"name": "Camera", "components": [{"type": "Camera"}]},
              {"name": "Canvas", "components": [{"type": "Canvas"}], "children": [
                {"name": "Ok", "components": [{"type": "UiRect", "AnchorMin": [0.5, 0.5], "AnchorMax": [0.5, 0.5], "Size": [200, 60]},
                  {"type": "Panel"}, {"type": "Button"}]}]}]}
            """, Shown);
        Runtime runtime = game.Runtime;
        TestHost host = game.Host;
        for (int i = 0; i < 3; i++)
        {
            host.Frames(1);
        }
        Assert.True(x.FocusWindowOf(Environment.ProcessId, 640, 360), "the game's window is not on the display");
        for (int i = 0; i < 3; i++)
        {
            host.Frames(1);
        }
        var ok = runtime.FindPath("Canvas/Ok")!.Get<Furrow.Engine.UI.Button>()!;

        // Down and up again within 6 ms, both between two frames: Tab still moves the focus, Enter still presses.
        void Tap(ulong keysym)
        {
            x.Key(keysym, down: true);
            Thread.Sleep(6);
            x.Key(keysym, down: false);
            Thread.Sleep(20);
            host.Frames(1);
            host.Frames(1);
        }

        Tap(0xff09); // Tab
        Assert.Same(ok, runtime.Interface.Focused);
        Tap(0xff0d); // Return
        Assert.Equal(1, ok.PressCount);
    }
}
