using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.UI;
using Furrow.Testing;
using Furrow.Testing.Window;
using Xunit.Abstractions;
using GameKey = Furrow.Engine.Input.Key;
using RL = Raylib_cs.Raylib;

namespace Furrow.Window.Devices.Tests;

/// <summary>
/// A round of the real game in a real window, played with the display's pointer only, then with its keyboard only
/// (events faked through the X test extension, as a player's devices would send them): the menu, level 0, pause,
/// restart, pause again, back to the menu. Every step is checked by what it does.
/// </summary>
public sealed class RoundByHandTests(ITestOutputHelper output, SharedWindow window) : IClassFixture<SharedWindow>
{
    private const int Width = 1280;
    private const int Height = 720;
    private const ulong Tab = 0xff09;
    private const ulong Return = 0xff0d;
    private const ulong Escape = 0xff1b;

    [WindowTheory]
    [InlineData("pointer")]
    [InlineData("keyboard")]
    public void A_round_from_the_menu_through_level_0_pause_restart_pause_and_back(string hands)
    {
        Skip.If(!FakeDevices.TryOpen(out FakeDevices? devices), "the display has no X test extension");
        FakeDevices x = devices!;
        // The display's pointer and keyboard work the game, so the window is on show and reads them in every frame.
        using var game = WindowHost.Game(GetType(), new WindowOptions { Width = Width, Height = Height, Hidden = false, RealDevices = true, Shared = window });
        Runtime runtime = game.Runtime;
        TestHost host = game.Host;
        var hand = new Hand(host, x, hands == "pointer");

        Assert.True(runtime.Scenes.LoadNow("Loading"));
        game.Backend.DrawNext(12);
        host.RealSeconds(0.2);
        Assert.True(x.FocusWindowOf(Environment.ProcessId, Width, Height), "the game's window is not on the display");
        host.UntilReal(() => runtime.Scenes.CurrentName == "main", 8, "the menu did not open");
        host.RealSeconds(0.3);

        hand.Press("Canvas/Main/Play");
        Assert.True(Active(runtime, "Canvas/Mission"));
        hand.Press("Canvas/Mission/Card/Continue");
        Assert.True(Active(runtime, "Canvas/Levels"));
        hand.Press("Canvas/Levels/Page1/Level0");
        Assert.True(Active(runtime, "Canvas/Tractors"));
        hand.Press("Canvas/Tractors/Start");
        host.UntilReal(() => runtime.Scenes.CurrentName == "Gameplay", 10, "the level did not load");
        hand.CloseAdvert();

        for (int round = 0; round < 2; round++)
        {
            Assert.True(Active(runtime, "Canvas/InstructionPanel"), "no instructions");
            hand.Press("Canvas/InstructionPanel/Go");
            Assert.False(Active(runtime, "Canvas/InstructionPanel"));
            host.RealSeconds(0.5);
            hand.Press("Canvas/Hud/Controls/Pause");
            hand.CloseAdvert();
            Assert.True(Active(runtime, "Canvas/PausePanel"), "not paused");
            Assert.True(runtime.Time.Scale < 0.01f);
            game.Shot($"{hands}-pause-{round}.png");
            SceneObject panel = runtime.FindPath("Canvas/PausePanel")!;
            if (round == 0)
            {
                hand.Press("Canvas/PausePanel/Restart");
                host.UntilReal(() => panel.IsDestroyed && runtime.FindPath("Canvas/InstructionPanel") is { ActiveInTree: true }, 5, "not restarted");
                Assert.Equal("Gameplay", runtime.Scenes.CurrentName);
                host.RealSeconds(0.3);
            }
            else
            {
                hand.Press("Canvas/PausePanel/Menu");
                host.UntilReal(() => runtime.Scenes.CurrentName == "Main", 5, "not back in the menu");
            }
        }
        host.RealSeconds(0.5);
        Assert.True(Active(runtime, "Canvas/Main"));
        game.Shot($"{hands}-menu-again.png");
        Assert.DoesNotContain(runtime.Log.Lines, l => l.StartsWith("error", StringComparison.Ordinal));
        output.WriteLine($"{hands}: {hand.Actions} presses; {game.FrameCounts}");
    }

    private static bool Active(Runtime runtime, string path) => runtime.FindPath(path) is { ActiveInTree: true };

    /// <summary>Works the game with the pointer or with the keyboard only, through the display.</summary>
    private sealed class Hand(TestHost host, FakeDevices x, bool pointer)
    {
        public int Actions { get; private set; }

        private Runtime Runtime => host.Runtime;

        private void Frames(int n) => host.Frames(n);

        private void Key(ulong keysym, GameKey key)
        {
            x.Key(keysym, down: true);
            Seen(() => Runtime.Input.IsHeld(key), $"{key} down");
            x.Key(keysym, down: false);
            Seen(() => !Runtime.Input.IsHeld(key), $"{key} up");
            Actions++;
        }

        // The display hands a faked event to the game's connection in its own time, which under load can be later
        // than the next frames stepped without drawing: step until the game's input shows it (a few frames at least,
        // as a player's press lasts).
        private void Seen(Func<bool> seen, string what)
        {
            Frames(2);
            for (int frames = 0; !seen(); frames++)
            {
                Assert.True(frames < 240, $"the game never saw {what}");
                Frames(1);
            }
        }

        private void Click(Vector2 at)
        {
            Vector2 origin = RL.GetWindowPosition();
            x.MovePointer((int)(origin.X + at.X), (int)(origin.Y + at.Y));
            Seen(() => Vector2.Distance(Runtime.Input.PointerPosition, new Vector2((int)at.X, (int)at.Y)) < 1.5f, "the pointer's move");
            x.Button(1, down: true);
            Seen(() => Runtime.Input.IsMouseHeld(0), "the button down");
            x.Button(1, down: false);
            Seen(() => !Runtime.Input.IsMouseHeld(0), "the button up");
            Actions++;
        }

        /// <summary>Presses the button at the path: clicked in its middle, or reached with Tab and pressed with Enter.</summary>
        public void Press(string path)
        {
            Frames(1);
            Button b = Runtime.FindPath(path)?.Get<Button>() ?? throw new InvalidOperationException($"no button at {path}");
            Assert.True(b.IsLaidOut && b.CanPress, $"{path} is not on screen");
            int before = b.PressCount;
            if (pointer)
            {
                Click(b.Rect.Center);
            }
            else
            {
                for (int tries = 0; Runtime.Interface.Focused != b; tries++)
                {
                    Assert.True(tries < 30, $"Tab never reached {path}");
                    Key(Tab, GameKey.Tab);
                }
                Key(Return, GameKey.Enter);
            }
            Assert.Equal(before + 1, b.PressCount);
        }

        /// <summary>An interstitial over the game (it may take a moment to come up) is closed as the player would.</summary>
        public void CloseAdvert()
        {
            try
            {
                host.UntilReal(() => Runtime.Ads.Overlay is not null, 0.6, "an advert");
            }
            catch (StepLimitException)
            {
                return;
            }
            if (Runtime.Ads.Overlay is null)
            {
                return;
            }
            if (pointer)
            {
                Click(Runtime.Ads.CloseControl(Runtime.Input.ScreenSize.X).Center);
            }
            else
            {
                Key(Escape, GameKey.Escape);
            }
            Assert.True(Runtime.Ads.Overlay is null, "the advert did not close");
        }
    }
}
