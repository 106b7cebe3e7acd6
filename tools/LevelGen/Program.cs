namespace LevelGen;

/// <summary>
/// Writes assets/scenes/Gameplay.json from the levels as designed in data/levels.json: the farm, both tractors, the
/// interface and the fourteen levels.
/// Run from the repository root: dotnet run --project tools/LevelGen (add --check to compare instead of writing).
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        bool check = args.Contains("--check");
        string root = args.FirstOrDefault(a => !a.StartsWith("--", StringComparison.Ordinal)) ?? Directory.GetCurrentDirectory();
        string file = Path.Combine(root, "assets", "scenes", "Gameplay.json");
        string text;
        try
        {
            text = LevelScene.Generate(root);
        }
        catch (Exception e) when (e is InvalidDataException or System.Text.Json.JsonException or KeyNotFoundException or InvalidOperationException or IOException)
        {
            // A mistake in the data: one line that names the file and what is wrong.
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        if (check)
        {
            bool same = File.Exists(file) && File.ReadAllText(file) == text;
            Console.WriteLine(same ? $"{file} is up to date" : $"{file} differs from what data/levels.json gives: run dotnet run --project tools/LevelGen");
            return same ? 0 : 1;
        }
        File.WriteAllText(file, text);
        Console.WriteLine($"wrote {file}");
        return 0;
    }
}
