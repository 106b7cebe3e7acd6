using Furrow.Engine.Core;
using Furrow.Engine.Input;
using Furrow.Engine.UI;
using Furrow.Game.Level;
using Furrow.Game.Options;
using Furrow.Game.Progress;
using Furrow.Testing;
using Furrow.Testing.Window;

namespace Furrow.Window.Screens.Tests;

/// <summary>
/// The options screen in a real window: every page over the menu, and the level's panels with the pause menu and the
/// options over it, at the size a small window and a large screen give, with text at 100 and 150 %. No text runs over
/// its place, nor into another text of its panel.
/// </summary>
public class OptionsScreenshotTests
{
    private static readonly string[] Tabs = ["Sound", "Controls", "Driving", "Picture", "Interface"];

    private readonly List<string> _faults = [];

    [WindowTheory]
    [InlineData(1280, 720, 100)]
    [InlineData(800, 500, 150)]
    [InlineData(1920, 1080, 150)]
    public void Every_page_and_every_level_panel_fit_their_text(int width, int height, int textSize)
    {
        using WindowHost w = WindowHost.Game(GetType(), new WindowOptions { Width = width, Height = height });
        TestHost host = w.Host;
        SettingKeys.TextSize.Write(w.Runtime, textSize);
        string tag = $"{width}x{height}-{textSize}";

        // Into the menu the way the game comes: through the loading screen, which brings up the advert layer.
        host.LoadScene("Loading");
        host.Frames(1);
        host.LoadScene("main");
        host.Frames(2);
        Shoot(w, $"menu-{tag}.png");
        Assert.True(host.Click("Canvas/Main/Options"));
        OptionsScreen screen = host.Comp<OptionsScreen>("Canvas/Options");
        Assert.True(screen.IsOpen);
        for (int page = 0; page < Tabs.Length; page++)
        {
            Assert.True(host.Click("Canvas/Options/Box/Tabs/" + Tabs[page]));
            Assert.Equal(page, screen.Page);
            Shoot(w, $"menu-{page}-{Tabs[page].ToLowerInvariant()}-{tag}.png");
        }
        Assert.True(host.Click("Canvas/Options/Box/Back"));
        Assert.False(screen.IsOpen);

        w.Runtime.Settings.WriteInt("Level", 1);
        host.LoadScene("Gameplay");
        host.Frames(2);
        Shoot(w, $"level-instructions-{tag}.png");
        host.Comp<LevelRelay>("Relay").InstExit();
        host.RealSeconds(1.0);
        Shoot(w, $"level-hud-{tag}.png");
        host.Tap(Key.Escape);
        if (w.Runtime.Ads.Overlay is not null)
        {
            w.Runtime.Ads.Close();
        }
        host.Frames(2);
        Shoot(w, $"level-pause-{tag}.png");
        Assert.True(host.Click("Canvas/PausePanel/Options"));
        Assert.True(host.Comp<OptionsScreen>("Canvas/Options").IsOpen);
        Assert.True(host.Click("Canvas/Options/Box/Tabs/Controls"));
        Shoot(w, $"level-options-controls-{tag}.png");
        Assert.True(host.Click("Canvas/Options/Box/Back"));
        Assert.True(host.Click("Canvas/PausePanel/Keys"));
        Shoot(w, $"level-help-{tag}.png");
        Assert.True(_faults.Count == 0, string.Join("\n", _faults));
    }

    private void Shoot(WindowHost w, string name)
    {
        w.Shot(name);
        // Text shrinks to fit its place, but never below a third of its size: none may run over even so.
        foreach (TextLabel t in w.Window.TextOverflowing)
        {
            _faults.Add($"{name}: \"{t.Text}\" runs over {t.Object.Path}");
        }
        // And no two texts of one panel run into each other.
        var drawn = w.Window.DrawnText;
        for (int i = 0; i < drawn.Count; i++)
        {
            for (int j = i + 1; j < drawn.Count; j++)
            {
                if (drawn[i].Label.Object.Parent == drawn[j].Label.Object.Parent && Overlap(drawn[i].Bounds, drawn[j].Bounds))
                {
                    _faults.Add($"{name}: \"{drawn[i].Label.Text}\" runs into \"{drawn[j].Label.Text}\" ({drawn[i].Label.Object.Path})");
                }
            }
        }
    }

    // Lines carry a little leading above and below: a touch of a few pixels is not text on text.
    private static bool Overlap(PixelRect a, PixelRect b) =>
        MathF.Min(a.Right, b.Right) - MathF.Max(a.X, b.X) > 3f && MathF.Min(a.Bottom, b.Bottom) - MathF.Max(a.Y, b.Y) > 3f;
}
