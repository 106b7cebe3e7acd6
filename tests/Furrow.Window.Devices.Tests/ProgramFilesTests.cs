/*
 * Starts the built Furrow.dll with the dotnet host as a child process and judges it by its exit
 * code and its two output streams. Run does the starting and gives each child a data folder of its
 * own. CopyOfProgram and CopyFolder build a second installation in a temporary folder, which a
 * test can damage or make read-only without touching the build output. The order there matters:
 * copy the program, then the assets, then change the copy, and only then run it.
 */
using System.Diagnostics;
using Furrow.Game;
using Furrow.Testing.Window;

namespace Furrow.Window.Devices.Tests;

/// <summary>
/// The real program as a player's copy runs it: its version, and what it says when the files beside it are
/// incomplete. None of these needs a display: each answer comes before any window would open.
/// </summary>
public class ProgramFilesTests
{
    /// <summary>
    /// A non-zero exit code is returned, not treated as a failure, so each test states the code it
    /// expects; only a child still running after 60 seconds fails here. The data folder is disposed
    /// on return, so a caller can judge the streams but not the files written there.
    /// </summary>
    private static (int Code, string Out, string Err) Run(string programFolder, params string[] args)
    {
        using var dataHome = new TempFolder("furrow-files-");
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            // Never the program's folder: the assets must be found beside the program, not where it was started.
            WorkingDirectory = Path.GetTempPath(),
        };
        // ArgumentList passes each entry as one argument, so a program folder with a space in its
        // name needs no quoting.
        info.ArgumentList.Add(Path.Combine(programFolder, "Furrow.dll"));
        foreach (string a in args)
        {
            info.ArgumentList.Add(a);
        }
        info.Environment["XDG_DATA_HOME"] = dataHome.Path;
        using var p = Process.Start(info)!;
        // Both reads start before the wait. A child that fills a pipe nobody reads blocks on its
        // next write, and would then run into the 60 seconds.
        Task<string> stdout = p.StandardOutput.ReadToEndAsync();
        Task<string> stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(60_000), "the program did not exit");
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>A copy of the program's files (not its assets) in a folder whose name has a space and non-ASCII letters.</summary>
    private static TempFolder CopyOfProgram()
    {
        var copy = new TempFolder("furrow copy ü-");
        string folder = copy.Path;
        // Only the top level is listed, which is what leaves the assets folder out.
        foreach (string file in Directory.GetFiles(AppContext.BaseDirectory))
        {
            string name = Path.GetFileName(file);
            // The && binds tighter than the ||, so the exclusion of "Tests" applies to the Furrow
            // files alone: Furrow.dll is taken, Furrow.Window.Devices.Tests.dll is not.
            if (name.StartsWith("Furrow.", StringComparison.Ordinal) && !name.Contains("Tests", StringComparison.Ordinal) ||
                name.StartsWith("Jitter2", StringComparison.Ordinal) || name.StartsWith("Raylib-cs", StringComparison.Ordinal))
            {
                File.Copy(file, Path.Combine(folder, name));
            }
        }
        // The caller owns the folder and has to dispose it.
        return copy;
    }

    /// <summary>
    /// Makes the folders first, because File.Copy does not create them; CreateDirectory also makes
    /// missing parents, so the target itself appears with its first subfolder. File.Copy refuses to
    /// overwrite, so the target must not hold these files yet.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        foreach (string dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        }
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
        }
    }

    [Fact]
    public void Version_prints_the_one_version_and_exits_zero_and_help_prints_the_usage()
    {
        var (code, output, err) = Run(AppContext.BaseDirectory, "--version");
        Assert.True(code == 0, err);
        Assert.Equal($"Furrow {GameVersion.Text}", output.Trim());

        (code, output, err) = Run(AppContext.BaseDirectory, "--help");
        Assert.True(code == 0, err);
        Assert.StartsWith("usage: Furrow", output);
        Assert.Contains("--version", output);
    }

    /// <summary>
    /// The cases cover the whole assets folder missing, one folder missing from it, and one file
    /// missing from it.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("templates")]
    [InlineData("scenes/Main.json")]
    public void Missing_assets_are_said_in_one_line_and_the_program_exits_non_zero(string removed)
    {
        using TempFolder copy = CopyOfProgram();
        string folder = copy.Path;
        string assets = Path.Combine(folder, "assets");
        // With nothing named, the copy step is skipped and the program finds no assets folder at
        // all.
        if (removed.Length > 0)
        {
            CopyFolder(Path.Combine(AppContext.BaseDirectory, "assets"), assets);
            string gone = Path.Combine(assets, removed);
            if (Directory.Exists(gone))
            {
                Directory.Delete(gone, recursive: true);
            }
            else
            {
                // File.Delete does not complain about a file that is not there, so a misspelt case
                // would get past this step unnoticed.
                File.Delete(gone);
            }
        }
        var (code, output, err) = Run(folder, "--headless", "--seconds", "1");
        Assert.Equal(1, code);
        string[] lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // One line exactly: a stack trace or a second message would make it more.
        Assert.True(lines.Length == 1, err);
        Assert.Contains("the game's files are incomplete", lines[0]);
        // The message has to give the full path of what is missing, for example the copy's
        // assets/templates, or the assets folder itself when all of it is gone.
        Assert.Contains(removed.Length > 0 ? Path.Combine(assets, removed) : assets, lines[0]);
        Assert.DoesNotContain("Exception", err + output);
    }

    [Fact]
    public void A_copy_unpacked_into_a_read_only_folder_with_spaces_and_accents_starts_and_reaches_the_menu()
    {
        using TempFolder copy = CopyOfProgram();
        string folder = copy.Path;
        CopyFolder(Path.Combine(AppContext.BaseDirectory, "assets"), Path.Combine(folder, "assets"));
        if (!OperatingSystem.IsWindows())
        {
            // The listing holds only what is inside the folder, so the folder itself is appended;
            // its own write bit decides whether new files can be created directly in it.
            foreach (string path in Directory.GetFileSystemEntries(folder, "*", SearchOption.AllDirectories).Append(folder))
            {
                // Clears the three write bits and keeps the rest, so 755 becomes 555: folders can
                // still be entered and files read.
                File.SetUnixFileMode(path, File.GetUnixFileMode(path) & ~(UnixFileMode.UserWrite | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite));
            }
        }
        // Sorted, here and after the run, because the order of a directory listing is not
        // guaranteed.
        string[] before = Directory.GetFileSystemEntries(folder, "*", SearchOption.AllDirectories).Order().ToArray();
        try
        {
            var (code, output, err) = Run(folder, "--headless", "--seconds", "3");
            Assert.True(code == 0, err);
            Assert.Contains("scene 'main' loaded", output);
            // Run as root the modes stop nothing: that nothing was written beside the program is what counts.
            Assert.Equal(before, Directory.GetFileSystemEntries(folder, "*", SearchOption.AllDirectories).Order().ToArray());
        }
        finally
        {
            // The finally block runs before the copy is disposed. Entries cannot be removed from a
            // folder without write permission, so the owner gets it back first, even when an
            // assertion failed.
            if (!OperatingSystem.IsWindows())
            {
                foreach (string path in Directory.GetFileSystemEntries(folder, "*", SearchOption.AllDirectories).Append(folder))
                {
                    File.SetUnixFileMode(path, File.GetUnixFileMode(path) | UnixFileMode.UserWrite);
                }
            }
        }
    }
}
