/*
 * Walks the options screen through a real window at three window and text sizes, first over the
 * menu and then over a paused level, and saves a picture of each step. Presses go through a
 * wrapper around the window backend, which puts the scripted pointer into the runtime's input once
 * each frame has begun. Each picture also has its text measured for labels that overflow or
 * collide. Those findings gather in a list that is asserted only at the end, so one failure
 * reports them for the whole walk.
 */
using Furrow.Engine.Core;
using Furrow.Engine.Hosting;
using Furrow.Engine.Raylib;
using Furrow.Engine.UI;
using Furrow.Engine.Vehicles;
using Furrow.Game.Options;
using Furrow.Game.Progress;
using Furrow.Testing;

namespace Furrow.Window.Tests;

/// <summary>The options screen in a real window: every page over the menu, and a level paused behind it.</summary>
public class OptionsScreenshotTests
{
    private static string ShotFolder => Environment.GetEnvironmentVariable("FURROW_SHOTS") ?? Path.Combine(Path.GetTempPath(), "furrow-options-shots");

    /// <summary>
    /// The order matters: each index must equal the screen's page number, and each name is also the
    /// tab's path and part of a picture's name.
    /// </summary>
    private static readonly string[] Tabs = ["Sound", "Controls", "Driving", "Picture", "Interface"];

    [SkippableTheory]
    [InlineData(1280, 720, 100)]
    [InlineData(800, 500, 150)]
    [InlineData(1920, 1080, 150)]
    public void Every_page_draws_over_the_menu_and_over_a_paused_level(int width, int height, int textSize)
    {
        string? why = DisplayCheck.WhyNoDisplay();
        Skip.If(why is not null, why);
        Directory.CreateDirectory(ShotFolder);
        // A fresh folder for each case keeps the settings written by one size out of the next.
        string data = Directory.CreateTempSubdirectory("furrow-options-").FullName;
        VehicleSettings.ResetForNewRun();
        var settings = WindowSettings.Load(data);
        (settings.Width, settings.Height, settings.Hidden) = (width, height, true);
        using var real = new RaylibBackend(settings);
        var window = new ScriptedPointer(real);
        using Runtime runtime = GameComposition.CreateRuntime(data, logToStandardOutput: false, deterministicAdverts: true);
        var host = TestHost.Over(runtime, window);
        // Lays the interface out first so the button's rectangle is current, then holds the
        // pointer on its centre for one frame and releases it in the next. The result is whether
        // the button counted a press, so a covered or dead button gives false.
        bool Click(string path)
        {
            runtime.Interface.Layout();
            Button b = host.Comp<Button>(path);
            int before = b.PressCount;
            (window.Pointer, window.Held) = (b.Rect.Center, true);
            host.Frames(1);
            window.Held = false;
            host.Frames(1);
            return b.PressCount > before;
        }
        SettingKeys.TextSize.Write(runtime, textSize);
        // Keeps the three cases from overwriting each other's pictures, as in
        // "menu-0-sound-1280x720-100.png".
        string tag = $"{width}x{height}-{textSize}";

        // Into the menu the way the game comes: through the loading screen, which brings up the advert layer.
        host.LoadScene("Loading");
        host.Frames(1);
        host.LoadScene("main");
        host.RealSeconds(0.4);
        Assert.True(Click("Canvas/Main/Options"));
        host.RealSeconds(0.2);
        OptionsScreen screen = host.Comp<OptionsScreen>("Canvas/Options");
        Assert.True(screen.IsOpen);
        for (int page = 0; page < Tabs.Length; page++)
        {
            Assert.True(Click("Canvas/Options/Box/Tabs/" + Tabs[page]));
            host.RealSeconds(0.2);
            Assert.Equal(page, screen.Page);
            Shoot(window, $"menu-{page}-{Tabs[page].ToLowerInvariant()}-{tag}.png");
        }
        Assert.True(Click("Canvas/Options/Box/Back"));
        host.RealSeconds(0.2);
        Assert.False(screen.IsOpen);

        runtime.Settings.WriteInt("Level", 1);
        Assert.True(runtime.Scenes.LoadNow("Gameplay"));
        host.RealSeconds(0.3);
        Shoot(window, $"level-instructions-{tag}.png");
        runtime.FindPath("Relay")!.Get<Furrow.Game.Level.LevelRelay>()!.InstExit();
        host.RealSeconds(1.0);
        Shoot(window, $"level-hud-{tag}.png");
        host.Tap(Furrow.Engine.Input.Key.Escape);
        host.RealSeconds(0.3);
        // An overlay may be up by now; it is closed before the pause picture and the click on
        // Options.
        if (runtime.Ads.Overlay is not null)
        {
            runtime.Ads.Close();
        }
        host.RealSeconds(0.2);
        Shoot(window, $"level-pause-{tag}.png");
        Assert.True(Click("Canvas/PausePanel/Options"));
        host.RealSeconds(0.2);
        // Looked up again because `screen` was found in the menu scene, and Gameplay has been
        // loaded since.
        Assert.True(host.Comp<OptionsScreen>("Canvas/Options").IsOpen);
        Assert.True(Click("Canvas/Options/Box/Tabs/Controls"));
        host.RealSeconds(0.2);
        Shoot(window, $"level-options-controls-{tag}.png");
        Assert.True(Click("Canvas/Options/Box/Back"));
        Assert.True(Click("Canvas/PausePanel/Keys"));
        host.RealSeconds(0.2);
        Shoot(window, $"level-help-{tag}.png");
        Assert.True(_overflows.TrueForAll(o => o.Length == 0), string.Join("\n", _overflows.Where(o => o.Length > 0)));
    }

    private void Shoot(ScriptedPointer window, string name)
    {
        window.SaveScreenshot(Path.Combine(ShotFolder, name));
        // Every label of the frame fits its place (text shrinks to fit, but never below a third of its size).
        string over = string.Join(", ", window.Real.TextOverflowing.Select(t => t.Object.Path + " \"" + t.Text + "\""));
        // A clean picture adds an empty entry, which the final assertion filters out.
        _overflows.Add(over.Length == 0 ? "" : name + ": " + over);
        // And no two texts of one panel run into each other.
        var drawn = window.Real.DrawnText;
        for (int i = 0; i < drawn.Count; i++)
        {
            for (int j = i + 1; j < drawn.Count; j++)
            {
                // Overlap gives either 0 or more than 9 (both sides exceed 3), so the 4 here only
                // tells some overlap from none.
                if (drawn[i].Label.Object.Parent == drawn[j].Label.Object.Parent && Overlap(drawn[i].Bounds, drawn[j].Bounds) > 4f)
                {
                    _overflows.Add($"{name}: \"{drawn[i].Label.Text}\" runs into \"{drawn[j].Label.Text}\" ({drawn[i].Label.Object.Path} {drawn[i].Bounds} {drawn[j].Bounds})");
                }
            }
        }
    }

    /// <summary>
    /// Both sides are tested before multiplying, since rectangles apart on both axes give two
    /// negative sides and a positive product. A 40 by 2 touch counts as 0, a 40 by 5 one as 200.
    /// </summary>
    private static float Overlap(PixelRect a, PixelRect b)
    {
        float w = MathF.Min(a.Right, b.Right) - MathF.Max(a.X, b.X);
        float h = MathF.Min(a.Bottom, b.Bottom) - MathF.Max(a.Y, b.Y);
        // Lines carry a little leading above and below: a touch of a few pixels is not text on text.
        return w > 3f && h > 3f ? w * h : 0f;
    }

    private readonly List<string> _overflows = [];

    /// <summary>The real window, with the pointer where the test puts it (the display's own pointer is elsewhere).</summary>
    private sealed class ScriptedPointer(RaylibBackend inner) : IBackend
    {
        public RaylibBackend Real => inner;

        public System.Numerics.Vector2? Pointer { get; set; }

        public bool Held { get; set; }

        public bool IsOpen => inner.IsOpen;

        public float BeginFrame(Runtime runtime)
        {
            // The inner call comes first so that the scripted values, written after it, are the
            // ones the frame uses. Until the first click `Pointer` is null and the input is left
            // alone.
            float dt = inner.BeginFrame(runtime);
            if (Pointer is System.Numerics.Vector2 p)
            {
                runtime.Input.PointerPosition = p;
                runtime.Input.SetMouseButton(0, Held);
            }
            return dt;
        }

        public void EndFrame(Runtime runtime) => inner.EndFrame(runtime);

        public void SaveScreenshot(string path) => inner.SaveScreenshot(path);

        /// <summary>
        /// Empty because the test method's own `using` disposes the window.
        /// </summary>
        public void Dispose()
        {
        }
    }
}
