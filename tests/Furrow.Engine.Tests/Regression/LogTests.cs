/*
 * Checks that a log keeps accepting lines when its file or its standard output fails, and that
 * control characters in a message are escaped. Failures are provoked by a file linked to /dev/full
 * and by a writer that throws. The tests then compare the lines held in memory, the file, the
 * output and the last resort.
 */
using Furrow.Engine.Core;

namespace Furrow.Engine.Tests.Regression;

/// <summary>A log that cannot be written never stops the game; logged text cannot forge lines.</summary>
public class LogTests
{
    /// <summary>
    /// Fails each WriteLine after counting it, so a test can tell whether the log tried again after
    /// the first failure.
    /// </summary>
    private sealed class FullDevice : TextWriter
    {
        public int Attempts { get; private set; }

        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;

        public override void WriteLine(string? value)
        {
            Attempts++;
            throw new IOException("No space left on device");
        }
    }

    [Fact]
    public void A_log_file_on_a_full_disk_is_reported_once_and_the_lines_go_on()
    {
        // /dev/full takes the file open and fails every write with "no space left on device".
        Skip.IfNot(File.Exists("/dev/full"));
        string dir = Directory.CreateTempSubdirectory("furrow-log-").FullName;
        string path = Path.Combine(dir, "furrow.log");
        // The link lets the log open an ordinary-looking path while its writes go to the full
        // device.
        File.CreateSymbolicLink(path, "/dev/full");
        var output = new StringWriter();
        using var log = new Log { StandardOutput = output };
        log.OpenFile(path);
        for (int i = 0; i < 3; i++)
        {
            log.Write("line " + i);
        }
        Assert.False(log.WritesFile);
        // The list also holds the error line, so it is filtered to the written lines before
        // comparing.
        Assert.Equal(["line 0", "line 1", "line 2"], log.Lines.Where(l => l.StartsWith("line", StringComparison.Ordinal)));
        string failure = Assert.Single(log.Lines, l => l.StartsWith("error: cannot write the log file", StringComparison.Ordinal));
        Assert.Contains(path, failure);
        Assert.Contains(failure, output.ToString());
    }

    [Fact]
    public void A_standard_output_that_fails_is_reported_once_in_the_file_and_left_out()
    {
        string dir = Directory.CreateTempSubdirectory("furrow-log-").FullName;
        var output = new FullDevice();
        var lastResort = new StringWriter();
        // The block disposes the log before the file is read back below.
        using (var log = new Log { StandardOutput = output, LastResort = lastResort })
        {
            log.OpenFile(Path.Combine(dir, "furrow.log"));
            log.Write("first");
            log.Write("second");
            Assert.False(log.ToStandardOutput);
        }
        // Two lines were written but only one attempt was made: the output is dropped after its
        // first failure.
        Assert.Equal(1, output.Attempts);
        string[] file = File.ReadAllLines(Path.Combine(dir, "furrow.log"));
        Assert.Equal("first", file[0]);
        // The report lands between the two lines, because it is written while the first one is
        // being handled.
        Assert.StartsWith("error: cannot write to standard output: No space left on device", file[1]);
        Assert.Equal("second", file[2]);
        Assert.Equal("", lastResort.ToString());
    }

    [Fact]
    public void With_neither_file_nor_output_the_failure_goes_to_the_last_resort_and_nothing_throws()
    {
        var lastResort = new StringWriter();
        using var log = new Log { StandardOutput = new FullDevice(), LastResort = lastResort };
        log.Write("one");
        log.Write("two");
        Assert.Contains("cannot write to standard output", lastResort.ToString());
        // Both lines are still kept in memory although neither could be written anywhere.
        Assert.Equal(2, log.Lines.Count(l => l is "one" or "two"));
    }

    [Theory]
    [InlineData("scene 'x\nscene 'main' loaded' loaded", "scene 'x\\nscene 'main' loaded' loaded")]
    [InlineData("a\r\nb", "a\\r\\nb")]
    [InlineData("bell\u0007 esc\u001b[31m", "bell\\u0007 esc\\u001b[31m")]
    [InlineData("next\u0085line\u2028sep", "next\\u0085line\\u2028sep")]
    [InlineData("plain line, ünïcode kept", "plain line, ünïcode kept")]
    public void Control_characters_in_logged_text_are_escaped_so_no_line_can_be_forged(string text, string logged)
    {
        string dir = Directory.CreateTempSubdirectory("furrow-log-").FullName;
        var output = new StringWriter();
        using (var log = new Log { StandardOutput = output })
        {
            log.OpenFile(Path.Combine(dir, "furrow.log"));
            log.Write(text);
            Assert.Equal(logged, Assert.Single(log.Lines));
        }
        // ReadAllLines splits at real line breaks, so a single element shows that none got through
        // from the text.
        Assert.Equal([logged], File.ReadAllLines(Path.Combine(dir, "furrow.log")));
        Assert.Equal(logged + Environment.NewLine, output.ToString());
    }
}
