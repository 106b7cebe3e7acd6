/*
 * Turns a recorded run into the bytes of a ghost file and back, keeping no state between calls.
 * Write lays down a plain header, the length of the packed steps, the packed steps and last the
 * checksum. Read tests size, magic, format and checksum in that order, then Parse takes the header
 * and unpacks the steps into the run. EncodeSteps and DecodeSteps mirror each other: channel
 * order, units and prediction must stay the same on both sides, so a change to one needs its twin
 * in the other, and a new FormatVersion if the layout moves.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using System.Text;

namespace Furrow.Game.Ghost;

/// <summary>
/// The ghost file: a small binary header (magic, format version, game version, level, tractor, route hash, total
/// time, splits, what each step holds) and the steps, quantized (positions to the millimetre, rotations to 1/32767
/// per component, steering to 0.01 degree, spin to 1/65536 of a turn, suspension to 0.1 mm), each value stored as
/// the difference from what the two steps before it predict, as variable-length integers, then deflated. A checksum
/// over everything before it ends the file, so that a damaged or cut file is known as such.
/// </summary>
public static class GhostFile
{
    /// <summary>The first four bytes of every ghost file.</summary>
    public static ReadOnlySpan<byte> Magic => "FGHO"u8;

    /// <summary>The format this build writes and reads.</summary>
    public const ushort FormatVersion = 1;

    /// <summary>A ghost file larger than this is not read (a minute of run takes about a tenth of it).</summary>
    public const int MaxFileBytes = 1024 * 1024;

    /// <summary>Steps in a run at most: an hour of fixed steps.</summary>
    public const int MaxSteps = 3600 * 50;

    /// <summary>
    /// Parse refuses a header with more splits or wheels than these. MaxWheels also enters the
    /// bound on how far the steps may unpack.
    /// </summary>
    private const int MaxSplits = 256;
    private const int MaxWheels = 8;
    /// <summary>
    /// This one is a step size, divided by on writing: 1.234 m becomes 1234. The units below are
    /// counts, multiplied by on writing: a steer of 12.34 becomes 1234.
    /// </summary>
    private const float PositionUnit = 0.001f;
    private const float RotationUnit = 32767f;
    private const float SteerUnit = 100f;
    private const float SpinUnits = 65536f;
    private const float SuspensionUnit = 10000f;

    /// <summary>The file's bytes for a run.</summary>
    public static byte[] Write(GhostRun run)
    {
        var head = new MemoryStream();
        var w = new BinaryWriter(head, Encoding.UTF8, leaveOpen: true);
        w.Write(Magic);
        w.Write(FormatVersion);
        byte[] version = Encoding.UTF8.GetBytes(run.GameVersion);
        // The length has a single byte, so a longer version text is cut to 255 bytes; the count
        // and the bytes written must share that limit.
        w.Write((byte)Math.Min(version.Length, 255));
        w.Write(version, 0, Math.Min(version.Length, 255));
        w.Write(run.Level);
        w.Write(run.Tractor);
        w.Write(run.RouteHash);
        w.Write(run.TotalSeconds);
        w.Write((ushort)run.Splits.Length);
        foreach (float s in run.Splits)
        {
            w.Write(s);
        }
        // Bit 1 is the autopilot and bit 2 the companion, so a run with both stores 3. The
        // companion bit also tells the reader to expect seven more channels in each step.
        w.Write((byte)((run.ByAutopilot ? 1 : 0) | (run.HasCompanion ? 2 : 0)));
        w.Write((byte)run.WheelCount);
        w.Write(run.StepCount);
        w.Flush();

        var steps = new MemoryStream();
        // The deflater must be disposed before the length of steps is taken, because it writes its
        // final block only then; leaveOpen keeps the memory stream usable afterwards.
        using (var deflate = new DeflateStream(steps, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            byte[] raw = EncodeSteps(run);
            deflate.Write(raw);
        }
        var file = new MemoryStream();
        // GetBuffer hands back the whole backing array, which may be longer than what was written,
        // so Length has to bound it.
        file.Write(head.GetBuffer(), 0, (int)head.Length);
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(len, (int)steps.Length);
        file.Write(len);
        file.Write(steps.GetBuffer(), 0, (int)steps.Length);
        Span<byte> sum = stackalloc byte[8];
        // The sum covers header, length and packed steps, so nothing may be added to the file
        // between this line and the sum itself.
        BinaryPrimitives.WriteUInt64LittleEndian(sum, Checksum(file.GetBuffer().AsSpan(0, (int)file.Length)));
        file.Write(sum);
        return file.ToArray();
    }

    /// <summary>Reads a ghost file; null with the reason when it is none this build can race.</summary>
    public static GhostRun? Read(ReadOnlySpan<byte> bytes, out string? problem)
    {
        problem = null;
        if (bytes.Length > MaxFileBytes)
        {
            problem = $"larger than {MaxFileBytes / 1024} KiB";
            return null;
        }
        // Six bytes are needed for the magic and the format number read next. Both are tested
        // before the checksum, so that a file of another kind or format is reported as that and
        // not as damaged.
        if (bytes.Length < Magic.Length + 2 || !bytes[..Magic.Length].SequenceEqual(Magic))
        {
            problem = bytes.Length == 0 ? "empty" : "not a ghost file";
            return null;
        }
        ushort format = BinaryPrimitives.ReadUInt16LittleEndian(bytes[Magic.Length..]);
        if (format != FormatVersion)
        {
            problem = $"format version {format}, this game reads {FormatVersion}";
            return null;
        }
        // 14 bytes at least: 4 of magic, 2 of format and 8 of checksum. With fewer, the sum would
        // overlap the fields before it.
        if (bytes.Length < 8 + Magic.Length + 2)
        {
            problem = "cut short";
            return null;
        }
        ulong stored = BinaryPrimitives.ReadUInt64LittleEndian(bytes[^8..]);
        if (stored != Checksum(bytes[..^8]))
        {
            problem = "damaged or cut short (its checksum does not match)";
            return null;
        }
        // A body with a matching checksum can still end in the middle of a field or hold bad
        // deflate data. The readers throw then, and the caller gets null and a reason instead.
        try
        {
            return Parse(bytes[..^8], out problem);
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or ArgumentException or OverflowException or IOException)
        {
            problem = "damaged: " + e.Message;
            return null;
        }
    }

    private static GhostRun? Parse(ReadOnlySpan<byte> body, out string? problem)
    {
        problem = null;
        var r = new BinaryReader(new MemoryStream(body.ToArray(), writable: false), Encoding.UTF8);
        // Steps over the magic and the format number, which Read has already tested.
        r.ReadBytes(Magic.Length + 2);
        var run = new GhostRun();
        int versionLength = r.ReadByte();
        run.GameVersion = Encoding.UTF8.GetString(r.ReadBytes(versionLength));
        run.Level = r.ReadInt32();
        run.Tractor = r.ReadInt32();
        run.RouteHash = r.ReadUInt64();
        run.TotalSeconds = r.ReadSingle();
        int splits = r.ReadUInt16();
        // Tested before the array is made; the two-byte count could otherwise ask for 65535.
        if (splits > MaxSplits)
        {
            problem = $"{splits} splits";
            return null;
        }
        run.Splits = new float[splits];
        for (int k = 0; k < splits; k++)
        {
            run.Splits[k] = r.ReadSingle();
        }
        int flags = r.ReadByte();
        run.ByAutopilot = (flags & 1) != 0;
        run.HasCompanion = (flags & 2) != 0;
        run.WheelCount = r.ReadByte();
        int count = r.ReadInt32();
        // At least one step is required, since playback clamps its index to the last pose. The
        // upper limits keep the size bound below within an int: 180000 steps of 380 bytes are
        // 68,400,000.
        if (run.WheelCount > MaxWheels || count < 1 || count > MaxSteps || !float.IsFinite(run.TotalSeconds) || run.TotalSeconds <= 0f)
        {
            problem = "its header makes no sense";
            return null;
        }
        int packed = r.ReadInt32();
        if (packed < 0 || packed > body.Length)
        {
            problem = "its steps are cut short";
            return null;
        }
        byte[] deflated = r.ReadBytes(packed);
        // ReadBytes returns fewer bytes at the end of the stream instead of throwing, hence the
        // length test. The packed steps must also end exactly where the body does.
        if (deflated.Length != packed || r.BaseStream.Position != r.BaseStream.Length)
        {
            problem = "its steps are cut short or followed by other data";
            return null;
        }
        // The steps never unpack to more than their largest possible size, so a crafted file cannot fill the memory.
        int most = count * (10 * 7 * 2 + 10 * 3 * MaxWheels);
        using var inflate = new DeflateStream(new MemoryStream(deflated), CompressionMode.Decompress);
        var raw = new MemoryStream();
        byte[] buffer = new byte[16 * 1024];
        int n;
        // The size is tested after each chunk, so the output passes the bound by one 16 KiB buffer
        // at most before it is refused.
        while ((n = inflate.Read(buffer, 0, buffer.Length)) > 0)
        {
            raw.Write(buffer, 0, n);
            if (raw.Length > most)
            {
                problem = "its steps unpack to more than they can hold";
                return null;
            }
        }
        if (!DecodeSteps(raw.GetBuffer().AsSpan(0, (int)raw.Length), run, count))
        {
            problem = "its steps are damaged";
            return null;
        }
        return run;
    }

    // ---- the steps

    // The channels of one step, in order: tractor position (3) and rotation (4), per wheel steer, spin and
    // suspension, then the companion's position and rotation.
    private static int Channels(GhostRun run) => 7 + 3 * run.WheelCount + (run.HasCompanion ? 7 : 0);

    private static byte[] EncodeSteps(GhostRun run)
    {
        int channels = Channels(run);
        var values = new long[channels];
        var prev = new long[channels];
        var prev2 = new long[channels];
        // One byte a value is only the starting capacity; the stream grows where differences need
        // more.
        var outStream = new MemoryStream(run.StepCount * channels);
        for (int k = 0; k < run.StepCount; k++)
        {
            // Must run before the loop below, while prev still holds the whole of the step before.
            Quantize(run, k, values, prev);
            for (int c = 0; c < channels; c++)
            {
                // The first step is stored as it is, the second against the first, later ones
                // against a straight line through the last two. Values 100, 110, 121 are stored as
                // 100, 10 and 1, since 2 * 110 - 100 = 120.
                long predicted = k == 0 ? 0 : k == 1 ? prev[c] : 2 * prev[c] - prev2[c];
                WriteVar(outStream, values[c] - predicted);
                prev2[c] = prev[c];
                prev[c] = values[c];
            }
        }
        return outStream.ToArray();
    }

    /// <summary>
    /// Rebuilds the steps in file order, as each needs the two before it. False when the bytes run
    /// out, a pose cannot be a rotation, or bytes are left over.
    /// </summary>
    private static bool DecodeSteps(ReadOnlySpan<byte> raw, GhostRun run, int count)
    {
        int channels = Channels(run);
        var values = new long[channels];
        var prev = new long[channels];
        var prev2 = new long[channels];
        run.Poses = new GhostPose[count];
        // One flat array: wheel w of step k is at k * WheelCount + w, as playback also reads it.
        run.Wheels = new GhostWheel[count * run.WheelCount];
        run.CompanionPoses = run.HasCompanion ? new GhostPose[count] : [];
        int at = 0;
        for (int k = 0; k < count; k++)
        {
            for (int c = 0; c < channels; c++)
            {
                if (!TryReadVar(raw, ref at, out long delta))
                {
                    return false;
                }
                // The same whole-number prediction as in EncodeSteps, so the sums come back
                // exactly and no error builds up over a long run.
                long predicted = k == 0 ? 0 : k == 1 ? prev[c] : 2 * prev[c] - prev2[c];
                values[c] = predicted + delta;
                prev2[c] = prev[c];
                prev[c] = values[c];
            }
            if (!Restore(run, k, values))
            {
                return false;
            }
        }
        return at == raw.Length;
    }

    // The step's values as whole numbers. Rotations keep the sign nearest the step before (q and -q are one turn),
    // and spins are unwound against the step before, so that both change smoothly and predict well.
    private static void Quantize(GhostRun run, int k, long[] v, long[] before)
    {
        int c = 0;
        QuantizePose(run.Poses[k], v, ref c, k > 0 ? before : null);
        for (int w = 0; w < run.WheelCount; w++)
        {
            GhostWheel wheel = run.Wheels[k * run.WheelCount + w];
            v[c] = (long)MathF.Round(wheel.Steer * SteerUnit);
            long spin = (long)MathF.Round(wheel.Spin / MathF.Tau * SpinUnits);
            if (k > 0)
            {
                long turn = (long)SpinUnits;
                // The second remainder makes the result positive, as % keeps the sign in C#. From
                // 65000 to 100 gives d = 636 and a stored spin of 65636; from 100 to 65000 gives
                // 64900, over half a turn, so d = -636 and the spin is -536.
                long d = ((spin - before[c + 1]) % turn + turn) % turn;
                if (d > turn / 2)
                {
                    d -= turn;
                }
                spin = before[c + 1] + d;
            }
            v[c + 1] = spin;
            v[c + 2] = (long)MathF.Round(wheel.Suspension * SuspensionUnit);
            c += 3;
        }
        if (run.HasCompanion)
        {
            QuantizePose(run.CompanionPoses[k], v, ref c, k > 0 ? before : null);
        }
    }

    private static void QuantizePose(in GhostPose p, long[] v, ref int c, long[]? before)
    {
        v[c] = (long)MathF.Round(p.Position.X / PositionUnit);
        v[c + 1] = (long)MathF.Round(p.Position.Y / PositionUnit);
        v[c + 2] = (long)MathF.Round(p.Position.Z / PositionUnit);
        // Unit length keeps each component within -1 to 1, so the stored numbers stay within 32767
        // either way.
        Quaternion q = Quaternion.Normalize(p.Rotation);
        if (before is not null)
        {
            // The earlier rotation is still scaled by RotationUnit; that does no harm, as only the
            // sign of the product is used.
            float dot = q.X * before[c + 3] + q.Y * before[c + 4] + q.Z * before[c + 5] + q.W * before[c + 6];
            if (dot < 0f)
            {
                q = -q;
            }
        }
        v[c + 3] = (long)MathF.Round(q.X * RotationUnit);
        v[c + 4] = (long)MathF.Round(q.Y * RotationUnit);
        v[c + 5] = (long)MathF.Round(q.Z * RotationUnit);
        v[c + 6] = (long)MathF.Round(q.W * RotationUnit);
        c += 7;
    }

    private static bool Restore(GhostRun run, int k, long[] v)
    {
        int c = 0;
        if (!RestorePose(v, ref c, out run.Poses[k]))
        {
            return false;
        }
        for (int w = 0; w < run.WheelCount; w++)
        {
            long turn = (long)SpinUnits;
            // Folds the unwound spin back into one turn, then into -π to π: 65636 becomes 100,
            // about 0.0096 radians, and -536 becomes 65000, about -0.051 after the subtraction.
            float spin = ((v[c + 1] % turn + turn) % turn) / SpinUnits * MathF.Tau;
            if (spin > MathF.PI)
            {
                spin -= MathF.Tau;
            }
            run.Wheels[k * run.WheelCount + w] = new GhostWheel(v[c] / SteerUnit, spin, v[c + 2] / SuspensionUnit);
            c += 3;
        }
        // Without a companion the array is empty, so the short circuit must come before it is
        // indexed.
        return !run.HasCompanion || RestorePose(v, ref c, out run.CompanionPoses[k]);
    }

    private static bool RestorePose(long[] v, ref int c, out GhostPose pose)
    {
        var position = new Vector3(v[c] * PositionUnit, v[c + 1] * PositionUnit, v[c + 2] * PositionUnit);
        var q = new Quaternion(v[c + 3] / RotationUnit, v[c + 4] / RotationUnit, v[c + 5] / RotationUnit, v[c + 6] / RotationUnit);
        c += 7;
        float length = q.Length();
        // A rotation written by QuantizePose comes back with a length close to 1. One far from
        // that is damage, and a zero one could not be normalized below.
        if (!float.IsFinite(position.X + position.Y + position.Z) || length < 0.5f || length > 1.5f)
        {
            pose = default;
            return false;
        }
        pose = new GhostPose(position, Quaternion.Normalize(q));
        return true;
    }

    private static void WriteVar(Stream s, long value)
    {
        // Folds the sign into the lowest bit so that small negatives stay short: 0, -1, 1 become
        // 0, 1, 2. Then seven bits go to a byte, lowest first, with the top bit set while more
        // follow: 300 becomes 600, written as D8 04.
        ulong zig = (ulong)((value << 1) ^ (value >> 63));
        while (zig >= 0x80)
        {
            s.WriteByte((byte)(zig | 0x80));
            zig >>= 7;
        }
        s.WriteByte((byte)zig);
    }

    private static bool TryReadVar(ReadOnlySpan<byte> raw, ref int at, out long value)
    {
        ulong zig = 0;
        // Ten bytes are enough for 64 bits. False when the data ends inside a number or the tenth
        // byte still says that more follow.
        for (int shift = 0; shift < 64; shift += 7)
        {
            if (at >= raw.Length)
            {
                value = 0;
                return false;
            }
            byte b = raw[at++];
            zig |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80)
            {
                // Undoes the sign folding: 600 gives 300, and 1 gives 0 ^ -1 = -1.
                value = (long)(zig >> 1) ^ -(long)(zig & 1);
                return true;
            }
        }
        value = 0;
        return false;
    }

    /// <summary>FNV-1a over the bytes: enough to tell a damaged or cut file from a whole one.</summary>
    public static ulong Checksum(ReadOnlySpan<byte> bytes)
    {
        // The product is meant to wrap at 64 bits. Another start value or multiplier would make
        // Read refuse the files already written.
        ulong h = 14695981039346656037UL;
        foreach (byte b in bytes)
        {
            h = (h ^ b) * 1099511628211UL;
        }
        return h;
    }
}
