using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Hosting;
using Furrow.Engine.Raylib;
using Furrow.Engine.UI;
using Furrow.Engine.Vehicles;
using Furrow.Testing;
using Xunit.Abstractions;
using Furrow.Game.Level;


namespace Furrow.Window.Tests;

/// <summary>
/// One whole round of the real game in a real (hidden) window: loading screen, menu, level 0 chosen with the pointer,
/// driven by the autopilot to the win panel, and back to the menu, where level 2 is now open. The game runs on a fixed
/// frame time so the drive does not depend on how fast the machine draws, while every frame is still drawn by the window.
/// </summary>
public sealed class PlayThroughTests(ITestOutputHelper output) : IDisposable
{
    // Thirty frames a game second: the physics still steps every 0.02 s, and a software renderer gets through the
    // round in about half the wall time of sixty.
    private const float FrameSeconds = 1f / 30f;

    private static readonly string ShotFolder = Path.Combine(Path.GetTempPath(), "furrow-playthrough-shots");

    private readonly string _data = Directory.CreateTempSubdirectory("furrow-playthrough-").FullName;

    public void Dispose()
    {
        try
        {
            Directory.Delete(_data, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [SkippableFact]
    public void From_the_menu_into_level_0_won_by_the_autopilot_and_back_to_the_menu()
    {
        string? why = DisplayCheck.WhyNoDisplay();
        Skip.If(why is not null, $"no window can be opened here: {why}");

        if (Directory.Exists(ShotFolder))
        {
            Directory.Delete(ShotFolder, recursive: true);
        }
        Directory.CreateDirectory(ShotFolder);
        // As at a fresh start of the program: the level controllers and the driving package keep process-wide state.
        GamePlay.StopCo = false;
        GamePlay1.StopCo = false;
        GamePlay1.ins = null;
        VehicleSettings.ResetForNewRun();

        var settings = WindowSettings.Load(_data);
        settings.Hidden = true;
        settings.LimitFrameRate = false;
        using var window = new ScriptedWindow(new RaylibBackend(settings), FrameSeconds);
        using Runtime runtime = GameComposition.CreateRuntime(_data, logToStandardOutput: false, deterministicAdverts: true);
        var host = TestHost.Over(runtime, window);
        var shots = new List<string>();
        var clock = System.Diagnostics.Stopwatch.StartNew();

        Assert.True(runtime.Scenes.LoadNow("Loading"));
        host.Frames(1);
        shots.Add(Shoot(window, "01-loading.png"));
        host.UntilReal(() => runtime.Scenes.CurrentName == "main", 6, "the menu opens");
        host.RealSeconds(0.5);
        shots.Add(Shoot(window, "02-menu.png"));
        Assert.Equal(0, runtime.Settings.ReadInt("MissionCheck"));

        Click(host, window, "Canvas/Main/Play");
        Click(host, window, "Canvas/Mission/Card/Continue");
        Assert.True(runtime.FindPath("Canvas/Levels")!.ActiveInTree);
        Assert.False(ButtonAt(runtime, "Canvas/Levels/Page1/Level1").Interactable);
        shots.Add(Shoot(window, "03-levels-before.png"));
        Click(host, window, "Canvas/Levels/Page1/Level0");
        Assert.True(runtime.FindPath("Canvas/Tractors")!.ActiveInTree);
        Click(host, window, "Canvas/Tractors/Start");

        host.UntilReal(() => runtime.Scenes.CurrentName == "Gameplay", 8, "the level loads");
        host.RealSeconds(0.3);
        // The interstitial shown on the way in lies over the level: close it with its own control, as a player would.
        CloseAdvert(host, window, shots, "04-advert-on-the-way-in.png");
        SceneObject instruction = Obj(runtime, "Canvas/InstructionPanel");
        Assert.True(instruction.ActiveInTree, "no instruction panel");
        shots.Add(Shoot(window, "05-instruction.png"));
        Click(host, window, "Canvas/InstructionPanel/Go");
        Assert.False(instruction.ActiveInTree);
        output.WriteLine($"menu to level: {clock.Elapsed.TotalSeconds:0.0} s");

        var pilot = new Autopilot(runtime);
        LevelController level = pilot.Controller;
        Assert.Equal(0, level.LevelCheck);
        SceneObject win = Obj(runtime, "Canvas/WinPanel");
        SceneObject lose = Obj(runtime, "Canvas/LosePanel");
        double start = runtime.Time.Now;
        bool midway = false;
        while (!win.ActiveSelf && !lose.ActiveSelf && runtime.Time.Now - start < level.SetLevelTime[0] + 15 && window.IsOpen)
        {
            pilot.Steer();
            host.Frames(1);
            if (!midway && runtime.Time.Now - start > 8)
            {
                midway = true;
                shots.Add(Shoot(window, "06-driving.png"));
            }
        }
        double drove = runtime.Time.Now - start;
        output.WriteLine($"level 0 won after {drove:0.0} s of game time (countdown {level.SetLevelTime[0]} s), {clock.Elapsed.TotalSeconds:0.0} s so far");
        Assert.True(win.ActiveSelf, "not won; log: " + string.Join(" | ", runtime.Log.Lines.TakeLast(10)));
        Assert.False(lose.ActiveSelf);
        Assert.Equal(1, runtime.Settings.ReadInt("MissionCheck"));
        Assert.Contains("1 is the next mission ", runtime.Log.Lines);

        // The panel's buttons come in with its animation: let it settle before the picture and the click.
        host.RealSeconds(1.0);
        CloseAdvert(host, window, shots, "07-advert-after-the-win.png");
        shots.Add(Shoot(window, "08-win.png"));
        Click(host, window, "Canvas/WinPanel/Next");
        host.UntilReal(() => runtime.Scenes.CurrentName == "Main", 8, "the menu comes back");
        host.RealSeconds(0.5);
        shots.Add(Shoot(window, "09-menu-again.png"));

        // Level 2's card is open now, its lock gone; level 3's is still shut.
        Button second = ButtonAt(runtime, "Canvas/Levels/Page1/Level1");
        Assert.True(second.Interactable);
        Assert.False(Obj(runtime, "Canvas/Levels/Page1/Level1/Lock").ActiveSelf);
        Assert.False(ButtonAt(runtime, "Canvas/Levels/Page1/Level2").Interactable);
        Assert.True(Obj(runtime, "Canvas/Levels/Page1/Level2/Lock").ActiveSelf);
        Click(host, window, "Canvas/Main/Play");
        Click(host, window, "Canvas/Mission/Card/Continue");
        shots.Add(Shoot(window, "10-levels-after.png"));

        Assert.DoesNotContain(runtime.Log.Lines, l => l.StartsWith("error", StringComparison.Ordinal));
        foreach (string shot in shots)
        {
            PngImage png = PngImage.Load(shot);
            Assert.Equal((1280, 720), (png.Width, png.Height));
            Assert.True(png.DistinctColours(0, 0, png.Width, png.Height) >= 20, $"{shot} is nearly blank");
        }
        output.WriteLine($"whole round: {clock.Elapsed.TotalSeconds:0.0} s, {runtime.Time.Frame} frames; pictures in {ShotFolder}");
    }

    private static SceneObject Obj(Runtime runtime, string path) =>
        runtime.FindPath(path) ?? throw new InvalidOperationException($"no object at {path}");

    private static Button ButtonAt(Runtime runtime, string path) =>
        Obj(runtime, path).Get<Button>() ?? throw new InvalidOperationException($"no button at {path}");

    private static string Shoot(IBackend window, string name)
    {
        string path = Path.Combine(ShotFolder, name);
        window.SaveScreenshot(path);
        return path;
    }

    /// <summary>Pictures the open interstitial and closes it with the pointer on its close control.</summary>
    private static void CloseAdvert(TestHost host, ScriptedWindow window, List<string> shots, string name)
    {
        Runtime runtime = host.Runtime;
        Assert.True(runtime.Ads.Overlay is not null, "no advert is showing");
        shots.Add(Shoot(window, name));
        window.Pointer = runtime.Ads.CloseControl(runtime.Input.ScreenSize.X).Center;
        window.Held = true;
        host.Frames(1);
        window.Held = false;
        host.Frames(1);
        window.Pointer = null;
        Assert.True(runtime.Ads.Overlay is null, "the advert's close control did not close it");
    }

    private static void Click(TestHost host, ScriptedWindow window, string path)
    {
        host.Frames(1);
        Button button = ButtonAt(host.Runtime, path);
        Assert.True(button.IsLaidOut && button.Object.ActiveInTree, $"{path} is not on screen");
        Assert.True(button.Interactable, $"{path} does not take presses");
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

    /// <summary>
    /// Passes everything to the window, lays a scripted pointer over the one it read, and reports a fixed frame time
    /// instead of the wall clock's (a software renderer's uneven frames would otherwise change the drive).
    /// </summary>
    private sealed class ScriptedWindow(IBackend inner, float frameSeconds) : IBackend
    {
        public Vector2? Pointer { get; set; }

        public bool Held { get; set; }

        public bool IsOpen => inner.IsOpen;

        public float BeginFrame(Runtime runtime)
        {
            inner.BeginFrame(runtime);
            if (Pointer is Vector2 p)
            {
                runtime.Input.PointerPosition = p;
                runtime.Input.SetMouseButton(0, Held);
            }
            return frameSeconds;
        }

        public void EndFrame(Runtime runtime) => inner.EndFrame(runtime);

        public void SaveScreenshot(string path) => inner.SaveScreenshot(path);

        public void Dispose() => inner.Dispose();
    }
}
