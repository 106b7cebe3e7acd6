using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Rendering;
using Furrow.Engine.UI;
using Furrow.Testing;
using Furrow.Testing.Window;
using RL = Raylib_cs.Raylib;
using Furrow.Game.Vehicle;

namespace Furrow.Window.Devices.Tests;

/// <summary>
/// Clicks on the display (faked through the X test extension) whose press and release reach the game between the
/// same two frames, as a quick click or a touchpad tap does, still count: the menu's Play opens the mission panel,
/// and a right click picks a vehicle in the proving ground. A slow click still counts exactly once.
/// </summary>
public sealed class QuickClickTests(SharedWindow window) : IClassFixture<SharedWindow>
{
    private const int Width = 1280;
    private const int Height = 720;

    [WindowTheory]
    [InlineData("quick")]
    [InlineData("slow")]
    [InlineData("quick, left-handed")]
    public void A_click_on_Play_opens_the_mission_panel_once(string click)
    {
        using var game = Game.Open(window, "Loading");
        TestHost host = game.Host;
        Runtime runtime = game.Runtime;
        host.UntilReal(() => runtime.Scenes.CurrentName == "main", 8, "the menu did not open");
        host.RealSeconds(0.3);
        Button play = runtime.FindPath("Canvas/Main/Play")!.Get<Button>()!;
        Assert.True(play.IsLaidOut && play.CanPress, "Play is not on screen");
        game.MoveTo(play.Rect.Center);
        int before = play.PressCount;

        if (click == "quick")
        {
            game.Devices.QuickClick(1);
        }
        else if (click == "quick, left-handed")
        {
            // The display swaps the buttons for a left-handed player: the mouse's right button is the game's left.
            game.Devices.SetLeftHanded(true);
            try
            {
                host.Frames(2);
                game.Devices.QuickClick(3);
                host.Frames(1);
            }
            finally
            {
                game.Devices.SetLeftHanded(false);
            }
        }
        else
        {
            game.Devices.Button(1, down: true);
            host.Frames(3);
            Assert.True(runtime.Input.IsMouseHeld(0));
            game.Devices.Button(1, down: false);
        }
        host.Frames(3);

        Assert.Equal(before + 1, play.PressCount);
        Assert.True(runtime.FindPath("Canvas/Mission") is { ActiveInTree: true }, "the mission panel did not open");
        Assert.False(runtime.Input.IsMouseHeld(0));
        game.Window.Shot($"play-{click.Replace(", ", "-", StringComparison.Ordinal)}.png");
    }

    [WindowFact]
    public void Quick_clicks_in_a_row_each_count_once()
    {
        using var game = Game.Open(window, "Loading");
        TestHost host = game.Host;
        Runtime runtime = game.Runtime;
        host.UntilReal(() => runtime.Scenes.CurrentName == "main", 8, "the menu did not open");
        host.RealSeconds(0.3);
        Button play = runtime.FindPath("Canvas/Main/Play")!.Get<Button>()!;
        Button back = runtime.FindPath("Canvas/Mission/Card/Back")!.Get<Button>()!;
        for (int round = 0; round < 8; round++)
        {
            Button b = round % 2 == 0 ? play : back;
            host.Frames(2);
            Assert.True(b.IsLaidOut && b.CanPress, $"round {round}: {b.Object.Name} is not on screen");
            game.MoveTo(b.Rect.Center);
            game.Devices.QuickClick(1);
            host.Frames(2);
        }
        Assert.Equal((4, 4), (play.PressCount, back.PressCount));
        Assert.True(runtime.FindPath("Canvas/Main") is { ActiveInTree: true }, "not back on the main panel");
    }

    [WindowFact]
    public void A_quick_right_click_on_the_truck_picks_it_in_the_proving_ground()
    {
        using var game = Game.Open(window, "Proving");
        TestHost host = game.Host;
        Runtime runtime = game.Runtime;
        SceneObject truck = runtime.FindPath("Vehicles/Truck")!;
        CameraDefault orbit = runtime.FindPath("Main Camera")!.Get<CameraDefault>()!;
        Camera cam = orbit.Object.Get<Camera>()!;
        SceneObject pickup = orbit.TargetLookAt!;
        host.RealSeconds(1.0);
        // The view starts close on the pickup; the wheel (buttons 4 to 7 on the display, quick as they come) backs it
        // out until the truck is in the picture too, and picks nothing. Each notch backs out from where the easing
        // view is at the time, so how far twenty notches reach depends on the frame rate: it turns on until the
        // truck is inside the window.
        Vector2 Truck() => ScreenPoints.Of(cam, truck.Placement.TransformPoint(new Vector3(0, 2f, 1.5f)), runtime.Input.ScreenSize);
        static bool Inside(Vector2 p) => p.X > 8 && p.X < Width - 8 && p.Y > 8 && p.Y < Height - 8;
        game.MoveTo(new Vector2(Width / 2, Height / 2));
        for (int i = 0; i < 80 && (i < 20 || !Inside(Truck())); i++)
        {
            game.Devices.QuickClick(5);
            host.Frames(3);
        }
        host.RealSeconds(1.0);
        Assert.Same(pickup, orbit.TargetLookAt);
        Assert.True(orbit.Distance > 15f, $"the wheel left the view at {orbit.Distance} m");
        Assert.True(Inside(Truck()), $"the truck is at {Truck()} on the screen");
        game.MoveTo(Truck());

        game.Devices.QuickClick(3);
        host.Frames(3);

        Assert.Same(truck, orbit.TargetLookAt);
        host.RealSeconds(0.7);
        game.Window.Shot("proving-truck-picked.png");
    }

    /// <summary>The real game in a shown window that has the display's keyboard and pointer.</summary>
    private sealed class Game : IDisposable
    {
        private Game(WindowHost window, FakeDevices devices)
        {
            Window = window;
            Devices = devices;
        }

        public WindowHost Window { get; }

        public Runtime Runtime => Window.Runtime;

        public FakeDevices Devices { get; }

        public TestHost Host => Window.Host;

        public static Game Open(SharedWindow shared, string scene)
        {
            Skip.If(!FakeDevices.TryOpen(out FakeDevices? devices), "the display has no X test extension");
            var game = new Game(WindowHost.Game(typeof(QuickClickTests), new WindowOptions { Width = Width, Height = Height, Hidden = false, RealDevices = true, Shared = shared }), devices!);
            game.Host.LoadScene(scene);
            game.Window.Backend.DrawNext(12);
            game.Host.RealSeconds(0.2);
            Assert.True(devices!.FocusWindowOf(Environment.ProcessId, Width, Height), "the game's window is not on the display");
            return game;
        }

        /// <summary>Puts the display's pointer on a point of the window and lets the game see it there.</summary>
        public void MoveTo(Vector2 at)
        {
            Vector2 origin = RL.GetWindowPosition();
            Devices.MovePointer((int)(origin.X + at.X), (int)(origin.Y + at.Y));
            Host.Frames(3);
            Assert.True(Vector2.Distance(Runtime.Input.PointerPosition, at) < 3f, $"pointer at {Runtime.Input.PointerPosition}, not {at}");
        }

        public void Dispose() => Window.Dispose();
    }
}
