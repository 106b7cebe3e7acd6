using Furrow.Engine.Core;
using Furrow.Game;

namespace Furrow.Testing;

/// <summary>The one place the tests and benchmarks reach the game's set-up of a runtime.</summary>
public static class GameComposition
{
    /// <summary>The scenes by the names their callers use.</summary>
    public static IReadOnlyDictionary<string, string> SceneFiles => GameSetup.SceneFiles;

    /// <summary>Registers the game's components, scenes and assets with a runtime made elsewhere.</summary>
    public static void Configure(Runtime runtime) => GameSetup.Configure(runtime);

    /// <summary>A runtime set up the way the program sets one up.</summary>
    public static Runtime CreateRuntime(string? dataDirectory, bool logToStandardOutput = true, bool deterministicAdverts = false, string? assetRoot = null) =>
        GameSetup.CreateRuntime(dataDirectory, logToStandardOutput, deterministicAdverts, assetRoot);
}
