using System.Diagnostics;

namespace Furrow.Engine.Raylib;

// Where the window's part of a frame went, for the benchmark's look at its slowest frames.
public sealed partial class RaylibBackend
{
    /// <summary>Stopwatch ticks of the window's part of the last drawn frame, by phase.</summary>
    internal struct FramePhases
    {
        /// <summary>Swapping in the frame drawn before (waits for the rasteriser to finish it).</summary>
        public long Swap;

        /// <summary>The 3D view: the scene walk and the draws handed to the device.</summary>
        public long Scene;

        /// <summary>Widgets, the immediate-mode interface, banners and the advert overlay.</summary>
        public long Overlay;

        /// <summary>The last draws handed to the device and its queue flushed.</summary>
        public long Flush;

        /// <summary>The sound device's update and the look for device copies no longer needed.</summary>
        public long Sound;
    }

    /// <summary>The window's part of the last drawn frame (all zero for a frame that drew nothing).</summary>
    internal FramePhases LastPhases;

    private long _phaseMark;

    // Ticks since the last mark, and a new mark.
    private long Lap()
    {
        long now = Stopwatch.GetTimestamp();
        long lap = now - _phaseMark;
        _phaseMark = now;
        return lap;
    }
}
