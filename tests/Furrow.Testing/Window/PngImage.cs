/*
 * Decodes a PNG file into four bytes a pixel, so that tests can check what a window drew. Load
 * walks the file's chunks, joins the compressed image data, inflates it and undoes the row
 * filters, with Paeth as the predictor for one of them. The finished image goes through the
 * private constructor, and Pixel, DistinctColours and Mean then read its byte array. Rows run from
 * the top down, with no padding between them.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Furrow.Testing.Window;

/// <summary>Just enough of a PNG reader for screenshots: 8-bit RGB or RGBA, not interlaced.</summary>
public sealed class PngImage
{
    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Rgba { get; }

    public (byte R, byte G, byte B) Pixel(int x, int y)
    {
        // In an image 10 wide, pixel (3, 2) starts at byte (2 * 10 + 3) * 4 = 92. Alpha, at offset
        // 3, is left out of the result.
        int i = (y * Width + x) * 4;
        return (Rgba[i], Rgba[i + 1], Rgba[i + 2]);
    }

    public static PngImage Load(string path)
    {
        byte[] data = File.ReadAllBytes(path);
        if (data.Length < 8 || data[0] != 0x89 || data[1] != (byte)'P')
        {
            throw new InvalidDataException($"{path} is not a PNG file");
        }
        // Chunks start after the 8-byte signature. Depth stays 0 if no IHDR is met, so the check
        // after the loop rejects such a file.
        int pos = 8, width = 0, height = 0, colorType = 0, depth = 0;
        using var idat = new MemoryStream();
        while (pos + 8 <= data.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            ReadOnlySpan<byte> body = data.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                depth = body[8];
                colorType = body[9];
                if (body[12] != 0)
                {
                    throw new InvalidDataException("interlaced PNG");
                }
            }
            else if (type == "IDAT")
            {
                // One zlib stream may be split over several IDAT chunks, so their bodies are
                // joined before inflating.
                idat.Write(body);
            }
            else if (type == "IEND")
            {
                break;
            }
            // The 12 bytes are the length, type and checksum fields around the body.
            pos += 12 + len;
        }
        if (depth != 8 || colorType is not (2 or 6))
        {
            throw new InvalidDataException($"PNG of depth {depth} and colour type {colorType}");
        }
        int bpp = colorType == 6 ? 4 : 3;
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        byte[] src = raw.ToArray();
        int stride = width * bpp;
        var cur = new byte[stride];
        // The row above the first counts as zeros. The two buffers swap after each row, so this
        // one holds unfiltered bytes, which the filters refer to.
        var prev = new byte[stride];
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            // Each row is preceded by its filter byte: at 2 RGB pixels a row, stride is 6 and row
            // 1 starts at 7.
            int rowStart = y * (stride + 1);
            byte filter = src[rowStart];
            for (int i = 0; i < stride; i++)
            {
                int a = i >= bpp ? cur[i - bpp] : 0;
                int b = prev[i];
                int c = i >= bpp ? prev[i - bpp] : 0;
                int x = src[rowStart + 1 + i];
                // Filter sums wrap at 256: 200 + 100 is stored as 44.
                cur[i] = (byte)(filter switch
                {
                    1 => x + a,
                    2 => x + b,
                    3 => x + ((a + b) >> 1),
                    4 => x + Paeth(a, b, c),
                    _ => x,
                });
            }
            for (int px = 0; px < width; px++)
            {
                int o = (y * width + px) * 4;
                rgba[o] = cur[px * bpp];
                rgba[o + 1] = cur[px * bpp + 1];
                rgba[o + 2] = cur[px * bpp + 2];
                rgba[o + 3] = bpp == 4 ? cur[px * bpp + 3] : (byte)255;
            }
            (prev, cur) = (cur, prev);
        }
        return new PngImage(width, height, rgba);
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour nearest to a + b - c, ties going to a, then b. For a = 10, b = 20, c
        // = 12 the estimate is 18, the distances are 8, 2 and 6, and b wins.
        int p = a + b - c;
        int pa = Math.Abs(p - a);
        int pb = Math.Abs(p - b);
        int pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>How many different colours a region has, counted at 5 bits a channel.</summary>
    public int DistinctColours(int x0, int y0, int w, int h)
    {
        var seen = new HashSet<int>();
        for (int y = y0; y < y0 + h && y < Height; y++)
        {
            for (int x = x0; x < x0 + w && x < Width; x++)
            {
                (byte r, byte g, byte b) = Pixel(x, y);
                // Dropping three bits merges near shades: 8 to 15 all become 1.
                seen.Add((r >> 3) << 10 | (g >> 3) << 5 | (b >> 3));
            }
        }
        return seen.Count;
    }

    /// <summary>The mean colour of a region.</summary>
    public (double R, double G, double B) Mean(int x0, int y0, int w, int h)
    {
        double r = 0, g = 0, b = 0;
        int n = 0;
        for (int y = y0; y < y0 + h && y < Height; y++)
        {
            for (int x = x0; x < x0 + w && x < Width; x++)
            {
                (byte pr, byte pg, byte pb) = Pixel(x, y);
                r += pr;
                g += pg;
                b += pb;
                n++;
            }
        }
        // A region wholly outside the image gives zeros instead of dividing by zero.
        return n == 0 ? (0, 0, 0) : (r / n, g / n, b / n);
    }
}
