/*
 * Feeds random square images of four-byte pixels to DeviceCache.WithMipmaps, then walks the
 * returned array, where the levels lie end to end from largest to smallest.
 */
using Furrow.Engine.Raylib;

namespace Furrow.Window.Tests;

/// <summary>The smaller copies of a texture made before upload: each level's pixels the rounded mean of the four under them.</summary>
public class TextureMipmapTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(8, 4)]
    [InlineData(256, 9)]
    public void Each_level_halves_down_to_one_pixel_and_averages_the_level_above(int size, int levels)
    {
        byte[] top = new byte[size * size * 4];
        // Seeding with the size makes a failure repeatable.
        var random = new Random(size);
        random.NextBytes(top);
        byte[] all = DeviceCache.WithMipmaps(top, size, out int count);

        Assert.Equal(levels, count);
        // Size 8 needs (64 + 16 + 4 + 1) * 4 = 340 bytes.
        int expected = 0;
        for (int s = size; s >= 1; s /= 2)
        {
            expected += s * s * 4;
        }
        Assert.Equal(expected, all.Length);
        Assert.Equal(top, all[..top.Length]);
        int from = 0;
        for (int s = size / 2; s >= 1; s /= 2)
        {
            // The level above has side 2 * s, so it fills 4 * s * s pixels; for size 8 the second
            // level starts at byte 256.
            int to = from + 4 * s * s * 4;
            for (int y = 0; y < s; y++)
            {
                for (int x = 0; x < s; x++)
                {
                    for (int c = 0; c < 4; c++)
                    {
                        int sum = 0;
                        for (int dy = 0; dy < 2; dy++)
                        {
                            for (int dx = 0; dx < 2; dx++)
                            {
                                sum += all[from + (((2 * y) + dy) * 2 * s + (2 * x) + dx) * 4 + c];
                            }
                        }
                        // Adding 2 rounds halves up: a sum of 5 gives 1, a sum of 6 gives 2.
                        Assert.Equal((sum + 2) / 4, all[to + (y * s + x) * 4 + c]);
                    }
                }
            }
            from = to;
        }
    }
}
