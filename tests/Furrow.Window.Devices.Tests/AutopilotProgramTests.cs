/*
 * Runs the built program through dotnet and judges it by its exit code, its output and the files
 * it leaves behind. Run starts the child with a data folder and hands that folder back, so a later
 * run can continue on the same data. One test has the autopilot win a level twice to check the
 * stored ghost, and the other feeds in option sets that must be refused.
 */
using System.Diagnostics;
using Furrow.Game.Ghost;

namespace Furrow.Window.Devices.Tests;

/// <summary>The program's --level, --tractor and --autopilot, from outside the test host: the real program as a child process.</summary>
public class AutopilotProgramTests
{
    private static (int Code, string Out, string Err, string DataHome) Run(string? dataHome, params string[] args)
    {
        // Null asks for a fresh folder, so no earlier ghost or log can affect the run.
        dataHome ??= Directory.CreateTempSubdirectory("furrow-program-").FullName;
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Furrow.dll"));
        foreach (string a in args)
        {
            info.ArgumentList.Add(a);
        }
        info.Environment["XDG_DATA_HOME"] = dataHome;
        using var p = Process.Start(info)!;
        // Both pipes are drained while the child runs; if one filled up unread, the child would
        // block on writing and never exit.
        Task<string> stdout = p.StandardOutput.ReadToEndAsync();
        Task<string> stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(120_000), "the program did not exit");
        return (p.ExitCode, stdout.Result, stderr.Result, dataHome);
    }

    [Fact]
    public void The_autopilot_wins_the_level_chosen_on_the_command_line_and_its_ghost_is_written_then_raced()
    {
        var (code, output, err, dataHome) = Run(null, "--headless", "--level", "4", "--tractor", "1", "--autopilot");
        // The child's own output serves as the failure message.
        Assert.True(code == 0, err + output);
        Assert.Contains("the autopilot won the level", output);
        string ghost = Path.Combine(dataHome, "furrow", GhostStore.FolderName, GhostStore.FileName(4, 1));
        GhostRun run = GhostFile.Read(File.ReadAllBytes(ghost), out string? problem) ?? throw new Xunit.Sdk.XunitException(problem);
        // The ghost is expected to be marked as not by the autopilot, although --autopilot drove
        // this run.
        Assert.Equal((4, 1, false), (run.Level, run.Tractor, run.ByAutopilot));
        Assert.Contains("a new best time", File.ReadAllText(Path.Combine(dataHome, "furrow", "furrow.log")));

        // Again on the same data: the run races that ghost (no new best, so the ghost stays as it was).
        byte[] before = File.ReadAllBytes(ghost);
        var (again, output2, err2, _) = Run(dataHome, "--headless", "--level", "4", "--tractor", "1", "--autopilot");
        Assert.True(again == 0, err2 + output2);
        Assert.DoesNotContain("is not raced", output2);
        // Equal bytes show that the second run left the stored ghost's content unchanged.
        Assert.Equal(before, File.ReadAllBytes(ghost));
    }

    /// <summary>
    /// The cases cover a missing, out-of-range or non-numeric value, --tractor or --autopilot
    /// without --level, and --level combined with --scene.
    /// </summary>
    [Theory]
    [InlineData("--level")]
    [InlineData("--level", "14")]
    [InlineData("--level", "-1")]
    [InlineData("--level", "x")]
    [InlineData("--tractor", "1")]
    [InlineData("--autopilot")]
    [InlineData("--level", "0", "--tractor", "2")]
    [InlineData("--level", "0", "--scene", "Main")]
    public void A_bad_level_option_prints_the_usage_and_exits_with_status_two(params string[] args)
    {
        var (code, _, err, _) = Run(null, args);
        Assert.Equal(2, code);
        Assert.Contains("usage: Furrow", err);
        Assert.Contains("--autopilot", err);
    }
}
