using System.Runtime.InteropServices;
using Furrow.Engine.Core;
using Furrow.Engine.Raylib;

namespace Furrow.Window.Devices.Tests;

/// <summary>
/// Which presses raylib lost, told from the display's raw button events and raylib's view of each frame, in the
/// orders the two connections can see an input in; and the raw reader where there is no display to read.
/// </summary>
public sealed class MissedPressTests
{
    /// <summary>
    /// Each frame is "raw/raylib": the raw events read before raylib's poll (P press, R release), then what raylib
    /// shows after it (up, press: pressed this frame, held: down since before). Expected: x for a frame that counts a
    /// lost press, a dot for one that does not.
    /// </summary>
    [Theory]
    [InlineData("a slow click", "P/press -/held R/up", "...")]
    [InlineData("a quick click, all read before the poll", "PR/up -/up", "x.")]
    [InlineData("raylib had the press before it was read here", "-/press PR/up -/up", "...")]
    [InlineData("the quick click came in between the read and the poll", "-/up PR/up -/up", ".x.")]
    [InlineData("the release came in between the read and the poll", "P/up R/up -/up", ".x.")]
    [InlineData("raylib has the press a frame after it was read here", "P/up -/press R/up", "...")]
    [InlineData("raylib had the press, then a quick click", "P/press R/up PR/up", "..x")]
    [InlineData("two clicks in one frame, raylib saw one", "PRP/press R/up", "..")]
    [InlineData("a press raylib never shows", "P/up -/up -/up R/up", "....")]
    [InlineData("quick clicks in a row", "PR/up PR/up PR/up", "xxx")]
    public void Lost_presses_count_once_and_seen_ones_never(string why, string frames, string expected)
    {
        var missed = new MissedPresses();
        string seen = "";
        foreach (string frame in frames.Split(' '))
        {
            string[] parts = frame.Split('/');
            foreach (char e in parts[0])
            {
                if (e == 'P')
                {
                    missed.RawPress(0);
                }
                else if (e == 'R')
                {
                    missed.RawRelease(0);
                }
            }
            bool pressed = parts[1] == "press";
            bool down = pressed || parts[1] == "held";
            seen += missed.Missed(0, pressed, down) ? 'x' : '.';
            // The other buttons hear nothing of it.
            Assert.False(missed.Missed(1, false, false) || missed.Missed(2, false, false), why);
        }
        Assert.True(expected == seen, $"{why}: {seen}, not {expected}");
    }

    [Fact]
    public void Presses_read_while_the_window_was_not_theirs_are_dropped()
    {
        var missed = new MissedPresses();
        missed.RawPress(1);
        missed.RawRelease(1);
        missed.Forget();
        Assert.False(missed.Missed(1, false, false));
        missed.RawPress(1);
        missed.RawRelease(1);
        Assert.True(missed.Missed(1, false, false));
    }

    [SkippableTheory]
    [InlineData(null, "DISPLAY is not set")]
    [InlineData(":9931", "cannot connect to the X server")]
    public void Without_a_display_to_read_it_says_so_once_and_reads_nothing(string? display, string reason)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the raw events are read on X11 only");
        Skip.If(display is not null && !NativeLibrary.TryLoad("libXi.so.6", out _), "no libXi here: the reader stops before the display");
        string? before = Environment.GetEnvironmentVariable("DISPLAY");
        Environment.SetEnvironmentVariable("DISPLAY", display);
        try
        {
            using var log = new Log { ToStandardOutput = false };
            using (RawMouseButtons raw = RawMouseButtons.Open(log))
            {
                Assert.False(raw.Reading);
                raw.Read();
                Assert.False(raw.Missed(0, false, false));
                raw.Forget();
            }
            string line = Assert.Single(log.Lines);
            Assert.Contains(reason, line, StringComparison.Ordinal);
            Assert.StartsWith("mouse: no raw button events", line, StringComparison.Ordinal);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", before);
        }
    }
}
