#pragma warning disable IDE1006 // the switcher keeps the field names its scenes bind it by
using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Engine.Rendering;
using Furrow.Engine.Vehicles;

namespace Furrow.Game.Vehicle;

/// <summary>
/// Drives only the vehicle the orbit camera looks at, and picks another with the right mouse button: a ray from the
/// camera through the pointer that hits an object tagged "Vehicle" makes it the camera's target (and the driven one
/// from the next frame). A tagged vehicle driven by a plain <see cref="VehicleDriver"/> is switched the same way. The
/// number keys pick the vehicles in the scene's order (1 the first), so each is reachable wherever it stands.
/// </summary>
public sealed class LevelManager : Component
{
    public const string VehicleTag = "Vehicle";

    public List<SceneObject> vehicles = [];
    public RayHit hit;

    protected override void OnFrame()
    {
        vehicles.Clear();
        Runtime.FindAllWithTag(VehicleTag, vehicles);
        Camera? main = Camera.Main(Runtime);
        CameraDefault? orbit = main?.Get<CameraDefault>();
        if (main is null || orbit is null)
        {
            return;
        }
        for (int i = 0; i < vehicles.Count; i++)
        {
            bool watched = vehicles[i] == orbit.TargetLookAt;
            if (vehicles[i].Get<CarController>() is { } car)
            {
                car.Enabled = watched;
            }
            // A plain driven vehicle (the slider-steered tractor at the ramp) takes the keys only while watched too.
            if (vehicles[i].Get<VehicleDriver>() is { } driver)
            {
                driver.Enabled = watched;
            }
        }
        for (int i = 0; i < vehicles.Count && i < 9; i++)
        {
            if (Runtime.Input.WasPressed(Furrow.Engine.Input.Key.Digit1 + i))
            {
                orbit.TargetLookAt = vehicles[i];
            }
        }
        if (Runtime.Input.WasMousePressed(1) && PhysicsWorld.Install(Runtime) is { } world &&
            world.RaycastFromScreen(main, Runtime.Input.PointerPosition, Runtime.Input.ScreenSize, out hit) &&
            hit.Object is { } picked && picked.Tag == VehicleTag)
        {
            orbit.TargetLookAt = picked;
        }
    }
}
