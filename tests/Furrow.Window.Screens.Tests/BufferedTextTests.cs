using Furrow.Engine.Raylib;
using Furrow.Engine.UI;
using Furrow.Testing.Window;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Furrow.Window.Screens.Tests;

/// <summary>
/// Text drawn from a buffer (the telemetry's changing figures) against the same text drawn as a string, in the real
/// window with the real font: the same lines in the same places, pixel for pixel, and a text laid out again only when
/// it is not among the recent ones.
/// </summary>
public sealed class BufferedTextTests
{
    // Text, the rectangle's width, wrapping, alignment, size, bold.
    public static readonly TheoryData<string, float, bool, TextAlignment, float, bool> Texts = new()
    {
        { "RPM:\t1234", 200f, true, TextAlignment.TopLeft, 22f, true },
        { "SPEED:\t57km/h", 200f, true, TextAlignment.Center, 22f, true },
        { "Drive - arrows/WASD and a line long enough to wrap at the width", 150f, true, TextAlignment.TopLeft, 14f, true },
        { "two\nparagraphs\r\nand a third", 300f, true, TextAlignment.Right, 20f, false },
        { "  leading and  double  spaces", 90f, true, TextAlignment.Bottom, 20f, false },
        { "Split \u2014 1:02.3 \u22120.4", 400f, false, TextAlignment.Left, 28f, false },
        { "unwrapped past the width of its box", 40f, false, TextAlignment.TopLeft, 20f, true },
    };

    [WindowTheory]
    [MemberData(nameof(Texts))]
    public void Text_from_a_buffer_shows_as_the_same_string_does(string text, float width, bool wrap, TextAlignment align, float size, bool bold)
    {
        using var game = WindowHost.Game(GetType());
        TextDrawer drawer = game.Window.Text;
        var white = new Color((byte)255, (byte)255, (byte)255, (byte)255);
        var left = new PixelRect(20, 40, width, 160);
        var right = new PixelRect(660, 40, width, 160);
        string path = Path.Combine(game.Scratch, "text.png");
        PixelRect fromString = default, fromBuffer = default;
        char[] buffer = text.ToCharArray();
        RL.BeginDrawing();
        RL.ClearBackground(new Color((byte)0, (byte)0, (byte)0, (byte)255));
        fromString = drawer.Draw(text, left, size, bold, align, wrap, white, shadow: false, fit: false).Bounds;
        fromBuffer = drawer.Draw(buffer.AsSpan(), right, size, bold, align, wrap, white, shadow: false);
        Rlgl.DrawRenderBatchActive();
        Image img = RL.LoadImageFromScreen();
        Assert.True(RL.ExportImage(img, path));
        RL.UnloadImage(img);
        RL.EndDrawing();

        Assert.True(fromString.Width > 0f && fromString.Height > 0f, "the string drew nothing");
        Assert.Equal(fromString.X + 640f, fromBuffer.X, 3);
        Assert.Equal(fromString.Y, fromBuffer.Y, 3);
        Assert.Equal(fromString.Width, fromBuffer.Width, 3);
        Assert.Equal(fromString.Height, fromBuffer.Height, 3);
        PngImage png = PngImage.Load(path);
        int lit = 0;
        for (int y = 0; y < 300; y++)
        {
            for (int x = 0; x < 640; x++)
            {
                Assert.Equal(png.Pixel(x, y), png.Pixel(x + 640, y));
                lit += png.Pixel(x, y).R > 128 ? 1 : 0;
            }
        }
        Assert.True(lit > 20, "no letters on the screen");
    }

    [WindowFact]
    public void Strings_that_stay_are_kept_and_a_string_shown_once_is_never_kept()
    {
        using var game = WindowHost.Game(GetType());
        TextDrawer drawer = game.Window.Text;
        var white = new Color((byte)255, (byte)255, (byte)255, (byte)255);
        // More texts a frame than there are recent slots (a menu), drawn frame after frame.
        string[] menu = [.. Enumerable.Range(0, 45).Select(i => $"ITEM {i}")];
        void Frame(string countdown)
        {
            for (int i = 0; i < menu.Length; i++)
            {
                drawer.Draw(menu[i], new PixelRect(20, 10 + 14 * i, 200, 14), 14f, false, TextAlignment.TopLeft, true, white, false, fit: false);
            }
            drawer.Draw(countdown, new PixelRect(400, 10, 200, 30), 22f, true, TextAlignment.TopLeft, true, white, false, fit: false);
        }
        RL.BeginDrawing();
        Frame("0:59");
        Frame("0:59");
        Frame("0:59");
        // From the third frame on the menu's texts are kept: a frame of them and the same countdown lays nothing out.
        int kept = drawer.RecentLayouts;
        Frame("0:59");
        Assert.Equal(kept, drawer.RecentLayouts);
        // A new second is laid out once, in a slot, and shown for a while without being laid out again.
        Frame("0:58");
        Assert.Equal(kept + 1, drawer.RecentLayouts);
        for (int i = 0; i < 30; i++)
        {
            Frame("0:58");
        }
        Assert.Equal(kept + 1, drawer.RecentLayouts);
        RL.EndDrawing();
    }

    [WindowFact]
    public void A_buffered_text_is_laid_out_again_only_when_it_changed_or_was_pushed_out()
    {
        using var game = WindowHost.Game(GetType());
        TextDrawer drawer = game.Window.Text;
        var white = new Color((byte)255, (byte)255, (byte)255, (byte)255);
        var rect = new PixelRect(20, 40, 200, 30);
        char[] buffer = new char[32];
        int Draw(int rpm)
        {
            "RPM:\t".CopyTo(buffer);
            rpm.TryFormat(buffer.AsSpan(5), out int digits);
            drawer.Draw(buffer.AsSpan(0, 5 + digits), rect, 22f, true, TextAlignment.TopLeft, true, white, false);
            return drawer.RecentLayouts;
        }
        RL.BeginDrawing();
        int start = drawer.RecentLayouts;
        Assert.Equal(start + 1, Draw(1000));
        // The same figure frame after frame, in the same buffer, with another figure between: nothing laid out.
        Assert.Equal(start + 1, Draw(1000));
        Assert.Equal(start + 2, Draw(1001));
        Assert.Equal(start + 2, Draw(1000));
        Assert.Equal(start + 2, Draw(1001));
        // Forty more figures push the first ones out of the recent texts: it is laid out again, and still drawn.
        for (int rpm = 2000; rpm < 2040; rpm++)
        {
            Draw(rpm);
        }
        int afterMany = drawer.RecentLayouts;
        Assert.Equal(start + 42, afterMany);
        Assert.Equal(afterMany + 1, Draw(1000));
        RL.EndDrawing();
    }
}
