using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Furrow.Engine.Raylib;

public sealed partial class RaylibBackend
{
    /// <summary>
    /// Gives the window its icon from a PNG file (the title bar, the task bar, Alt+Tab). A missing or unreadable file
    /// leaves the system's default icon and returns false: an icon is not worth stopping the game for.
    /// </summary>
    public bool SetIcon(string pngPath)
    {
        if (!File.Exists(pngPath))
        {
            return false;
        }
        Image image = RL.LoadImage(pngPath);
        if (image.Width <= 0 || image.Height <= 0)
        {
            return false;
        }
        try
        {
            // The window system takes 32-bit RGBA only.
            if (image.Format != PixelFormat.UncompressedR8G8B8A8)
            {
                RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            }
            RL.SetWindowIcon(image);
            return true;
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }
}
