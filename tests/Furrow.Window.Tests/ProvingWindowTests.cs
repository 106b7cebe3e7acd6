using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Hosting;
using Furrow.Engine.Input;
using Furrow.Engine.Raylib;
using Furrow.Engine.Rendering;
using Furrow.Game;
using Furrow.Testing;
using Xunit.Abstractions;
using Furrow.Game.Vehicle;

namespace Furrow.Window.Tests;

/// <summary>
/// The proving ground in a real (hidden) window: the orbit view, a right-click on the truck that moves the panel to
/// it (three axle blocks), the telemetry and the smoke under full throttle, the rear lights while braking, and
/// Escape back to the menu. The pictures are kept for a person to look at.
/// </summary>
public sealed class ProvingWindowTests(ITestOutputHelper output) : IDisposable
{
    private static readonly string ShotFolder = Path.Combine(Path.GetTempPath(), "furrow-proving-shots");

    private readonly string _data = Directory.CreateTempSubdirectory("furrow-proving-").FullName;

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
    public void Right_clicking_the_truck_moves_the_drive_and_the_panel_to_it()
    {
        string? why = DisplayCheck.WhyNoDisplay();
        Skip.If(why is not null, $"no window can be opened here: {why}");
        Directory.CreateDirectory(ShotFolder);
        var settings = WindowSettings.Load(_data);
        settings.Hidden = true;
        settings.LimitFrameRate = false;
        using var window = new ScriptedInput(new RaylibBackend(settings), 1f / 30f);
        using Runtime runtime = GameSetup.CreateRuntime(_data, logToStandardOutput: false, deterministicAdverts: true);
        var host = TestHost.Over(runtime, window);
        Assert.True(runtime.Scenes.LoadNow("Proving"));
        host.RealSeconds(1.5);
        string orbit = Shoot(window, "01-orbit.png");
        float thirdBlockBefore = Brightness(orbit, 20, 500, 180, 100);
        // Every lamp shows the colour of its own call, though all of them fill through one recoloured picture:
        // the pickup drives its rear axle only, with the all-wheel split and anti-lock on.
        PngImage first = PngImage.Load(orbit);
        Assert.Equal("green", Lamp(first, 22, 27));
        Assert.Equal("green", Lamp(first, 97, 27));
        Assert.Equal("black", Lamp(first, 32, 87));
        Assert.Equal("green", Lamp(first, 32, 307));

        SceneObject truck = runtime.FindPath("Vehicles/Truck")!;
        Camera cam = runtime.FindPath("Main Camera")!.Get<Camera>()!;
        Vector2 at = ScreenPoint(cam, truck.Placement.TransformPoint(new Vector3(0, 2f, 1.5f)), runtime.Input.ScreenSize);
        window.Pointer = at;
        window.Right = true;
        host.Frames(1);
        window.Right = false;
        host.Frames(1);
        window.Pointer = null;
        Assert.Same(truck, cam.Get<CameraDefault>()!.TargetLookAt);
        Assert.True(truck.Get<CarController>()!.Enabled);
        Assert.False(runtime.FindPath("Vehicles/Pickup")!.Get<CarController>()!.Enabled);
        host.RealSeconds(1.5);
        string truckPanel = Shoot(window, "02-truck-panel.png");
        float thirdBlockAfter = Brightness(truckPanel, 20, 500, 180, 100);
        output.WriteLine($"third axle block brightness {thirdBlockBefore:0} before, {thirdBlockAfter:0} after");
        Assert.True(thirdBlockAfter < thirdBlockBefore - 10, "the panel did not grow a third axle block");

        // Back to the pickup (its exhaust and lights face the camera) for the drive.
        SceneObject pickup = runtime.FindPath("Vehicles/Pickup")!;
        window.Pointer = ScreenPoint(cam, pickup.Placement.TransformPoint(new Vector3(0, 0.9f, 0)), runtime.Input.ScreenSize);
        window.Right = true;
        host.Frames(1);
        window.Right = false;
        host.Frames(1);
        window.Pointer = null;
        Assert.Same(pickup, cam.Get<CameraDefault>()!.TargetLookAt);
        host.RealSeconds(1.5);
        CarController car = pickup.Get<CarController>()!;
        window.Keys.Add(Key.Up);
        host.RealSeconds(3);
        Assert.True(car.transmission.gear >= 2 && car.speed > 2f);
        Shoot(window, "03-accelerating.png");
        window.Keys.Remove(Key.Up);
        window.Keys.Add(Key.Space);
        host.RealSeconds(0.3);
        Assert.True(car.brake);
        Assert.Equal(8f, pickup.Find("RearLightL")!.Get<Light>()!.Intensity);
        Shoot(window, "04-braking.png");
        window.Keys.Remove(Key.Space);
        host.RealSeconds(2);
        Assert.Equal(4f, pickup.Find("RearLightL")!.Get<Light>()!.Intensity);
        Shoot(window, "05-lights-at-4.png");

        window.Keys.Add(Key.Escape);
        host.Frames(1);
        window.Keys.Remove(Key.Escape);
        host.UntilReal(() => runtime.Scenes.CurrentName == "Main", 5, "Escape goes back to the menu");
        Assert.DoesNotContain(runtime.Log.Lines, l => l.StartsWith("error", StringComparison.Ordinal));
    }

    private static string Lamp(PngImage png, int x, int y)
    {
        (byte r, byte g, byte b) = png.Pixel(x, y);
        return g > 200 && r < 60 && b < 60 ? "green" : r < 40 && g < 40 && b < 40 ? "black" : $"({r}, {g}, {b})";
    }

    private static float Brightness(string path, int x0, int y0, int w, int h)
    {
        PngImage png = PngImage.Load(path);
        double sum = 0;
        for (int y = y0; y < y0 + h; y++)
        {
            for (int x = x0; x < x0 + w; x++)
            {
                (byte r, byte g, byte b) = png.Pixel(x, y);
                sum += (r + g + b) / 3.0;
            }
        }
        return (float)(sum / (w * h));
    }

    private static string Shoot(IBackend window, string name)
    {
        string path = Path.Combine(ShotFolder, name);
        window.SaveScreenshot(path);
        return path;
    }

    internal static Vector2 ScreenPoint(Camera cam, Vector3 world, Vector2 screen)
    {
        Vector3 local = cam.Placement.InverseTransformDirection(world - cam.Placement.Position);
        float tanHalf = MathF.Tan(cam.FieldOfView * Angles.ToRadians * 0.5f);
        float nx = local.X / -local.Z / (tanHalf * screen.X / screen.Y);
        float ny = local.Y / -local.Z / tanHalf;
        return new Vector2((nx + 1f) * 0.5f * screen.X, (1f - ny) * 0.5f * screen.Y);
    }

    /// <summary>Passes everything to the window, then lays scripted keys and a right button over what it read.</summary>
    private sealed class ScriptedInput(IBackend inner, float frameSeconds) : IBackend
    {
        public HashSet<Key> Keys { get; } = [];

        public Vector2? Pointer { get; set; }

        public bool Right { get; set; }

        public bool IsOpen => inner.IsOpen;

        public float BeginFrame(Runtime runtime)
        {
            inner.BeginFrame(runtime);
            foreach (Key k in new[] { Key.Up, Key.Space, Key.Escape })
            {
                runtime.Input.SetKey(k, Keys.Contains(k));
            }
            if (Pointer is Vector2 p)
            {
                runtime.Input.PointerPosition = p;
                runtime.Input.SetMouseButton(1, Right);
            }
            return frameSeconds;
        }

        public void EndFrame(Runtime runtime) => inner.EndFrame(runtime);

        public void SaveScreenshot(string path) => inner.SaveScreenshot(path);

        public void Dispose() => inner.Dispose();
    }
}
