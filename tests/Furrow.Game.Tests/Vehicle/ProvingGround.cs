using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Input;
using Furrow.Engine.Physics;
using Furrow.Engine.Hosting;
using Furrow.Engine.UI;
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

    public SceneObject Vehicle(string name) => Game.Obj("Vehicles/" + name);

    public CarController Car(string name) => Game.Comp<CarController>("Vehicles/" + name);

    /// <summary>Makes the vehicle the driven one (the switch happens on the next frame) and lets it settle.</summary>
    public CarController Drive(string name)
    {
        Orbit.TargetLookAt = Vehicle(name);
        Game.Frames(2);
        CarController car = Car(name);
        Assert.True(car.Enabled);
        return car;
    }

    /// <summary>Puts a vehicle (and what it tows) at a mark, standing, and lets the suspension settle.</summary>
    public void PlaceAt(string name, string mark)
    {
        SceneObject v = Vehicle(name);
        Vector3 at = Game.Obj("Marks/" + mark).Placement.Position;
        Vector3 from = v.Placement.Position;
        Move(v, at);
        // The trailer keeps its place behind the tractor.
        SceneObject trailer = Game.Obj("Vehicles/Trailer");
        if (trailer.Get<TrailerController>()?.tractor == v)
        {
            Move(trailer, trailer.Placement.Position - from + at);
        }
        Input.ReleaseAll();
        Game.Frames(60);
    }

    private static void Move(SceneObject o, Vector3 at)
    {
        o.Placement.Set(at, Quaternion.Identity);
        RigidBody body = o.Get<RigidBody>()!;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
    }

    public void Throttle(float direction)
    {
        Input.SetKey(Key.Up, direction > 0f);
        Input.SetKey(Key.Down, direction < 0f);
    }

    public void Dispose() => Game.Dispose();
}
