using Furrow.Engine.Core;
using Furrow.Engine.Raylib;
using Furrow.Testing;

namespace Furrow.Window.Tests;

/// <summary>
/// The game's runtime with a scene given as text, in a hidden 640 × 360 window that draws as fast as it can, and a
/// folder of its own for data and pictures; all of it goes when the test is done. Skips the test where there is no display.
/// </summary>
internal sealed class HiddenSceneWindow : IDisposable
{
    public string Folder { get; } = Directory.CreateTempSubdirectory("furrow-window-").FullName;

    public Runtime? Runtime { get; private set; }

    public RaylibBackend? Backend { get; private set; }

    public (Runtime, RaylibBackend) Open(string name, string scene)
    {
        string? why = DisplayCheck.WhyNoDisplay();
        Skip.If(why is not null, $"no display: {why}");
        Runtime = GameComposition.CreateRuntime(Path.Combine(Folder, "data"), logToStandardOutput: false);
        Backend = new RaylibBackend(new WindowSettings { Width = 640, Height = 360, Hidden = true, LimitFrameRate = false });
        Assert.True(Runtime.ReplaceSceneFromText(name, scene));
        return (Runtime, Backend);
    }

    public void Dispose()
    {
        Backend?.Dispose();
        Runtime?.Dispose();
        Directory.Delete(Folder, recursive: true);
    }
}
