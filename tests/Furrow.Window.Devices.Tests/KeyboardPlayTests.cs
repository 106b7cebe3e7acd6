using Furrow.Engine.Core;
using Furrow.Engine.UI;
using Furrow.Engine.Vehicles;
using Furrow.Testing;
using Furrow.Testing.Window;
using Xunit.Abstractions;
using Furrow.Game.Level;

namespace Furrow.Window.Devices.Tests;

/// <summary>
/// Level 0 played with the keyboard only, keys sent from the display: Enter from the menu to the level, the
/// autopilot's driving turned into arrow keys, a pause with Escape and back, the win panel with its time and medal,
/// and the level card that shows them afterwards.
/// </summary>
public sealed class KeyboardPlayTests(ITestOutputHelper output)
{
    private const ulong Return = 0xff0d, Escape = 0xff1b, Left = 0xff51, Up = 0xff52, Right = 0xff53, Down = 0xff54, Space = 0x20;

    [WindowFact]
    public void Level_0_from_the_menu_to_the_medal_with_the_keyboard_only()
    {
        Skip.If(!FakeDevices.TryOpen(out FakeDevices? devices), "the display has no X test extension");
        FakeDevices x = devices!;
        // The keys come from the display, so the window is on show and reads its devices in every frame; it draws
        // only the moments pictured.
        using var game = WindowHost.Game(GetType(), new WindowOptions { Hidden = false, RealDevices = true });
        Runtime runtime = game.Runtime;
        TestHost host = game.Host;
        var held = new HashSet<ulong>();
        void Tap(ulong key)
        {
            x.Key(key, down: true);
            host.Frames(2);
            x.Key(key, down: false);
            host.Frames(2);
        }
        void Hold(ulong key, bool down)
        {
            if (down ? held.Add(key) : held.Remove(key))
            {
                x.Key(key, down);
            }
        }
        void CloseAdvert()
        {
            if (runtime.Ads.Overlay is not null)
            {
                Tap(Escape);
            }
            Assert.Null(runtime.Ads.Overlay);
        }
        string Shoot(string name) => game.Shot(name);

        Assert.True(runtime.Scenes.LoadNow("Loading"));
        game.Backend.DrawNext(3);
        host.Frames(3);
        Assert.True(x.FocusWindowOf(Environment.ProcessId, 1280, 720), "the game's window is not on the display");
        host.UntilReal(() => runtime.Scenes.CurrentName == "main", 6, "the menu opens");
        host.RealSeconds(0.5);
        Assert.Same(runtime.FindPath("Canvas/Main/Play")!.Get<Button>(), runtime.Interface.Focused);
        Tap(Return);
        Assert.True(runtime.FindPath("Canvas/Mission")!.ActiveInTree);
        Tap(Return);
        Assert.True(runtime.FindPath("Canvas/Levels")!.ActiveInTree);
        Tap(Return);
        Assert.True(runtime.FindPath("Canvas/Tractors")!.ActiveInTree);
        Tap(Return);
        host.UntilReal(() => runtime.Scenes.CurrentName == "Gameplay", 8, "the level loads");
        host.RealSeconds(0.3);
        CloseAdvert();
        host.Frames(2);
        Assert.True(runtime.FindPath("Canvas/InstructionPanel")!.ActiveInTree);
        Tap(Return);
        Assert.False(runtime.FindPath("Canvas/InstructionPanel")!.ActiveInTree, "Enter did not press Go");

        // The autopilot decides; only keys reach the tractor (held for a share of the frames that matches its input).
        var pilot = new Autopilot(runtime);
        LevelController level = pilot.Controller;
        var driver = level.Object.Get<VehicleDriver>()!;
        SceneObject win = runtime.FindPath("Canvas/WinPanel")!;
        SceneObject lose = runtime.FindPath("Canvas/LosePanel")!;
        float steerShare = 0f, throttleShare = 0f;
        bool paused = false;
        double start = runtime.Time.Now;
        while (!win.ActiveSelf && !lose.ActiveSelf && runtime.Time.Now - start < level.SetLevelTime[0] + 15 && game.Backend.IsOpen)
        {
            pilot.Steer();
            VehicleInput want = driver.ExternalInput!;
            driver.ExternalInput = null;
            steerShare += MathF.Abs(want.Steer);
            bool steer = steerShare >= 1f;
            if (steer)
            {
                steerShare -= 1f;
            }
            Hold(Right, steer && want.Steer > 0f);
            Hold(Left, steer && want.Steer < 0f);
            throttleShare += MathF.Abs(want.Throttle);
            bool pedal = throttleShare >= 1f;
            if (pedal)
            {
                throttleShare -= 1f;
            }
            Hold(Up, pedal && want.Throttle > 0f);
            Hold(Down, pedal && want.Throttle < 0f);
            Hold(Space, want.Handbrake);
            host.Frames(1);
            if (!paused && runtime.Time.Now - start > 6)
            {
                paused = true;
                foreach (ulong k in held.ToArray())
                {
                    Hold(k, false);
                }
                Tap(Escape);
                Assert.True(runtime.FindPath("Canvas/PausePanel")!.ActiveInTree, "Escape did not pause");
                CloseAdvert();
                Assert.True(runtime.Time.Scale < 0.01f);
                Shoot("k1-paused.png");
                Tap(Escape);
                Assert.False(runtime.FindPath("Canvas/PausePanel")!.ActiveInTree, "Escape did not resume");
                Assert.Equal(1f, runtime.Time.Scale);
                Shoot("k2-driving.png");
            }
        }
        foreach (ulong k in held.ToArray())
        {
            Hold(k, false);
        }
        output.WriteLine($"level 0 after {runtime.Time.Now - start:0.0} s of game time (countdown {level.SetLevelTime[0]} s)");
        Assert.True(win.ActiveSelf, "not won; log: " + string.Join(" | ", runtime.Log.Lines.TakeLast(10)));
        host.RealSeconds(1.0);
        CloseAdvert();
        host.Frames(3);
        string time = runtime.FindPath("Canvas/WinPanel/Time")!.Get<TextLabel>()!.Text;
        string medal = runtime.FindPath("Canvas/WinPanel/MedalName")!.Get<TextLabel>()!.Text;
        output.WriteLine($"win panel: {time}, {medal}, {runtime.FindPath("Canvas/WinPanel/Best")!.Get<TextLabel>()!.Text}");
        Assert.StartsWith("TIME ", time, StringComparison.Ordinal);
        Assert.EndsWith(" MEDAL", medal, StringComparison.Ordinal);
        Assert.NotNull(runtime.FindPath("Canvas/WinPanel/Badge/Art")!.Get<ImageWidget>()!.Texture);
        Shoot("k3-win.png");

        // Next has the focus: Enter goes on to the menu, where the first card shows the time and the medal.
        Tap(Return);
        host.UntilReal(() => runtime.Scenes.CurrentName == "Main", 8, "the menu comes back");
        host.RealSeconds(0.3);
        Tap(Return);
        Tap(Return);
        Assert.True(runtime.FindPath("Canvas/Levels")!.ActiveInTree);
        host.Frames(3);
        // The best time, and under it how far it is from the next medal on level 0's 38 s.
        float best = Furrow.Game.Progress.BestTimes.Of(runtime).Best(0, 0)!.Value;
        Assert.Equal("BEST " + time["TIME ".Length..] + "\n" + Furrow.Game.Progress.MedalRules.ToNextMedal(best, 38f), runtime.FindPath("Canvas/Levels/Page1/Level0/Record")!.Get<TextLabel>()!.Text);
        Assert.True(runtime.FindPath("Canvas/Levels/Page1/Level0/Medal")!.ActiveInTree);
        Shoot("k4-levels-after.png");
        Assert.DoesNotContain(runtime.Log.Lines, l => l.StartsWith("error", StringComparison.Ordinal));
    }
}
