/*
 * Runs the level generator in process and the Python scripts as child processes, and holds their
 * results against the files in the repository. The repository is found by walking up from the test
 * binaries, because the comparison needs the source tree rather than the copied assets. Two tests
 * compare generated scene text directly, one feeds the generator an extra level from a temporary
 * copy of the data folder, and two depend on python3 and judge a script by its exit code, the
 * model test also by the files it writes.
 */
using System.Diagnostics;

namespace Furrow.Game.Files.Tests.Data;

/// <summary>Every committed generated file is what its generator writes today, byte for byte.</summary>
public class GeneratedFilesTests
{
    /// <summary>
    /// Climbs from the test output folder until a folder holds Furrow.slnx; above the top of the
    /// drive Parent is null, the loop ends and the getter throws.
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
        // The string comparison is ordinal, so a changed space or line ending fails as surely as a
        // changed value.
        Assert.True(committed == LevelGen.LevelScene.Generate(root),
            "assets/scenes/Gameplay.json differs from what data/levels.json gives: run dotnet run --project tools/LevelGen");
    }

    [Fact]
    public void The_menus_level_cards_are_what_the_level_generator_writes_from_the_levels_file()
    {
        string root = RepositoryRoot;
        string committed = File.ReadAllText(Path.Combine(root, "assets", "scenes", "Main.json"));
        // The committed text is both input and expected result: generating over an up-to-date menu
        // must give the same text back.
        Assert.True(committed == LevelGen.MenuScene.Generate(root, committed),
            "the level parts of assets/scenes/Main.json differ from what data/levels.json gives: run dotnet run --project tools/LevelGen");
    }

    [Fact]
    public void A_level_added_to_the_levels_file_gets_its_card_its_button_and_becomes_the_last()
    {
        string root = RepositoryRoot;
        string copy = Directory.CreateTempSubdirectory("furrow-levels-").FullName;
        try
        {
            CopyFolder(Path.Combine(root, "data"), Path.Combine(copy, "data"));
            string levels = File.ReadAllText(Path.Combine(copy, "data", "levels.json"));
            // The new entry is spliced in before the last ']' of the file, which therefore has to
            // be the one closing the list of levels. Trimming the text before it lets the added
            // comma follow the previous entry directly.
            int end = levels.LastIndexOf(']');
            File.WriteAllText(Path.Combine(copy, "data", "levels.json"), levels[..end].TrimEnd() + """
                ,
                    { "level": 14, "name": "EXTRA ROUND", "controller": "GamePlay", "start": [0, 40], "seconds": 41,
                      "route": [{ "at": [0, -10], "tag": "CheckPoints" }, { "at": [0, -60], "tag": "EndPoint" }] }

                """ + levels[end..]);
            string main = File.ReadAllText(Path.Combine(root, "assets", "scenes", "Main.json"));

            string menu = LevelGen.MenuScene.Generate(copy, main);
            string scene = LevelGen.LevelScene.Generate(copy);

            System.Text.Json.Nodes.JsonNode doc = System.Text.Json.Nodes.JsonNode.Parse(menu)!;
            var menuObject = doc["objects"]!.AsArray().First(o => (string?)o!["name"] == "Menu")!;
            var selection = menuObject["components"]!.AsArray().First(c => (string?)c!["type"] == "levelSelection")!;
            var cards = menuObject["components"]!.AsArray().First(c => (string?)c!["type"] == "LevelCards")!;
            // Levels count from 0, so adding level 14 makes 15 entries and puts the new one at
            // index 14 of each list read below.
            Assert.Equal(15, selection["b"]!.AsArray().Count);
            Assert.Equal("/Canvas/Levels/Page3/Level14", (string?)selection["b"]![14]);
            Assert.Equal("EXTRA ROUND", (string?)cards["Names"]![14]);
            Assert.Equal(41, (int)cards["Seconds"]![14]!);
            Assert.Contains("\"name\": \"Level14\"", menu, StringComparison.Ordinal);
            Assert.Contains("\"LastLevel\": 14", scene, StringComparison.Ordinal);
        }
        finally
        {
            // Runs after a failed assertion as well, so the copied data does not stay in the
            // temporary folder.
            Directory.Delete(copy, recursive: true);
        }
    }

    /// <summary>
    /// Copies the files of a folder, then calls itself for each subfolder. File.Copy without an
    /// overwrite flag throws on an existing file, so the target must not hold the same names yet.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string f in Directory.GetFiles(from))
        {
            File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        }
        foreach (string d in Directory.GetDirectories(from))
        {
            CopyFolder(d, Path.Combine(to, Path.GetFileName(d)));
        }
    }

    [Fact]
    public void The_model_templates_and_the_test_view_are_what_the_model_script_writes()
    {
        string root = RepositoryRoot;
        string output = Directory.CreateTempSubdirectory("furrow-models-").FullName;
        var start = new ProcessStartInfo("python3") { RedirectStandardError = true, RedirectStandardOutput = true };
        // The script writes into an empty temporary folder, which leaves the committed assets
        // untouched and makes the listing below hold nothing but its output.
        start.ArgumentList.Add(Path.Combine(root, "tools", "make_models.py"));
        start.ArgumentList.Add("--out");
        start.ArgumentList.Add(output);
        using Process script = Process.Start(start) ?? throw new InvalidOperationException("python3 did not start");
        string errors = script.StandardError.ReadToEnd();
        // ExitCode can be read only once the process has ended.
        script.WaitForExit();
        Assert.True(script.ExitCode == 0, errors);

        string[] written = [.. Directory.GetFiles(output, "*.json", SearchOption.AllDirectories).Order()];
        // Without one file known to be written, an empty output folder would let the loop below
        // pass with nothing compared.
        Assert.Contains(written, f => f.EndsWith("model_tractor_red.json", StringComparison.Ordinal));
        foreach (string file in written)
        {
            // The output folder mirrors assets: a file at a/b.json in it is compared with
            // assets/a/b.json. Only files the script wrote are looked up, so other assets need no
            // counterpart.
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
        start.ArgumentList.Add("--check");
        using Process script = Process.Start(start) ?? throw new InvalidOperationException("python3 did not start");
        // Both streams are kept because they become the failure message when the check exits with
        // a code other than 0.
        string output = script.StandardOutput.ReadToEnd() + script.StandardError.ReadToEnd();
        script.WaitForExit();
        Assert.True(script.ExitCode == 0, output + " (run python3 tools/make_icon.py)");
    }
}
