/*
 * Starts the program as a separate process and judges it only by what it leaves: exit status,
 * logged lines, error text and the saved picture. The drawing tests pass a run time and a
 * screenshot path, check the status first so that a failed run reports its own output, and then
 * measure regions of the picture by mean colour and number of colours. Two further tests spoil the
 * display settings and expect status 1 with a readable message. xUnit builds a new object for each
 * test, so the temporary folder is not shared between them.
 */
using Furrow.Engine.Raylib;
using Furrow.Testing.Window;

namespace Furrow.Window.Devices.Tests;

/// <summary>The real program in a real window (under Xvfb in CI): it starts, draws, saves screenshots and logs its scenes.</summary>
public sealed class WindowTests : IDisposable
{
    private readonly TempFolder _folder = new("furrow-window-");

    private string Dir => _folder.Path;

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Looks beside the test assembly, so a test that needs a scene absent from the build is
    /// skipped instead of failing.
    /// </summary>
    private static bool SceneShipped(string file) => File.Exists(Path.Combine(AppContext.BaseDirectory, "assets", "scenes", file));

    [WindowFact]
    public void Starts_on_the_loading_screen_and_reaches_the_menu()
    {
        Skip.If(!SceneShipped("Loading.json") || !SceneShipped("Main.json"), "the loading and menu scenes are not part of this build");
        string shot = Path.Combine(Dir, "menu.png");

        GameProcess run = GameProcess.Run(Dir, null, "--seconds", "4", "--screenshot", shot);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        IReadOnlyList<string> lines = run.Lines;
        int loading = IndexOf(lines, "showing scene 'Loading'");
        int menu = IndexOf(lines, "showing scene 'main'");
        // This check has to come first: a missing line gives -1, and a menu at index 5 would pass
        // the comparison below even if the loading screen had never been drawn.
        Assert.True(loading >= 0, "the loading screen was never drawn:\n" + run.Output);
        Assert.True(menu > loading, "the menu was not drawn after the loading screen:\n" + run.Output);
        Assert.Contains($"saved screenshot {shot}", lines);

        PngImage png = PngImage.Load(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        Assert.True(png.DistinctColours(0, 0, png.Width, png.Height) >= 20, "the menu screenshot is nearly blank");
    }

    [WindowFact]
    public void The_loading_screen_shows_its_banner_top_right()
    {
        Skip.If(!SceneShipped("Loading.json"), "the loading scene is not part of this build");
        // The advert layer fails a tenth of its loads by design, and a banner that failed draws nothing: a start
        // whose banner did not fill is tried again (four failures in a row come once in ten thousand runs).
        double diff = 0;
        bool stands = false;
        // Stops at the first start whose banner stands out; after four failures the message gives
        // the last attempt's difference.
        for (int attempt = 0; attempt < 4 && !stands; attempt++)
        {
            string shot = Path.Combine(Dir, $"loading-{attempt}.png");

            // Long enough for the banner to load (it takes well under 2 s), short of the menu.
            GameProcess run = GameProcess.Run(Dir, null, "--seconds", "1.8", "--screenshot", shot);

            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
            PngImage png = PngImage.Load(shot);
            // Two strips of equal size at the right edge, the second starting 10 pixels below the
            // first, so the picture's own background is the reference.
            var banner = png.Mean(png.Width - 320, 0, 320, 50);
            var below = png.Mean(png.Width - 320, 60, 320, 50);
            diff = Math.Abs(banner.R - below.R) + Math.Abs(banner.G - below.G) + Math.Abs(banner.B - below.B);
            // Either sign is enough. Means of (100, 100, 100) and (105, 104, 104) differ by 13 and
            // pass; a banner whose mean matches the background still passes with at least five
            // more colours than the strip below.
            stands = diff > 12 || png.DistinctColours(png.Width - 320, 0, 320, 50) > png.DistinctColours(png.Width - 320, 60, 320, 50) + 4;
        }
        Assert.True(stands, $"nothing stands out where the top-right banner belongs in four starts (difference {diff:0.0})");
    }

    [WindowFact]
    public void The_test_view_draws_sky_ground_and_models()
    {
        string shot = Path.Combine(Dir, "view.png");

        GameProcess run = GameProcess.Run(Dir, null, "--scene", "ViewTest", "--seconds", "1", "--screenshot", shot);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        Assert.Contains("showing scene 'ViewTest'", run.Lines);
        PngImage png = PngImage.Load(shot);
        Assert.True(png.DistinctColours(0, 0, png.Width, png.Height) >= 200, "the 3D view has too few colours to be a drawn scene");
        var sky = png.Mean(0, 0, png.Width, 60);
        var ground = png.Mean(0, png.Height - 80, png.Width, 80);
        Assert.True(sky.B > sky.R && sky.B > 150, $"the top of the view is not sky: {sky}");
        // Compares two channels and not a fixed brightness, so lighter or darker ground passes as
        // long as green exceeds blue.
        Assert.True(ground.B < ground.G, $"the bottom of the view is not ground: {ground}");
        // The middle of the picture has the models: far more detail there than in the sky.
        Assert.True(png.DistinctColours(320, 200, 640, 300) > 4 * png.DistinctColours(0, 0, png.Width, 40));
    }

    [WindowFact]
    public void The_window_size_is_remembered_between_runs()
    {
        string folder = Path.Combine(Dir, "furrow");
        Directory.CreateDirectory(folder);
        // Written before the start, and unlike the 1280 by 720 expected of a run without saved
        // settings, so a default size cannot pass.
        File.WriteAllText(Path.Combine(folder, "window.json"), "{\"width\": 1024, \"height\": 600}");
        string shot = Path.Combine(Dir, "small.png");

        GameProcess run = GameProcess.Run(Dir, null, "--scene", "ViewTest", "--seconds", "0.5", "--screenshot", shot);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        PngImage png = PngImage.Load(shot);
        Assert.Equal((1024, 600), (png.Width, png.Height));
        // Read back after the exit: the run must also leave the remembered size as it was.
        Assert.Equal((1024, 600), (WindowSettings.Load(folder).Width, WindowSettings.Load(folder).Height));
    }

    [Fact]
    public void Without_a_display_the_program_says_so_and_fails()
    {
        // Both variables are overridden, because either one left set could still offer a display.
        GameProcess run = GameProcess.Run(Dir, new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null }, "--seconds", "1");

        Assert.Equal(1, run.ExitCode);
        string[] errors = run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // One non-empty line is allowed, so a stack trace after the message would fail here.
        Assert.Single(errors);
        Assert.Contains("cannot open a window: no display", errors[0]);
    }

    [Fact]
    public void An_unreachable_X_server_is_reported_without_crashing()
    {
        Skip.IfNot(OperatingSystem.IsLinux());
        // A display is named this time, so the run must get past the missing-display case and fail
        // on connecting.
        GameProcess run = GameProcess.Run(Dir, new Dictionary<string, string?> { ["DISPLAY"] = ":987" }, "--seconds", "1");

        Assert.Equal(1, run.ExitCode);
        Assert.Contains("cannot connect to the X server", run.Errors);
    }

    /// <summary>
    /// Finds the first line equal to the whole text, not one that merely contains it, or gives -1.
    /// </summary>
    private static int IndexOf(IReadOnlyList<string> lines, string line)
    {
        for (int i = 0; i < lines.Count; i++)
        {
            if (lines[i] == line)
            {
                return i;
            }
        }
        return -1;
    }
}
