using Furrow.Engine.Core;
using Furrow.Engine.Hosting;
using Furrow.Game;
using Furrow.Game.Ghost;
using Furrow.Game.Level;

namespace GhostGen;

/// <summary>
/// The autopilot's run of every level with each tractor, recorded by the game itself: a fresh data folder, the level
/// chosen and played headless at 60 frames a second with the autopilot at the wheel, and the ghost the game keeps of
/// that first (so best) win, marked as the autopilot's. The same inputs give the same run, so the files are generated
/// files like the level scene.
/// </summary>
public static class ShippedGhosts
{
    public const int Levels = 14;

    public const int TractorCount = 2;

    /// <summary>The folder of the shipped ghosts under the repository.</summary>
    public static string Folder(string root) => Path.Combine(root, "assets", GhostStore.ShippedFolder);

    /// <summary>Records the autopilot's run of a level with a tractor on the assets under <paramref name="root"/>.</summary>
    public static byte[] Record(string root, int level, int tractor)
    {
        string data = Directory.CreateTempSubdirectory("furrow-ghostgen-").FullName;
        try
        {
            using Runtime runtime = GameSetup.CreateRuntime(data, logToStandardOutput: false, deterministicAdverts: true, assetRoot: Path.Combine(root, "assets"));
            var host = new GameHost(runtime, new HeadlessBackend { FrameSeconds = 1f / 60f });
            AutopilotRun.Choose(runtime, level, tractor);
            Furrow.Game.Progress.SettingKeys.MissionCheck.Write(runtime, level);
            if (!runtime.Scenes.LoadNow("Gameplay"))
            {
                throw new InvalidOperationException($"the level scene did not load: {string.Join(" | ", runtime.Log.Lines.TakeLast(5))}");
            }
            var run = new AutopilotRun(runtime);
            for (int frame = 0; frame < 60 * 240 && !run.Finished; frame++)
            {
                run.BeforeFrame();
                host.Frame();
            }
            GhostRun? saved = runtime.FindPath("Ghost")?.Get<GhostRace>()?.Saved;
            if (!run.Won || saved is null)
            {
                throw new InvalidOperationException($"the autopilot did not win level {level} with tractor {tractor}: {string.Join(" | ", runtime.Log.Lines.TakeLast(6))}");
            }
            saved.ByAutopilot = true;
            return GhostFile.Write(saved);
        }
        finally
        {
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>
    /// Whether two ghost files hold the same run: every byte but the game version, which names the build that
    /// recorded it (a shipped ghost stays valid from one build to the next while the autopilot drives the same).
    /// </summary>
    public static bool SameRun(byte[] a, byte[] b)
    {
        GhostRun? x = GhostFile.Read(a, out _);
        GhostRun? y = GhostFile.Read(b, out _);
        if (x is null || y is null)
        {
            return false;
        }
        x.GameVersion = "";
        y.GameVersion = "";
        return GhostFile.Write(x).AsSpan().SequenceEqual(GhostFile.Write(y));
    }
}
