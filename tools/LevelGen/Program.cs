using System.Text.Json;
using System.Text.Json.Nodes;

namespace LevelGen;

/// <summary>
/// Writes assets/scenes/Gameplay.json: the farm, both tractors, the interface and the fourteen levels. Physics parts and
/// models are written when their templates exist in assets/templates, so the file always loads.
/// Run from the repository root: dotnet run --project tools/LevelGen
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        string root = args.Length > 0 ? args[0] : Directory.GetCurrentDirectory();
        string templates = Path.Combine(root, "assets", "templates");
        var scene = new SceneBuilder(name => File.Exists(Path.Combine(templates, name + ".json")));
        JsonObject doc = scene.Build();
        string file = Path.Combine(root, "assets", "scenes", "Gameplay.json");
        File.WriteAllText(file, doc.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
        Console.WriteLine($"wrote {file} (physics: {scene.Physics}, models: {scene.Models})");
        return 0;
    }
}
