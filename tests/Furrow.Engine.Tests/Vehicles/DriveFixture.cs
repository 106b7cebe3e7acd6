/*
 * Sets up a physics runtime with a ground box and one tractor built from scene JSON, then hands
 * the test direct control of the tractor. The constructor resets the vehicle settings, installs
 * physics, loads the text and connects Input to the driver. Tests change that shared Input object
 * between calls to Run or RunUntil, which step the runtime in frames of 1/60 s.
 */
using System.Globalization;
using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Engine.Vehicles;

namespace Furrow.Engine.Tests.Vehicles;

/// <summary>A headless runtime with flat ground and a tractor tuned like the game's, stepped at 60 frames a second.</summary>
internal sealed class DriveFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    public DriveFixture(string extraObjects = "", string ground = DefaultGround, Vector3? start = null, float startYaw = 0f)
    {
        // The settings are reached through the type and not through a runtime, so they are reset
        // before each fixture builds its own.
        VehicleSettings.ResetForNewRun();
        Runtime = new Runtime();
        PhysicsWorld.Install(Runtime);
        Vector3 s = start ?? new Vector3(0f, 1.2f, 0f);
        // The ground text and the tractor text each end in a comma, and extraObjects comes last. A
        // custom ground must therefore keep its closing comma, or the tractor after it breaks the
        // array.
        string json = "{ \"objects\": [" + ground + TractorJson(s, startYaw) + extraObjects + "] }";
        Runtime.AddFromText(json);
        Tractor = Runtime.FindPath("Tractor")!;
        Driver = Tractor.Get<VehicleDriver>()!;
        Body = Tractor.Get<RigidBody>()!;
        Input = new VehicleInput();
        Driver.ExternalInput = Input;
    }

    /// <summary>
    /// The box is 1 high and centred at y = -0.5, which puts its upper face at y = 0.
    /// </summary>
    public const string DefaultGround = """
        { "name": "Ground", "position": [0, -0.5, 0], "components": [ { "type": "BoxCollider", "Size": [1000, 1, 1000] } ] },
        """;

    public Runtime Runtime { get; }

    public SceneObject Tractor { get; }

    public VehicleDriver Driver { get; }

    public RigidBody Body { get; }

    public VehicleInput Input { get; }

    public PhysicsWorld World => PhysicsWorld.Of(Runtime)!;

    public void Run(float seconds)
    {
        // Rounds to the nearest whole frame, so a quotient just under an integer loses no frame:
        // 0.1 s gives 6 frames, while 0.005 s (0.3 of a frame) gives none.
        int frames = (int)MathF.Round(seconds / Frame);
        for (int i = 0; i < frames; i++)
        {
            Runtime.RunFrame(Frame);
        }
    }

    /// <summary>Runs until the condition holds or the time is up; returns the seconds taken (or -1).</summary>
    public float RunUntil(Func<bool> condition, float maxSeconds)
    {
        int frames = (int)MathF.Round(maxSeconds / Frame);
        for (int i = 0; i < frames; i++)
        {
            Runtime.RunFrame(Frame);
            // The condition is tested only after a frame has run, so one that already holds at the
            // call still returns 1/60 s and never 0.
            if (condition())
            {
                return (i + 1) * Frame;
            }
        }
        return -1f;
    }

    /// <summary>
    /// A culture with a decimal comma would write 1.5 as 1,5, which JSON reads as two array
    /// elements.
    /// </summary>
    public static string V(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"[{v.X}, {v.Y}, {v.Z}]");

    /// <summary>A tractor like the game's: 4 t, low centre of mass, four driven wheels, front wheels steering.</summary>
    public static string TractorJson(Vector3 position, float yaw, string name = "Tractor") => $$"""
        { "name": "{{name}}", "tag": "Player", "position": {{V(position)}}, "rotation": [0, {{yaw.ToString(CultureInfo.InvariantCulture)}}, 0],
          "components": [
            { "type": "RigidBody", "Mass": 4000, "CenterOfMass": [0, 0.1, 0], "AngularDrag": 0.5 },
            { "type": "BoxCollider", "Center": [0, 0.5, 0], "Size": [1.8, 1.0, 3.6], "Material": { "Name": "Player", "Friction": 0.5 } },
            { "type": "BoxCollider", "Center": [0, 1.3, 0.6], "Size": [1.4, 1.2, 1.4] },
            { "type": "VehicleDriver", "EngineTorque": 9000, "TopSpeed": 35, "SteeringLock": 35, "BrakeTorque": 7000 },
            { "type": "FollowCameraSettings", "Distance": 8, "Height": 5 }
          ],
          "children": [
            { "name": "FL", "position": [-0.95, 0.5, -1.25], "components": [ { "type": "WheelCollider", "Radius": 0.55, "WheelMass": 60, "SuspensionDistance": 0.3, "Spring": 90000, "Damper": 9000 } ] },
            { "name": "FR", "position": [0.95, 0.5, -1.25], "components": [ { "type": "WheelCollider", "Radius": 0.55, "WheelMass": 60, "SuspensionDistance": 0.3, "Spring": 90000, "Damper": 9000 } ] },
            { "name": "RL", "position": [-0.95, 0.5, 1.25], "components": [ { "type": "WheelCollider", "Radius": 0.55, "WheelMass": 60, "SuspensionDistance": 0.3, "Spring": 90000, "Damper": 9000 } ] },
            { "name": "RR", "position": [0.95, 0.5, 1.25], "components": [ { "type": "WheelCollider", "Radius": 0.55, "WheelMass": 60, "SuspensionDistance": 0.3, "Spring": 90000, "Damper": 9000 } ] }
          ] },
        """;

    public void Dispose() => Runtime.Dispose();
}
