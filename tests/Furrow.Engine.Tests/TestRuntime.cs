/*
 * Builds a complete runtime with a headless backend and a game host for one test. The constructor
 * creates the runtime, registers the test assembly's types and the built-in assets, and only then
 * puts the host on top. A test loads a scene from text, then advances it through the host, by a
 * number of frames or by the runtime's clock.
 */
using Furrow.Engine.Core;
using Furrow.Engine.Hosting;

namespace Furrow.Engine.Tests;

/// <summary>A runtime for one test: its own data folder, repeatable adverts, quiet log, a fixed frame time.</summary>
public sealed class TestRuntime : IDisposable
{
    public TestRuntime(bool withFiles = false, string? dataDirectory = null, string? assetRoot = null)
    {
        // A folder given by the caller wins over withFiles; with neither, the runtime gets a null
        // data directory.
        DataDirectory = dataDirectory ?? (withFiles ? Directory.CreateTempSubdirectory("furrow-test-").FullName : null);
        Runtime = RuntimeComposition.Create(new RuntimeOptions
        {
            DataDirectory = DataDirectory,
            LogToStandardOutput = false,
            DeterministicAdverts = true,
            AssetRoot = assetRoot ?? Path.Combine(AppContext.BaseDirectory, "assets"),
        });
        Runtime.Types.Register(typeof(TestRuntime).Assembly);
        Furrow.Engine.Data.BuiltInAssets.Register(Runtime);
        Backend = new HeadlessBackend();
        Host = new GameHost(Runtime, Backend);
    }

    public Runtime Runtime { get; }

    public HeadlessBackend Backend { get; }

    public GameHost Host { get; }

    public string? DataDirectory { get; }

    public float FrameSeconds
    {
        get => Backend.FrameSeconds;
        set => Backend.FrameSeconds = value;
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            Host.Frame();
        }
    }

    /// <summary>Runs frames until this much real time has passed.</summary>
    public void Seconds(double seconds)
    {
        double end = Runtime.Time.RealNow + seconds;
        // Whole frames run, so the clock may pass the end by part of a frame. The margin of 1e-9
        // stops a sum that lands a hair short from costing one more frame.
        while (Runtime.Time.RealNow < end - 1e-9)
        {
            Host.Frame();
        }
    }

    /// <summary>
    /// The joined log is the assertion message, so a refused scene shows the engine's own errors.
    /// </summary>
    public void Load(string json, string name = "fixture") => Assert.True(Runtime.ReplaceSceneFromText(name, json), string.Join("\n", Runtime.Log.Lines));

    public void Dispose() => Runtime.Dispose();

    /// <summary>A fresh asset folder holding the given files (relative path to content).</summary>
    public static string AssetFolder(params (string Path, string Content)[] files)
    {
        string root = Directory.CreateTempSubdirectory("furrow-assets-").FullName;
        foreach ((string path, string content) in files)
        {
            string full = System.IO.Path.Combine(root, path);
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
            File.WriteAllText(full, content);
        }
        return root;
    }
}
