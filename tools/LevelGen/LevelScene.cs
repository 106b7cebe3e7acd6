using System.Text.Json;
using System.Text.Json.Nodes;

namespace LevelGen;

/// <summary>The level scene's text as the generator writes it, from the repository's data/levels.json.</summary>
public static class LevelScene
{
    public static string Generate(string root)
    {
        LevelPlan[] levels = LevelPlan.Load(Path.Combine(root, "data", "levels.json"));
        JsonObject doc = new SceneBuilder(levels, Path.Combine(root, "data", "level")).Build();
        return doc.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n";
    }
}
