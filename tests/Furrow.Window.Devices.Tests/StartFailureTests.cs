using Furrow.Testing.Window;

namespace Furrow.Window.Devices.Tests;

/// <summary>
/// The real program, installed with a damaged sound that its menu scene names: the loading screen cannot go on to the
/// menu, and instead of showing "Loading" for ever the window says what failed and where the log is.
/// </summary>
public sealed class StartFailureTests : IDisposable
{
    private readonly TempFolder _folder = new("furrow-start-");

    public void Dispose() => _folder.Dispose();

    /// <summary>A copy of the program whose menu scene names the sound "broken", a file that is no sound.</summary>
    private string DamagedInstall()
    {
        string install = _folder["install"];
        foreach (string f in Directory.GetFiles(AppContext.BaseDirectory, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(install, Path.GetRelativePath(AppContext.BaseDirectory, f));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(f, target);
        }
        string main = Path.Combine(install, "assets", "scenes", "Main.json");
        string text = File.ReadAllText(main);
        const string source = "{\"type\": \"SoundSource\", \"Group\": \"Interface\"}";
        Assert.Contains(source, text);
        File.WriteAllText(main, text.Replace(source, "{\"type\": \"SoundSource\", \"Group\": \"Interface\", \"Clip\": \"broken\"}", StringComparison.Ordinal));
        Directory.CreateDirectory(Path.Combine(install, "assets", "sounds"));
        File.WriteAllText(Path.Combine(install, "assets", "sounds", "broken.wav"), "RIFF....not a sound");
        return install;
    }

    [WindowFact]
    public void A_menu_scene_that_cannot_load_at_start_shows_what_failed_and_where_the_log_is()
    {
        string install = DamagedInstall();
        string home = _folder["home"];
        string shot = _folder["start.png"];
        GameProcess run = GameProcess.RunInstalled(install, home, null, "--seconds", "4", "--screenshot", shot);

        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.Contains("scene 'Loading' loaded", run.Lines);
        Assert.Contains(run.Lines, l => l.StartsWith("error: cannot load scene 'main': scenes/Main.json: object 'Menu': field 'SoundSource.Clip'", StringComparison.Ordinal));
        Assert.DoesNotContain("scene 'main' loaded", run.Lines);
        // The picture is the message, not the loading screen: a dark page with the bright title at the top left.
        var png = PngImage.Load(shot);
        Assert.True(png.Mean(0, 0, png.Width, png.Height).G < 40, "the page is not the dark message page");
        (double _, double g, double _) = png.Mean(100, 135, 500, 35);
        Assert.True(g > 60, $"no title where the message starts (mean green {g:0})");
        Assert.True(png.DistinctColours(100, 240, 900, 60) > 8, "no text where the error is told");
    }
}
