using Furrow.Engine.Core;
using Furrow.Testing;
using Furrow.Testing.Window;

namespace Furrow.Window.Screens.Tests;

/// <summary>
/// The start-up screen's first picture goes up before anything heavy: the 3D renderer (its programs) is made only
/// after it, with the next frame, and the first picture already looks as every later one does.
/// </summary>
public class StartupPictureTests
{
    [WindowFact]
    public void The_first_picture_comes_before_the_renderer_and_looks_like_the_later_ones()
    {
        using var game = WindowHost.Game(GetType(), new WindowOptions { Width = 1280, Height = 720 });
        TestHost host = game.Host;
        Runtime runtime = game.Runtime;
        host.LoadScene("Loading");

        // The frame of the load itself only takes note of it; the picture is the next one's.
        for (int i = 0; i < 3 && !runtime.Log.Lines.Contains("showing scene 'Loading'"); i++)
        {
            game.Backend.DrawNext(1);
            host.Frames(1);
        }
        Assert.Contains("showing scene 'Loading'", runtime.Log.Lines);
        Assert.False(game.Window.RendererMade, "the first picture waited for the 3D renderer");
        PngImage first = PngImage.Load(game.ShotAfter(0, "1-first.png"));

        game.Backend.DrawNext(3);
        host.Frames(3);
        Assert.True(game.Window.RendererMade, "the frames after the first did not make the renderer");
        PngImage later = PngImage.Load(game.ShotAfter(0, "2-later.png"));

        // Everything but the progress bar, which fills as the frames go by (560 × 26 around 72 % of the height).
        Assert.Equal(first.Width, later.Width);
        int barTop = (int)(0.72 * first.Height) - 16, barBottom = barTop + 32;
        int differing = 0;
        for (int y = 0; y < first.Height; y++)
        {
            if (y >= barTop && y < barBottom)
            {
                continue;
            }
            for (int x = 0; x < first.Width; x++)
            {
                if (first.Pixel(x, y) != later.Pixel(x, y))
                {
                    differing++;
                }
            }
        }
        Assert.True(differing == 0, $"{differing} pixels of the first picture differ from a later frame's ({game.FrameCounts})");
        Assert.True(first.DistinctColours(0, 0, first.Width, first.Height) > 8, "the first picture is not the start-up screen");
    }
}
