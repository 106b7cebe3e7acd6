/*
 * Runs the generators again and compares their results with the files in the repository, so
 * changing a generator or its input without regenerating fails. The level generator is called in
 * process and returns text. The two Python scripts run as child processes, which needs python3 on
 * the machine. Paths are built from the repository root, found by walking up from the test
 * binaries.
 */
using System.Diagnostics;

namespace Furrow.Game.Tests.Data;

/// <summary>Every committed generated file is what its generator writes today, byte for byte.</summary>
public class GeneratedFilesTests
{
    /// <summary>
    /// Climbs from the test output folder until a folder holds Furrow.slnx. The parent of a drive's
    /// root is null, which ends the loop and leads to the exception.
    /// </summary>
    private static string RepositoryRoot
    {
        get
        {
            for (DirectoryInfo? d = new(AppContext.BaseDirectory); d is not null; d = d.Parent)
            {
                if (File.Exists(Path.Combine(d.FullName, "Furrow.slnx")))
                {
                    return d.FullName;
                }
            }
            throw new InvalidOperationException("the tests run outside the repository");
        }
    }

    [Fact]
    public void The_level_scene_is_what_the_level_generator_writes_from_the_levels_file()
    {
        string root = RepositoryRoot;
        string committed = File.ReadAllText(Path.Combine(root, "assets", "scenes", "Gameplay.json"));
        Assert.True(committed == LevelGen.LevelScene.Generate(root),
            "assets/scenes/Gameplay.json differs from what data/levels.json gives: run dotnet run --project tools/LevelGen");
    }

    [Fact]
    public void The_model_templates_and_the_test_view_are_what_the_model_script_writes()
    {
        string root = RepositoryRoot;
        // The script writes into a fresh temporary folder, so the committed assets stay untouched
        // and can be compared.
        string output = Directory.CreateTempSubdirectory("furrow-models-").FullName;
        var start = new ProcessStartInfo("python3") { RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add(Path.Combine(root, "tools", "make_models.py"));
        start.ArgumentList.Add("--out");
        start.ArgumentList.Add(output);
        using Process script = Process.Start(start) ?? throw new InvalidOperationException("python3 did not start");
        // Reading ends when the script closes its error stream. The exit code is valid only after
        // the wait that follows.
        string errors = script.StandardError.ReadToEnd();
        script.WaitForExit();
        Assert.True(script.ExitCode == 0, errors);

        string[] written = [.. Directory.GetFiles(output, "*.json", SearchOption.AllDirectories).Order()];
        // Without this check a script that wrote nothing would pass, as the loop below would have
        // nothing to compare.
        Assert.Contains(written, f => f.EndsWith("model_tractor_red.json", StringComparison.Ordinal));
        foreach (string file in written)
        {
            // The folder layout under the output mirrors assets, so output/a/b.json is compared
            // with assets/a/b.json.
            string relative = Path.GetRelativePath(output, file);
            Assert.True(File.ReadAllText(file) == File.ReadAllText(Path.Combine(root, "assets", relative)),
                $"assets/{relative} differs from what tools/make_models.py writes: run python3 tools/make_models.py");
        }
    }

    [Fact]
    public void The_icon_files_are_what_the_icon_script_paints()
    {
        var start = new ProcessStartInfo("python3") { RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add(Path.Combine(RepositoryRoot, "tools", "make_icon.py"));
        // In this mode the exit code gives the verdict; the captured text serves only as the
        // failure message.
        start.ArgumentList.Add("--check");
        using Process script = Process.Start(start) ?? throw new InvalidOperationException("python3 did not start");
        string output = script.StandardOutput.ReadToEnd() + script.StandardError.ReadToEnd();
        script.WaitForExit();
        Assert.True(script.ExitCode == 0, output + " (run python3 tools/make_icon.py)");
    }
}
