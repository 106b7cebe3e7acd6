using System.Diagnostics;

namespace Furrow.Engine.Raylib;

/// <summary>
/// Where the window's part of a frame goes, phase by phase: the time and the managed bytes allocated on the drawing
/// thread between one mark and the next, summed over the frames since the last <see cref="Reset"/>. Off unless a
/// benchmark turns it on (then it costs two counter reads a phase).
/// </summary>
internal sealed class FrameProfile
{
    /// <summary>The phases of the window's frame, in the order a frame passes them.</summary>
    public enum Phase
    {
        /// <summary>Reading the keyboard, mouse, gamepad and window state into the runtime.</summary>
        Devices,

        /// <summary>Swapping in the frame drawn last time (waits while the renderer finishes it).</summary>
        Swap,

        /// <summary>The 3D view: the scene walk, culling, sorting, the draws, ground marks, glows and particles.</summary>
        Scene,

        /// <summary>The widgets: their layout and their drawing (labels' text included).</summary>
        Widgets,

        /// <summary>The immediate-mode interface pass (the proving ground's telemetry, the on-screen controls).</summary>
        Interface,

        /// <summary>The advert banners and overlay.</summary>
        Adverts,

        /// <summary>Handing the frame's queue to the renderer.</summary>
        Submit,

        /// <summary>The sound device's update, the sweep of gone device copies, the log.</summary>
        Sound,
    }

    private const int PhaseCount = (int)Phase.Sound + 1;

    private readonly long[] _ticks = new long[PhaseCount];
    private readonly long[] _bytes = new long[PhaseCount];
    private readonly long[] _frameTicks = new long[PhaseCount];
    private readonly long[] _lastFrameTicks = new long[PhaseCount];
    private long _lastTicks;
    private long _lastBytes;

    /// <summary>Whether the marks count (the benchmark's switch).</summary>
    public bool Enabled { get; set; }

    /// <summary>Frames counted since the last reset (one per shown frame).</summary>
    public int Frames { get; private set; }

    /// <summary>Starts timing from now (the first phase of a frame).</summary>
    public void Start()
    {
        if (!Enabled)
        {
            return;
        }
        _lastTicks = Stopwatch.GetTimestamp();
        _lastBytes = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>What passed since the last mark went to <paramref name="phase"/>.</summary>
    public void Mark(Phase phase)
    {
        if (!Enabled)
        {
            return;
        }
        long t = Stopwatch.GetTimestamp();
        long b = GC.GetAllocatedBytesForCurrentThread();
        _ticks[(int)phase] += t - _lastTicks;
        _frameTicks[(int)phase] += t - _lastTicks;
        _bytes[(int)phase] += b - _lastBytes;
        // The marks' own reads count to nobody.
        _lastTicks = Stopwatch.GetTimestamp();
        _lastBytes = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>One more frame drawn.</summary>
    public void FrameDone()
    {
        if (Enabled)
        {
            Frames++;
            Array.Copy(_frameTicks, _lastFrameTicks, PhaseCount);
            Array.Clear(_frameTicks);
        }
    }

    /// <summary>Milliseconds the last frame drawn spent in a phase (the benchmark's look at single slow frames).</summary>
    public double LastFrameMilliseconds(Phase phase) => _lastFrameTicks[(int)phase] * 1000.0 / Stopwatch.Frequency;

    /// <summary>Milliseconds a frame spent in a phase since the last reset.</summary>
    public double MillisecondsOf(Phase phase) => Frames == 0 ? 0 : _ticks[(int)phase] * 1000.0 / Stopwatch.Frequency / Frames;

    /// <summary>Bytes a frame allocated in a phase since the last reset.</summary>
    public double BytesOf(Phase phase) => Frames == 0 ? 0 : _bytes[(int)phase] / (double)Frames;

    /// <summary>Every phase's figures since the last reset, one line.</summary>
    public string Report()
    {
        var parts = new string[PhaseCount];
        for (int i = 0; i < PhaseCount; i++)
        {
            parts[i] = $"{(Phase)i} {MillisecondsOf((Phase)i):0.00} ms {BytesOf((Phase)i):0.0} B";
        }
        return string.Join(", ", parts);
    }

    public void Reset()
    {
        Array.Clear(_ticks);
        Array.Clear(_bytes);
        Frames = 0;
    }
}
