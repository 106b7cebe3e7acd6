namespace GhostGen;

/// <summary>
/// Writes assets/ghosts: the autopilot's run of every level with each tractor, the rival a new player races.
/// Run from the repository root after anything that changes how the autopilot drives (the levels, the tractors'
/// tuning, the physics): dotnet run --project tools/GhostGen (add --check to compare instead of writing).
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        bool check = args.Contains("--check");
        string root = args.FirstOrDefault(a => !a.StartsWith("--", StringComparison.Ordinal)) ?? Directory.GetCurrentDirectory();
        string folder = ShippedGhosts.Folder(root);
        Directory.CreateDirectory(folder);
        int differ = 0;
        long total = 0;
        for (int level = 0; level < ShippedGhosts.Levels; level++)
        {
            for (int tractor = 0; tractor < ShippedGhosts.TractorCount; tractor++)
            {
                string file = Path.Combine(folder, Furrow.Game.Ghost.GhostStore.FileName(level, tractor));
                byte[] bytes;
                try
                {
                    bytes = ShippedGhosts.Record(root, level, tractor);
                }
                catch (InvalidOperationException e)
                {
                    Console.Error.WriteLine(e.Message);
                    return 1;
                }
                total += bytes.Length;
                if (check)
                {
                    if (!File.Exists(file) || !ShippedGhosts.SameRun(File.ReadAllBytes(file), bytes))
                    {
                        Console.WriteLine($"{file} is not what the autopilot drives today: run dotnet run --project tools/GhostGen");
                        differ++;
                    }
                }
                else
                {
                    File.WriteAllBytes(file, bytes);
                    Console.WriteLine($"wrote {file} ({bytes.Length} bytes)");
                }
            }
        }
        Console.WriteLine(check ? (differ == 0 ? $"the shipped ghosts are up to date ({total} bytes)" : $"{differ} shipped ghosts differ") : $"{total} bytes in all");
        return differ == 0 ? 0 : 1;
    }
}
