/*
 * Starts the built program with --headless or with faulty options and checks its exit code and
 * what it prints. Every test goes through Run, which also returns the data folder, so that the log
 * file can be compared with standard output. The codes told apart are 0 for a clean run, 1 for a
 * start scene that does not exist and 2 for a command line that is refused.
 */
using System.Diagnostics;

namespace Furrow.Window.Devices.Tests;

/// <summary>The real program, started as a child process without a window.</summary>
public class ProgramTests
{
    private static (int Code, string Out, string Err, string DataHome) Run(params string[] args)
    {
        string dataHome = Directory.CreateTempSubdirectory("furrow-program-").FullName;
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Furrow.dll"));
        foreach (string a in args)
        {
            info.ArgumentList.Add(a);
        }
        info.Environment["XDG_DATA_HOME"] = dataHome;
        using var p = Process.Start(info)!;
        // Both streams are drained while the child runs; otherwise a full pipe could block it
        // until the wait gives up.
        Task<string> stdout = p.StandardOutput.ReadToEndAsync();
        Task<string> stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(60_000), "the program did not exit");
        return (p.ExitCode, stdout.Result, stderr.Result, dataHome);
    }

    [Fact]
    public void Headless_it_starts_in_loading_reaches_the_menu_two_seconds_later_and_exits_cleanly()
    {
        var (code, output, err, dataHome) = Run("--headless", "--seconds", "3");
        Assert.True(code == 0, err);
        string[] lines = output.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        // IndexOf matches a whole line and gives -1 when there is none, so the check below fails
        // for a missing scene as well as for the wrong order.
        int loading = Array.IndexOf(lines, "scene 'Loading' loaded");
        int menu = Array.IndexOf(lines, "scene 'main' loaded");
        Assert.True(loading >= 0 && menu > loading, output);
        string log = File.ReadAllText(Path.Combine(dataHome, "furrow", "furrow.log"));
        Assert.Contains("scene 'main' loaded", log);
    }

    /// <summary>
    /// Among the cases are a value that is no number, a negative one, an option without its value,
    /// and a screenshot asked for without a window.
    /// </summary>
    [Theory]
    [InlineData("--fast")]
    [InlineData("--seconds", "soon")]
    [InlineData("--seconds", "-1")]
    [InlineData("--scene")]
    [InlineData("--headless", "--screenshot", "x.png")]
    public void A_bad_option_prints_the_usage_and_exits_with_status_two(params string[] args)
    {
        var (code, _, err, _) = Run(args);
        Assert.Equal(2, code);
        Assert.Contains("usage: Furrow", err);
    }

    [Fact]
    public void An_unknown_start_scene_is_reported_and_fails()
    {
        // A name shaped like a path is answered like any other unknown scene.
        var (code, output, err, _) = Run("--headless", "--scene", "../../etc/passwd", "--seconds", "1");
        Assert.Equal(1, code);
        Assert.Contains("there is no scene named '../../etc/passwd'", output);
        Assert.Contains("cannot start in scene", err);
    }
}
