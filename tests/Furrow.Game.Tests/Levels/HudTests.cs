/*
 * Checks the Gameplay scene's on-screen controls two frames after loading: the delivery bar's
 * visibility by level, and the corner buttons' distance from a banner area computed from the
 * screen width.
 */
using Furrow.Engine.Core;
using Furrow.Engine.UI;
using Furrow.Testing;

namespace Furrow.Game.Tests.Levels;

/// <summary>The heads-up display of the real level scene.</summary>
public class HudTests
{
    [Theory]
    [InlineData(0, false)]
    [InlineData(6, false)]
    [InlineData(7, true)]
    [InlineData(13, true)]
    public void The_delivery_bar_shows_only_on_delivery_levels(int level, bool shown)
    {
        using var g = TestHost.Game();
        g.Runtime.Settings.WriteInt("Level", level);
        g.LoadScene("Gameplay");
        g.Frames(2);
        // The bar object must exist on every tested level, since a missing path would fail here;
        // only its active flag differs.
        Assert.Equal(shown, g.Runtime.FindPath("Canvas/Hud/Delivery")!.ActiveSelf);
    }

    [Fact]
    public void The_corner_buttons_stay_clear_of_the_top_right_banner()
    {
        using var g = TestHost.Game();
        g.LoadScene("Gameplay");
        g.Frames(2);
        float width = g.Runtime.Input.ScreenSize.X;
        var banner = new PixelRect(width - 320, 0, 320, 50);
        foreach (string path in new[] { "Canvas/Hud/Controls/Pause", "Canvas/Hud/Controls/CameraButton" })
        {
            PixelRect r = g.Runtime.FindPath(path)!.Get<Button>()!.Rect;
            // Strict comparisons let edges touch: on a 1280 wide screen the banner starts at 960,
            // and a button ending exactly at 960 passes.
            bool overlaps = r.X < banner.Right && r.Right > banner.X && r.Y < banner.Bottom && r.Bottom > banner.Y;
            Assert.False(overlaps, $"{path} at {r} lies under the banner");
        }
    }
}
