/*
 * Builds the game's JSON assets, found in the assets folder beside the test assembly, with
 * SceneLoader on a game host made by TestHost. Scene files come as theory rows, one test each,
 * while the templates share one test that gathers its failures. A last check only looks for the
 * file behind each registered scene name and builds nothing.
 */
using Furrow.Engine.Data;
using Furrow.Testing;

namespace Furrow.Game.Files.Tests.Data;

/// <summary>Every scene and template file of the game builds, and every reference in it resolves.</summary>
public class AllScenesTests
{
    private static string AssetRoot => Path.Combine(AppContext.BaseDirectory, "assets");

    public static TheoryData<string> SceneFiles()
    {
        var data = new TheoryData<string>();
        foreach (string f in Directory.GetFiles(Path.Combine(AssetRoot, "scenes"), "*.json").Order())
        {
            // Relative to the assets folder and with forward slashes, so a row reads
            // scenes/Main.json on Windows too.
            data.Add(Path.GetRelativePath(AssetRoot, f).Replace('\\', '/'));
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(SceneFiles))]
    public void Scene_file_builds_completely(string file)
    {
        using var g = TestHost.Game();
        var roots = new SceneLoader(g.Runtime).LoadScene(file);
        Assert.NotEmpty(roots);
    }

    [Fact]
    public void Every_template_builds_completely()
    {
        var failures = new List<string>();
        foreach (string f in Directory.GetFiles(Path.Combine(AssetRoot, "templates"), "*.json").Order())
        {
            using var g = TestHost.Game();
            try
            {
                Assert.NotNull(new SceneLoader(g.Runtime).LoadTemplateInstance(Path.GetFileNameWithoutExtension(f)));
            }
            catch (SceneDataException e)
            {
                // Only bad scene data is gathered, so one run reports several broken templates;
                // another kind of exception ends the test at once.
                failures.Add(e.Message);
            }
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Fact]
    public void Every_registered_scene_name_points_at_a_file()
    {
        foreach (KeyValuePair<string, string> kv in GameComposition.SceneFiles)
        {
            Assert.True(File.Exists(Path.Combine(AssetRoot, kv.Value)), $"{kv.Key} -> {kv.Value}");
        }
    }
}
