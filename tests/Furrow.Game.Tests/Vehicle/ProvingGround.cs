using Furrow.Engine.Core;
using Furrow.Engine.Input;
using Furrow.Engine.Hosting;
using Furrow.Engine.UI;
using Furrow.Engine.Vehicles;
using Furrow.Testing;
using Furrow.Game.Vehicle;

namespace Furrow.Game.Tests.Vehicle;

/// <summary>
/// The proving ground, headless, one physics step a frame: picks the driven vehicle through the orbit camera (as a
/// right-click would), puts it at the start of a lane and drives it with the keys.
/// </summary>
public sealed class ProvingGround : IDisposable
{
    public const string Scene = "Proving";

    public static readonly string[] VehicleNames = ["Tractor", "Pickup", "Truck", "Runabout"];

    public ProvingGround()
    {
        Game = TestHost.Level(0.02f);
        Game.LoadScene(Scene);
        Game.Frames(2);
    }

    public TestHost Game { get; }

    /// <summary>What the immediate-mode interface drew in the last frame, and where the tests click it.</summary>
    public HeadlessInterface Panel => ((HeadlessBackend)Game.Backend).Interface;

    public Runtime Runtime => Game.Runtime;

    public InputState Input => Game.Runtime.Input;

    public CameraDefault Orbit => Game.Comp<CameraDefault>("Main Camera");

    /// <summary>A vehicle tagged "Vehicle" by name (the drive-train ones sit under "Vehicles", the slider-steered tractor at the top).</summary>
    public SceneObject Vehicle(string name) => VehiclePlacement.Find(Runtime, name) ?? throw new InvalidOperationException($"no vehicle '{name}'");

    public CarController Car(string name) => Game.Comp<CarController>("Vehicles/" + name);

    /// <summary>Makes the vehicle the driven one (the switch happens on the next frame) and lets it settle.</summary>
    public CarController Drive(string name)
    {
        Watch(name);
        return Car(name);
    }

    /// <summary>Makes any tagged vehicle the driven one, drive-train or plain driver (the slider-steered tractor).</summary>
    public void Watch(string name)
    {
        SceneObject v = Vehicle(name);
        Orbit.TargetLookAt = v;
        Game.Frames(2);
        Component driver = v.Get<CarController>() ?? (Component)v.Get<VehicleDriver>()!;
        Assert.True(driver.Enabled);
    }

    /// <summary>The vehicle's forward speed in m/s as its own driver measures it (backwards is negative).</summary>
    public float ForwardSpeed(string name)
    {
        SceneObject v = Vehicle(name);
        return v.Get<CarController>()?.velocity ?? v.Get<VehicleDriver>()!.SpeedKmh / 3.6f;
    }

    /// <summary>Puts a vehicle (and what it tows) at a mark, standing, as the proving benchmark does, and lets the suspension settle.</summary>
    public void PlaceAt(string name, string mark)
    {
        VehiclePlacement.MoveTo(Vehicle(name), Game.Obj("Marks/" + mark).Placement.Position);
        Input.ReleaseAll();
        Game.Frames(60);
    }

    /// <summary>The trailer hitched to this vehicle, if it tows one.</summary>
    public TrailerController? Towed(string name)
    {
        var trailer = Game.Comp<TrailerController>("Vehicles/Trailer");
        return trailer.tractor == Vehicle(name) ? trailer : null;
    }

    public void Throttle(float direction)
    {
        Input.SetKey(Key.Up, direction > 0f);
        Input.SetKey(Key.Down, direction < 0f);
    }

    public void Dispose() => Game.Dispose();
}
