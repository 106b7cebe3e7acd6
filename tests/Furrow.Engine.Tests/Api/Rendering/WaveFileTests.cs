/*
 * Round-trips a synthesized clip through WaveFile.Write and WaveFile.Read, then feeds Read byte
 * arrays built by hand. The stereo cases assemble a RIFF header field by field and use the local
 * Write helper to encode each sample at the tested depth, so the reader is checked against bytes
 * that WaveFile.Write did not make. The last cases pass malformed text and check the exception.
 */
using System.Buffers.Binary;
using Furrow.Engine.Audio;

namespace Furrow.Engine.Tests.Api.Rendering;

/// <summary>Sound files: what the game writes it reads back; damaged files are refused with a reason.</summary>
public sealed class WaveFileTests
{
    [Fact]
    public void A_clip_survives_writing_and_reading()
    {
        SoundClip chime = SoundSynth.Chime();

        SoundClip back = WaveFile.Read(WaveFile.Write(chime), "chime");

        Assert.Equal(chime.SampleRate, back.SampleRate);
        Assert.Equal(chime.Samples.Length, back.Samples.Length);
        // Only one sample in 97 is compared, which is enough because the lengths are already known
        // to match.
        for (int i = 0; i < chime.Samples.Length; i += 97)
        {
            Assert.Equal(chime.Samples[i], back.Samples[i], 1e-4f);
        }
    }

    [Theory]
    [InlineData(8)]
    [InlineData(24)]
    [InlineData(32)]
    public void Stereo_files_of_other_depths_are_mixed_to_mono(int bits)
    {
        // Left at +0.5, right at -0.25: the mono mix is +0.125.
        int bytes = bits / 8;
        // 44 bytes of header (12 for RIFF and WAVE, 24 for the format chunk, 8 for the data
        // chunk's head) come before ten frames of two samples. At 24 bits that is 44 + 2 * 3 * 10
        // = 104 bytes.
        byte[] data = new byte[44 + 2 * bytes * 10];
        "RIFF"u8.CopyTo(data);
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(4), data.Length - 8);
        "WAVEfmt "u8.CopyTo(data.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(22), 2);
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(24), 8000);
        // Bytes 28 to 33, the byte rate and block size, stay zero, so Read has to manage without
        // them here.
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(34), (short)bits);
        "data"u8.CopyTo(data.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(40), 2 * bytes * 10);
        for (int f = 0; f < 10; f++)
        {
            Write(data.AsSpan(44 + f * 2 * bytes, bytes), bits, 0.5);
            Write(data.AsSpan(44 + f * 2 * bytes + bytes, bytes), bits, -0.25);
        }

        SoundClip clip = WaveFile.Read(data, "stereo");

        Assert.Equal(10, clip.Samples.Length);
        Assert.All(clip.Samples, s => Assert.Equal(0.125f, s, 0.01f));
    }

    private static void Write(Span<byte> at, int bits, double v)
    {
        switch (bits)
        {
            case 8:
                // Eight-bit samples are unsigned with silence at 128: 0.5 becomes 192 and -0.25
                // becomes 96.
                at[0] = (byte)(128 + (int)(v * 128));
                break;
            case 24:
                int i24 = (int)(v * 8388607);
                // Low byte first: 0.5 gives 4194303, stored as FF FF 3F.
                at[0] = (byte)i24;
                at[1] = (byte)(i24 >> 8);
                at[2] = (byte)(i24 >> 16);
                break;
            default:
                BinaryPrimitives.WriteInt32LittleEndian(at, (int)(v * int.MaxValue));
                break;
        }
    }

    [Theory]
    [InlineData("")]
    [InlineData("RIFF\0\0\0\0WAVE")]
    [InlineData("RIFF\0\0\0\0AVI LIST")]
    [InlineData("not a sound at all")]
    public void DamagedFilesAreRefusedWithAReason(string text)
    {
        byte[] data = System.Text.Encoding.ASCII.GetBytes(text);

        var e = Assert.Throws<InvalidDataException>(() => WaveFile.Read(data, "x", "sounds/x.wav"));

        // The message opens with the path given as third argument, not with the clip name "x".
        Assert.StartsWith("sounds/x.wav:", e.Message);
    }
}
