namespace LevelGen;

/// <summary>
/// Writes assets/scenes/Gameplay.json from the levels as designed in data/levels.json (the farm, both tractors, the
/// interface and the levels), and the level parts of the hand-written menu, assets/scenes/Main.json (the level
/// buttons, the level cards and their lists), leaving the rest of that file as written.
/// Run from the repository root: dotnet run --project tools/LevelGen (add --check to compare instead of writing).
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        bool check = args.Contains("--check");
        string root = args.FirstOrDefault(a => !a.StartsWith("--", StringComparison.Ordinal)) ?? Directory.GetCurrentDirectory();
        (string File, Func<string, string> Make)[] outputs =
        [
            (Path.Combine(root, "assets", "scenes", "Gameplay.json"), LevelScene.Generate),
            (Path.Combine(root, "assets", "scenes", "Main.json"), MenuScene.Generate),
        ];
        int status = 0;
        foreach ((string file, Func<string, string> make) in outputs)
        {
            string text;
            try
            {
                text = make(root);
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
                status |= same ? 0 : 1;
                continue;
            }
            File.WriteAllText(file, text);
            Console.WriteLine($"wrote {file}");
        }
        return status;
    }
}
