using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Input;
using Furrow.Engine.Rendering;
using Furrow.Testing;
using Furrow.Testing.Window;
using Xunit.Abstractions;
using Furrow.Game.Vehicle;

namespace Furrow.Window.Tests;

/// <summary>
/// The proving ground in a real (hidden) window: the orbit view, a right-click on the truck that moves the panel to
/// it (three axle blocks), the telemetry and the smoke under full throttle, the rear lights while braking, and
/// Escape back to the menu. The pictures are kept for a person to look at.
/// </summary>
public sealed class ProvingWindowTests(ITestOutputHelper output)
{
    [WindowFact]
    public void Right_clicking_the_truck_moves_the_drive_and_the_panel_to_it()
    {
        using var game = WindowHost.Game(GetType(), new WindowOptions { FrameSeconds = 1f / 30f });
        Runtime runtime = game.Runtime;
        TestHost host = game.Host;
        InputState input = runtime.Input;
        string Shoot(double after, string name) => game.ShotAfter(after, name);
        void RightClick(Vector2 at)
        {
            input.PointerPosition = at;
            input.SetMouseButton(1, true);
            host.Frames(1);
            input.SetMouseButton(1, false);
            host.Frames(1);
        }
        Assert.True(runtime.Scenes.LoadNow("Proving"));
        string orbit = Shoot(1.5, "01-orbit.png");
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
        Vector2 at = ScreenPoints.Of(cam, truck.Placement.TransformPoint(new Vector3(0, 2f, 1.5f)), runtime.Input.ScreenSize);
        RightClick(at);
        Assert.Same(truck, cam.Get<CameraDefault>()!.TargetLookAt);
        Assert.True(truck.Get<CarController>()!.Enabled);
        Assert.False(runtime.FindPath("Vehicles/Pickup")!.Get<CarController>()!.Enabled);
        string truckPanel = Shoot(1.5, "02-truck-panel.png");
        float thirdBlockAfter = Brightness(truckPanel, 20, 500, 180, 100);
        output.WriteLine($"third axle block brightness {thirdBlockBefore:0} before, {thirdBlockAfter:0} after");
        Assert.True(thirdBlockAfter < thirdBlockBefore - 10, "the panel did not grow a third axle block");

        // Back to the pickup (its exhaust and lights face the camera) for the drive.
        SceneObject pickup = runtime.FindPath("Vehicles/Pickup")!;
        RightClick(ScreenPoints.Of(cam, pickup.Placement.TransformPoint(new Vector3(0, 0.9f, 0)), runtime.Input.ScreenSize));
        Assert.Same(pickup, cam.Get<CameraDefault>()!.TargetLookAt);
        host.RealSeconds(1.5);
        CarController car = pickup.Get<CarController>()!;
        input.SetKey(Key.Up, true);
        game.RealSecondsInView(3);
        Assert.True(car.transmission.gear >= 2 && car.speed > 2f);
        Shoot(0, "03-accelerating.png");
        input.SetKey(Key.Up, false);
        input.SetKey(Key.Space, true);
        game.RealSecondsInView(0.3);
        Assert.True(car.brake);
        Assert.Equal(8f, pickup.Find("RearLightL")!.Get<Light>()!.Intensity);
        Shoot(0, "04-braking.png");
        input.SetKey(Key.Space, false);
        game.RealSecondsInView(2);
        Assert.Equal(4f, pickup.Find("RearLightL")!.Get<Light>()!.Intensity);
        Shoot(0, "05-lights-at-4.png");

        host.Tap(Key.Escape);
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

}
