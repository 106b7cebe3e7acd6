/*
 * Runs the real program once for each kind of unusable screenshot path and judges it from outside,
 * by its exit status, its output lines and its error text. Each case writes into its own temporary
 * folder, which xUnit disposes of with the test object.
 */
using Furrow.Testing.Window;

namespace Furrow.Window.Devices.Tests;

/// <summary>A screenshot that cannot be saved ends an otherwise good run with a clear message and status 1, not a crash.</summary>
public sealed class ScreenshotFailureTests : IDisposable
{
    private readonly TempFolder _folder = new("furrow-window-");

    public void Dispose() => _folder.Dispose();

    [WindowTheory]
    [InlineData("a folder")]
    [InlineData("below a file")]
    [InlineData("an unwritable place")]
    public void A_screenshot_that_cannot_be_saved_is_reported_and_the_run_exits_with_status_one(string where)
    {
        string dir = _folder.Path;
        // Each path fails for a different reason: its name is already taken by a directory, its
        // parent is a regular file, or it lies in /proc, where ordinary files cannot be created.
        string shot = where switch
        {
            "a folder" => Directory.CreateDirectory(Path.Combine(dir, "shots.png")).FullName,
            "below a file" => Path.Combine(WriteFile(Path.Combine(dir, "plain")), "shot.png"),
            _ => "/proc/furrow-shot.png",
        };
        GameProcess run = GameProcess.Run(dir, null, "--scene", "ViewTest", "--seconds", "0.5", "--screenshot", shot);
        Assert.Equal(1, run.ExitCode);
        Assert.Contains($"Furrow: the run finished normally, but the screenshot could not be saved to {shot}", run.Errors);
        Assert.DoesNotContain("Unhandled exception", run.Errors);
        Assert.Contains(run.Lines, l => l.StartsWith($"error: cannot save the screenshot to {shot}", StringComparison.Ordinal));
        // Shows that the scene did load, so status 1 cannot come from a failed start.
        Assert.Contains("scene 'ViewTest' loaded", run.Lines);
    }

    private static string WriteFile(string path)
    {
        File.WriteAllText(path, "not a folder");
        return path;
    }
}
