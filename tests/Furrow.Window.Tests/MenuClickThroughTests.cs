using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Hosting;
using Furrow.Engine.Raylib;
using Furrow.Engine.UI;
using Furrow.Testing;


namespace Furrow.Window.Tests;

/// <summary>
/// The real game in a real window: from the loading screen through the menu to the level scene, clicking with the
/// pointer as a player would. The pointer is laid over the window's own (the display has no hand on the mouse), so
/// the click goes through the same widget routing as a real one. Each panel is saved as a PNG on the way.
/// </summary>
public class MenuClickThroughTests
{
    private static readonly string ShotFolder = Path.Combine(Path.GetTempPath(), "furrow-menu-shots");

    [SkippableFact]
    public void Play_mission_level_and_start_end_in_the_level_scene()
    {
        string? why = DisplayCheck.WhyNoDisplay();
        Skip.If(why is not null, why);

        Directory.CreateDirectory(ShotFolder);
        string data = Directory.CreateTempSubdirectory("furrow-window-").FullName;
        using var window = new ScriptedPointer(new RaylibBackend(WindowSettings.Load(data)));
        using Runtime runtime = GameComposition.CreateRuntime(data, logToStandardOutput: false, deterministicAdverts: true);
        var host = TestHost.Over(runtime, window);
        Assert.True(runtime.Scenes.LoadNow("Loading"));

        host.UntilReal(() => runtime.Scenes.CurrentName == "main", 4.0, "the menu opens");
        host.RealSeconds(0.5);
        Shoot(window, "1-main.png");

        Click(host, window, "Canvas/Main/Play");
        Assert.True(runtime.FindPath("Canvas/Mission")!.ActiveInTree);
        Shoot(window, "2-mission.png");

        Click(host, window, "Canvas/Mission/Card/Continue");
        Assert.True(runtime.FindPath("Canvas/Levels")!.ActiveInTree);
        Shoot(window, "3-levels.png");

        Click(host, window, "Canvas/Levels/Page1/Level0");
        Assert.True(runtime.FindPath("Canvas/Tractors")!.ActiveInTree);
        host.RealSeconds(0.5);
        Shoot(window, "4-tractor.png");

        Click(host, window, "Canvas/Tractors/Next");
        host.RealSeconds(0.3);
        Assert.True(runtime.FindPath("Canvas/Tractors/LockedButton")!.ActiveInTree);
        Shoot(window, "5-tractor-locked.png");
        Click(host, window, "Canvas/Tractors/Back");

        Click(host, window, "Canvas/Tractors/Start");
        Assert.True(runtime.FindPath("Canvas/Loading")!.ActiveInTree);
        host.RealSeconds(0.5);
        Shoot(window, "6-loading.png");

        host.UntilReal(() => runtime.Scenes.CurrentName == "Gameplay", 4.0, "the level loads");
        Assert.Contains("loading main scene", runtime.Log.Lines);
        foreach (string f in Directory.GetFiles(ShotFolder, "*.png"))
        {
            Assert.True(new FileInfo(f).Length > 2000, $"{f} looks empty");
        }
    }

    private static void Shoot(IBackend window, string name) => window.SaveScreenshot(Path.Combine(ShotFolder, name));

    private static void Click(TestHost host, ScriptedPointer window, string path)
    {
        host.Frames(1);
        SceneObject target = host.Runtime.FindPath(path) ?? throw new InvalidOperationException($"no object at {path}");
        Button button = target.Get<Button>() ?? throw new InvalidOperationException($"no button at {path}");
        Assert.True(button.IsLaidOut, $"{path} is not on screen");
        int before = button.PressCount;
        window.Pointer = button.Rect.Center;
        // Down for one frame, up the next: exactly one press whether or not the window writes its own mouse each frame.
        window.Held = true;
        host.Frames(1);
        window.Held = false;
        host.Frames(1);
        window.Pointer = null;
        Assert.Equal(before + 1, button.PressCount);
    }

    /// <summary>Passes everything to the window and lays a scripted pointer over the one it read.</summary>
    private sealed class ScriptedPointer(IBackend inner) : IBackend
    {
        public Vector2? Pointer { get; set; }

        public bool Held { get; set; }

        public bool IsOpen => inner.IsOpen;

        public float BeginFrame(Runtime runtime)
        {
            float dt = inner.BeginFrame(runtime);
            if (Pointer is Vector2 p)
            {
                runtime.Input.PointerPosition = p;
                runtime.Input.SetMouseButton(0, Held);
            }
            return dt;
        }

        public void EndFrame(Runtime runtime) => inner.EndFrame(runtime);

        public void SaveScreenshot(string path) => inner.SaveScreenshot(path);

        public void Dispose() => inner.Dispose();
    }
}
