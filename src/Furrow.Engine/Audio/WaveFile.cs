/*
 * Converts between WAVE bytes and SoundClip. Load reads a file and hands its bytes to Read, which
 * walks the chunks, checks the format and only then decodes and mixes the samples. Write goes the
 * other way but keeps only 16-bit mono, so a round trip can lose precision. The methods share no
 * state.
 */
using System.Buffers.Binary;

namespace Furrow.Engine.Audio;

/// <summary>Reads RIFF WAVE sound files (PCM 8, 16, 24 or 32 bits, or 32-bit float), mixed down to mono.</summary>
public static class WaveFile
{
    /// <summary>
    /// The path goes along as the source, so that decoding errors name the file.
    /// </summary>
    public static SoundClip Load(string path, string? name = null)
    {
        byte[] data = File.ReadAllBytes(path);
        return Read(data, name ?? Path.GetFileNameWithoutExtension(path), path);
    }

    /// <summary>Decodes WAVE bytes; throws <see cref="InvalidDataException"/> naming <paramref name="source"/> for anything it cannot read.</summary>
    public static SoundClip Read(ReadOnlySpan<byte> data, string name, string source = "sound")
    {
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            throw new InvalidDataException($"{source}: not a RIFF WAVE file");
        }
        int format = 0, channels = 0, rate = 0, bits = 0;
        ReadOnlySpan<byte> samples = default;
        bool haveFormat = false, haveData = false;
        int pos = 12;
        // Format and data may come in either order, so decoding waits until the walk ends; unknown
        // chunks are skipped, and a repeated chunk replaces the earlier one.
        while (pos + 8 <= data.Length)
        {
            ReadOnlySpan<byte> id = data.Slice(pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(data.Slice(pos + 4, 4));
            int body = pos + 8;
            if (size < 0 || body + size > data.Length)
            {
                // A truncated last chunk: take what is there.
                size = data.Length - body;
            }
            if (id.SequenceEqual("fmt "u8) && size >= 16)
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(data.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 14, 2));
                // The extensible format keeps its real code in the first two bytes of the
                // sub-format identifier, 24 bytes into the chunk.
                if (format == 0xFFFE && size >= 26)
                {
                    format = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 24, 2));
                }
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                samples = data.Slice(body, size);
                haveData = true;
            }
            // Chunks are padded to even length and the size omits the pad byte: a size of 5
            // advances 6. Without this, later headers would be misread.
            pos = body + size + (size & 1);
        }
        if (!haveFormat || !haveData)
        {
            throw new InvalidDataException($"{source}: the WAVE file lacks its {(haveFormat ? "data" : "format")} chunk");
        }
        // Rejecting zero channels and odd bit depths here keeps the divisions below from dividing
        // by zero.
        if (channels < 1 || rate < 1 || !(format == 1 && bits is 8 or 16 or 24 or 32 || format == 3 && bits == 32))
        {
            throw new InvalidDataException($"{source}: unsupported WAVE format {format} with {bits} bits and {channels} channels");
        }
        int bytes = bits / 8;
        // Integer division drops an incomplete last frame: 10 bytes of 16-bit stereo give 2
        // frames.
        int frames = samples.Length / (bytes * channels);
        var mono = new float[frames];
        for (int f = 0; f < frames; f++)
        {
            float sum = 0f;
            for (int c = 0; c < channels; c++)
            {
                ReadOnlySpan<byte> s = samples.Slice((f * channels + c) * bytes, bytes);
                // Integer samples are divided by half their range, so -32768 becomes -1. Eight-bit
                // samples are unsigned with silence at 128. The 24-bit shifts left and right copy
                // the sign bit down: FF FF FF becomes -1, not 16777215.
                sum += format == 3
                    ? BinaryPrimitives.ReadSingleLittleEndian(s)
                    : bits switch
                    {
                        8 => (s[0] - 128) / 128f,
                        16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                        24 => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                        _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
                    };
            }
            // Averaging keeps the mix in range; the clamp matters for float samples beyond full
            // scale.
            mono[f] = Math.Clamp(sum / channels, -1f, 1f);
        }
        return new SoundClip(name, mono, rate);
    }

    /// <summary>Encodes a clip as 16-bit mono PCM WAVE bytes (the sound device loads these).</summary>
    public static byte[] Write(SoundClip clip)
    {
        int n = clip.Samples.Length;
        var b = new byte[44 + n * 2];
        "RIFF"u8.CopyTo(b);
        // The RIFF size leaves out the first 8 of the 44 header bytes, hence 36 plus the samples.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + n * 2);
        "WAVEfmt "u8.CopyTo(b.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), clip.SampleRate);
        // Bytes per second: one channel of two bytes per sample.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), clip.SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), 16);
        "data"u8.CopyTo(b.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), n * 2);
        for (int i = 0; i < n; i++)
        {
            // Clamping after scaling stops loud samples from wrapping round: 1.5 becomes 32767
            // rather than a negative value.
            short v = (short)Math.Clamp((int)MathF.Round(clip.Samples[i] * 32767f), short.MinValue, short.MaxValue);
            BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(44 + i * 2), v);
        }
        return b;
    }
}
