using Furrow.Testing.Window;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Furrow.Bench;

/// <summary>
/// The per-pixel difference of two pictures of the same size (a renderer change against the picture before it):
/// the mean and largest difference of a colour channel, the share of pixels off by more than 2 and by more than 8
/// levels of 255, and, given a third path, the difference eight times as strong as a picture.
/// dotnet run -c Release --project bench/Furrow.Bench -- --diff BEFORE.png AFTER.png [DIFF.png]
/// </summary>
public static unsafe class PictureDiff
{
    public static int Run(string[] args)
    {
        if (args.Length < 2)
        {
            Console.Error.WriteLine("usage: --diff BEFORE.png AFTER.png [DIFF.png]");
            return 1;
        }
        PngImage a = PngImage.Load(args[0]), b = PngImage.Load(args[1]);
        if (a.Width != b.Width || a.Height != b.Height)
        {
            Console.Error.WriteLine($"the pictures differ in size: {a.Width}x{a.Height} against {b.Width}x{b.Height}");
            return 1;
        }
        long sum = 0;
        int worst = 0, over2 = 0, over8 = 0;
        byte[] diff = new byte[a.Rgba.Length];
        for (int p = 0; p < a.Rgba.Length; p += 4)
        {
            int most = 0;
            for (int c = 0; c < 3; c++)
            {
                int d = Math.Abs(a.Rgba[p + c] - b.Rgba[p + c]);
                sum += d;
                most = Math.Max(most, d);
                diff[p + c] = (byte)Math.Min(255, d * 8);
            }
            diff[p + 3] = 255;
            worst = Math.Max(worst, most);
            over2 += most > 2 ? 1 : 0;
            over8 += most > 8 ? 1 : 0;
        }
        int pixels = a.Width * a.Height;
        Console.WriteLine($"{Path.GetFileName(args[1])}: mean |diff| {sum / (3.0 * pixels):0.000} of 255, max {worst}, pixels off by more than 2: {100.0 * over2 / pixels:0.000}%, by more than 8: {100.0 * over8 / pixels:0.000}%");
        if (args.Length > 2)
        {
            RL.SetTraceLogLevel(TraceLogLevel.Warning);
            fixed (byte* data = diff)
            {
                var img = new Image { Data = data, Width = a.Width, Height = a.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                RL.ExportImage(img, args[2]);
            }
        }
        return 0;
    }
}
