using Furrow.Engine.Core;
using Furrow.Engine.UI;
using Color = Raylib_cs.Color;

namespace Furrow.Engine.Raylib;

// The plain message of a game that could not start: over whatever the window shows (the loading screen, or nothing),
// what failed and where the log is, until the player closes the window.
public sealed partial class RaylibBackend
{
    private void DrawStartFailure(Runtime runtime, string why, int w, int h)
    {
        Draw2D.DrawRectangle(0, 0, w, h, new Color(18, 22, 20, 250));
        float margin = MathF.Max(24f, w * 0.08f);
        float width = w - 2f * margin;
        var white = new Color(240, 240, 232, 255);
        var soft = new Color(200, 204, 196, 255);
        float y = h * 0.18f;
        _text.Draw("The game could not start", new PixelRect(margin, y, width, 56f), 40f, true, TextAlignment.TopLeft, false, white, false);
        y += 76f;
        _text.Draw("A scene it needs could not be loaded:", new PixelRect(margin, y, width, 30f), 22f, false, TextAlignment.TopLeft, false, soft, false);
        y += 38f;
        (PixelRect told, _) = _text.Draw(why, new PixelRect(margin, y, width, h * 0.3f), 20f, false, TextAlignment.TopLeft, true, white, false);
        y += MathF.Max(told.Height, 24f) + 30f;
        string? log = runtime.Log.FilePath;
        string where = log is null ? "No log file is being written; the same lines went to standard output." : "The log is at " + log;
        _text.Draw(where, new PixelRect(margin, y, width, 60f), 20f, false, TextAlignment.TopLeft, true, soft, false);
        y += 70f;
        _text.Draw("Close the window to leave.", new PixelRect(margin, y, width, 30f), 20f, false, TextAlignment.TopLeft, false, soft, false);
    }
}
