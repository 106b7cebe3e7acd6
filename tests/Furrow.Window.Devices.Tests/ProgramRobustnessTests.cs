/*
 * Runs the built program through /bin/sh in surroundings that withhold something it normally
 * relies on, then checks the exit code, the streams and the files it left. Shell builds the
 * command, while each test supplies the redirection, the arguments and the environment. Tests that
 * read files afterwards keep the path from DataHome and look under it. Where one output is broken,
 * the complaint is looked for in the other: a failing standard output in the log file, a failing
 * log file on standard output.
 */
using System.Diagnostics;

namespace Furrow.Window.Devices.Tests;

/// <summary>The real program in odd environments: outputs that fail, a log on a full disk, no home folder, forged lines.</summary>
public class ProgramRobustnessTests
{
    private static string Program => Path.Combine(AppContext.BaseDirectory, "Furrow.dll");

    /// <summary>Runs the program through the shell, so that its standard output can be closed or sent to a device.</summary>
    private static (int Code, string Out, string Err) Shell(string redirect, string args, Action<ProcessStartInfo> env, string? workDir = null)
    {
        var info = new ProcessStartInfo("/bin/sh")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workDir ?? AppContext.BaseDirectory,
        };
        info.ArgumentList.Add("-c");
        // With exec the program replaces the shell, so the exit code and the process waited for
        // are its own. The arguments and the redirection go in unquoted for the shell to
        // interpret, so callers must quote whatever has to stay together.
        info.ArgumentList.Add($"exec dotnet '{Program}' {args} {redirect}");
        // Runs last before the start, so a test can override anything set above.
        env(info);
        using var p = Process.Start(info)!;
        // Reading starts before the wait, so that a full pipe cannot hold the child up.
        Task<string> stdout = p.StandardOutput.ReadToEndAsync();
        Task<string> stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(60_000), "the program did not exit");
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>
    /// A new folder for each call, so no run meets the settings or the log of another.
    /// </summary>
    private static string DataHome() => Directory.CreateTempSubdirectory("furrow-program-").FullName;

    /// <summary>
    /// In the first case each write fails as on a full disk; in the second the program starts with
    /// its standard output already closed.
    /// </summary>
    [SkippableTheory]
    [InlineData(">/dev/full", "No space left on device")]
    [InlineData(">&-", "")]
    public void A_standard_output_that_cannot_be_written_does_not_stop_the_game(string redirect, string reason)
    {
        Skip.IfNot(File.Exists("/dev/full"));
        string home = DataHome();
        var (code, _, err) = Shell(redirect, "--headless --seconds 3", i => i.Environment["XDG_DATA_HOME"] = home);
        Assert.True(code == 0, err);
        string log = File.ReadAllText(Path.Combine(home, "furrow", "furrow.log"));
        // The game ran on to the menu, and said once in its log file why standard output stays empty.
        Assert.Contains("scene 'main' loaded", log);
        // Exactly one such line: a complaint for each failed write would break this.
        Assert.Single(log.Split('\n'), l => l.StartsWith("error: cannot write to standard output", StringComparison.Ordinal));
        Assert.Contains(reason, log);
    }

    [SkippableFact]
    public void A_log_file_on_a_full_disk_does_not_stop_the_game()
    {
        Skip.IfNot(File.Exists("/dev/full"));
        string home = DataHome();
        Directory.CreateDirectory(Path.Combine(home, "furrow"));
        // The link stands where the log file belongs, so the program opens its usual path but its
        // writes reach the full device. The folder has to exist before the link can be made.
        File.CreateSymbolicLink(Path.Combine(home, "furrow", "furrow.log"), "/dev/full");
        var (code, output, err) = Shell("", "--headless --seconds 3", i => i.Environment["XDG_DATA_HOME"] = home);
        Assert.True(code == 0, err);
        Assert.Single(output.Split('\n'), l => l.StartsWith("error: cannot write the log file", StringComparison.Ordinal));
        Assert.Contains("scene 'main' loaded", output);
    }

    [Fact]
    public void A_scene_name_with_a_line_break_cannot_forge_a_log_line()
    {
        string home = DataHome();
        // The shell's printf turns \n into a real line break, and the double quotes around $(...)
        // keep both lines together as one argument.
        var (code, output, _) = Shell("", "--headless --seconds 1 --scene \"$(printf 'Nope\\nsaved screenshot /tmp/forged.png')\"", i => i.Environment["XDG_DATA_HOME"] = home);
        Assert.Equal(1, code);
        string[] lines = output.Split('\n', StringSplitOptions.TrimEntries);
        // Compares whole lines, so the text may appear inside a longer message but not as a line
        // of its own.
        Assert.DoesNotContain("saved screenshot /tmp/forged.png", lines);
        // The doubled backslash expects the two characters \ and n in the output, the line break
        // written out in escaped form.
        Assert.Contains(lines, l => l.Contains("there is no scene named 'Nope\\nsaved screenshot /tmp/forged.png'", StringComparison.Ordinal));
        Assert.DoesNotContain("saved screenshot /tmp/forged.png", File.ReadAllLines(Path.Combine(home, "furrow", "furrow.log")));
    }

    /// <summary>
    /// One home does not exist; the other is a relative path, which would resolve against the
    /// current folder.
    /// </summary>
    [Theory]
    [InlineData("/nonexistent")]
    [InlineData("relative/home")]
    public void Without_a_usable_home_folder_the_files_go_to_a_fixed_place_never_to_the_current_folder(string home)
    {
        string temp = DataHome();
        string work = Directory.CreateTempSubdirectory("furrow-cwd-").FullName;
        var (code, output, err) = Shell("", "--headless --seconds 3", i =>
        {
            // Without XDG_DATA_HOME the child has only HOME to go by, and TMPDIR points its
            // temporary files to a folder the test can search.
            i.Environment.Remove("XDG_DATA_HOME");
            i.Environment["HOME"] = home;
            i.Environment["TMPDIR"] = temp;
        }, work);
        Assert.True(code == 0, err);
        // Taking "relative/home" literally would have left a folder here.
        Assert.Empty(Directory.GetFileSystemEntries(work));
        // The pattern passes over anything else the runtime puts in the temporary folder.
        string folder = Assert.Single(Directory.GetDirectories(temp, "furrow-*"));
        Assert.Contains("scene 'main' loaded", File.ReadAllText(Path.Combine(folder, "furrow.log")));
        Assert.True(File.Exists(Path.Combine(folder, "settings.json")));
        Assert.Contains($"keeping settings and the log in {folder}", output);
    }
}
