namespace SceneCheck;

/// <summary>
/// Checks the scene contract of the game's data before the tests run: prints one line per breach and exits 1 if there
/// is any. Run from the repository root: dotnet run --project tools/SceneCheck [-- REPOSITORY_ROOT]
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        string root = args.Length > 0 ? args[0] : Directory.GetCurrentDirectory();
        string assets = Path.Combine(root, "assets");
        if (!Directory.Exists(Path.Combine(assets, "scenes")))
        {
            Console.Error.WriteLine($"scene check: no scenes under {assets}");
            return 2;
        }
        IReadOnlyList<string> breaches = SceneContract.CheckGame(assets);
        foreach (string line in breaches)
        {
            Console.WriteLine(line);
        }
        Console.WriteLine(breaches.Count == 0 ? "scene check: the contract holds" : $"scene check: {breaches.Count} breach(es)");
        return breaches.Count == 0 ? 0 : 1;
    }
}
