using System.Diagnostics;
using Furrow.Engine.Core;

namespace Furrow.Engine.Tests.Robustness;

/// <summary>
/// A link is opened by the platform's opener found by its absolute path, never by an executable of the same name in
/// the folder the game was started from (nor in any folder of PATH that is not absolute).
/// </summary>
public class LinkOpenerTests
{
    private static string NewFolder(string name) => Directory.CreateTempSubdirectory("furrow-" + name + "-").FullName;

    /// <summary>An executable "xdg-open" in the folder that writes its argument to <paramref name="marker"/>.</summary>
    private static string FakeOpener(string folder, string marker, bool executable = true)
    {
        string file = Path.Combine(folder, "xdg-open");
        File.WriteAllText(file, $"#!/bin/sh\necho \"$1\" > '{marker}'\n");
        if (OperatingSystem.IsWindows())
        {
            return file;
        }
        File.SetUnixFileMode(file, executable
            ? UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute
            : UnixFileMode.UserRead | UnixFileMode.UserWrite);
        return file;
    }

    [SkippableFact]
    public void The_opener_is_found_only_in_absolute_folders_of_path_and_only_as_an_executable_file()
    {
        Skip.If(OperatingSystem.IsWindows() || OperatingSystem.IsMacOS(), "the platform's own opener has a fixed path there");
        string marker = Path.Combine(NewFolder("marker"), "opened");
        string notExecutable = NewFolder("plain");
        FakeOpener(notExecutable, marker, executable: false);
        string aFolder = NewFolder("folder");
        Directory.CreateDirectory(Path.Combine(aFolder, "xdg-open"));
        string system = NewFolder("system");
        string opener = FakeOpener(system, marker);
        char sep = Path.PathSeparator;
        foreach (string path in new[]
        {
            system,
            $"{sep}{system}",
            $".{sep}{system}",
            $"bin{sep}./x{sep}..{sep}{system}",
            $"{notExecutable}{sep}{aFolder}{sep}{system}",
        })
        {
            Assert.Equal(opener, ApplicationServices.FindOnPath("xdg-open", path));
        }
        foreach (string? path in new[] { null, "", ".", $"{sep}{sep}", "bin", notExecutable, aFolder })
        {
            Assert.Null(ApplicationServices.FindOnPath("xdg-open", path));
        }
    }

    /// <summary>Runs the probe's "open" in <paramref name="workDir"/> with <paramref name="path"/> as PATH; its first line.</summary>
    private static string OpenInChild(string url, string workDir, string path)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workDir,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Furrow.StoreProbe.dll"));
        info.ArgumentList.Add("open");
        info.ArgumentList.Add(url);
        // The dotnet host itself is started by its full path above; the child's PATH is only what the test gives.
        info.FileName = Environment.ProcessPath is { } self && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : FindDotnet();
        info.Environment["PATH"] = path;
        using var p = Process.Start(info)!;
        string output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(30_000));
        Assert.True(p.ExitCode == 0, output + p.StandardError.ReadToEnd());
        return output.Split('\n')[0].Trim();
    }

    private static string FindDotnet() =>
        ApplicationServices.FindOnPath("dotnet", Environment.GetEnvironmentVariable("PATH")) ?? throw new InvalidOperationException("no dotnet on PATH");

    private static bool Appears(string file, double seconds)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            if (File.Exists(file) && File.ReadAllText(file).Length > 0)
            {
                return true;
            }
            Thread.Sleep(50);
        }
        return false;
    }

    [SkippableTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_link_is_never_opened_by_an_opener_in_the_current_folder(bool systemOpenerOnPath)
    {
        Skip.If(OperatingSystem.IsWindows() || OperatingSystem.IsMacOS(), "the platform's own opener has a fixed path there");
        string markers = NewFolder("markers");
        string fromCwd = Path.Combine(markers, "current-folder");
        string fromPath = Path.Combine(markers, "path");
        string cwd = NewFolder("cwd");
        FakeOpener(cwd, fromCwd);
        string system = NewFolder("system");
        FakeOpener(system, fromPath);
        // "." and an empty entry both name the current folder; only the absolute folder may be used.
        char sep = Path.PathSeparator;
        string path = systemOpenerOnPath ? $".{sep}{sep}{system}" : $".{sep}{sep}bin";
        const string url = "https://furrow-game.example.org/about";

        string first = OpenInChild(url, cwd, path);

        if (systemOpenerOnPath)
        {
            Assert.Equal("opener " + Path.Combine(system, "xdg-open"), first);
            Assert.True(Appears(fromPath, 10), "the opener on PATH did not get the link");
            Assert.Equal(url, File.ReadAllText(fromPath).Trim());
        }
        else
        {
            Assert.Equal("opener none", first);
        }
        // Whatever happened, the one in the current folder never ran.
        Assert.False(Appears(fromCwd, systemOpenerOnPath ? 0.5 : 2));
    }
}
