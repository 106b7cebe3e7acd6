using Furrow.Engine.Core;
using Furrow.Engine.UI;
using Furrow.Game.Level;
using Furrow.Testing.Window;

namespace Furrow.Window.Screens.Tests;

/// <summary>
/// The top-right banner's place is kept clear in every scene that shows it, at the smallest and the usual window: no
/// drawn text and no control of the effects viewer, the proving ground or a level's HUD lies under it (the banner
/// keeps its pixel size while the widgets scale with the window).
/// </summary>
public class BannerAreaTests
{
    [WindowTheory]
    [InlineData(800, 500)]
    [InlineData(1280, 720)]
    public void Nothing_drawn_or_pressed_lies_under_the_banner(int width, int height)
    {
        using var game = WindowHost.Game(GetType(), new WindowOptions { Width = width, Height = height });
        var faults = new List<string>();
        foreach (string scene in new[] { "Effects", "Proving", "Gameplay" })
        {
            // The way the game comes there: the loading screen shows the banner, which stays on.
            game.Host.LoadScene("Loading");
            game.Host.Frames(2);
            game.Runtime.Settings.WriteInt("Level", 7);
            game.Host.LoadScene(scene);
            game.Host.Frames(2);
            if (scene == "Gameplay")
            {
                game.Runtime.FindPath("Relay")!.Get<LevelRelay>()!.InstExit();
            }
            game.Shot($"{scene.ToLowerInvariant()}-{width}x{height}.png");
            PixelRect? banner = VisibleBanner(game.Runtime, width, height);
            Assert.True(banner is not null, $"no banner shows over {scene}");
            foreach (Widget w in game.Runtime.Interface.DrawOrder)
            {
                PixelRect r = w switch
                {
                    TextLabel t when t.Text.Length > 0 => t.DrawnBounds,
                    Button or Slider => w.Rect,
                    _ => default,
                };
                if (Overlap(r, banner!.Value))
                {
                    faults.Add($"{scene}: {w.GetType().Name} on {Path(w.Object)} at {r} lies under the banner {banner}");
                }
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    private static PixelRect? VisibleBanner(Runtime runtime, float width, float height)
    {
        foreach (Furrow.Engine.Ads.BannerView b in runtime.Ads.Banners)
        {
            if (b.IsVisible && b.Position == Furrow.Engine.Ads.BannerPosition.TopRight)
            {
                (float w, float h) = b.PixelSize(width, height);
                return new PixelRect(width - w, 0f, w, h);
            }
        }
        return null;
    }

    private static string Path(SceneObject o) => o.Parent is null ? o.Name : Path(o.Parent) + "/" + o.Name;

    private static bool Overlap(PixelRect a, PixelRect b) =>
        a.Width > 0.5f && a.Height > 0.5f && a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;
}
