/*
 * Builds a scene of ground, tractor and optional extra objects for physics and vehicle tests, and
 * steps it one frame at a time. The constructor resets the vehicle settings, makes the host and
 * its physics world, loads the joined JSON and connects Input to the driver. Tests then set Input
 * and call Run or RunUntil; disposing the fixture disposes the host.
 */
using System.Globalization;
using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Engine.Vehicles;
using Furrow.Testing;

namespace Furrow.Engine.Tests.Behavior.Vehicles;

/// <summary>A headless runtime with flat ground and a tractor tuned like the game's, stepped at 60 frames a second.</summary>
internal sealed class DriveFixture : IDisposable
{
    public const float Frame = TestHost.FrameTime;

    public DriveFixture(string extraObjects = "", string ground = DefaultGround, Vector3? start = null, float startYaw = 0f)
    {
        // These settings are static, so values left by an earlier test would otherwise carry over
        // into this tractor.
        VehicleSettings.ResetForNewRun();
        Host = TestHost.Engine();
        PhysicsWorld.Install(Runtime);
        Vector3 s = start ?? new Vector3(0f, 0.2f, 0f);
        // Each fragment ends with its own comma, so ground and extraObjects must do so too if
        // anything follows them.
        string json = "{ \"objects\": [" + ground + TractorJson(s, startYaw) + extraObjects + "] }";
        Runtime.AddFromText(json);
        Tractor = Runtime.FindPath("Tractor")!;
        Driver = Tractor.Get<VehicleDriver>()!;
        Body = Tractor.Get<RigidBody>()!;
        Input = new VehicleInput();
        Driver.ExternalInput = Input;
    }

    /// <summary>
    /// Centred at -0.5 and 1 high, the ground has its top at exactly 0.
    /// </summary>
    public const string DefaultGround = """
        { "name": "Ground", "position": [0, -0.5, 0], "components": [ { "type": "BoxCollider", "Size": [1000, 1, 1000] } ] },
        """;

    public TestHost Host { get; }

    public Runtime Runtime => Host.Runtime;

    public SceneObject Tractor { get; }

    public VehicleDriver Driver { get; }

    public RigidBody Body { get; }

    public VehicleInput Input { get; }

    public PhysicsWorld World => PhysicsWorld.Of(Runtime)!;

    public void Run(float seconds)
    {
        // Rounding guards against a quotient just under a whole number: 0.5 seconds must give 30
        // frames, where a cast alone could give 29.
        int frames = (int)MathF.Round(seconds / Frame);
        for (int i = 0; i < frames; i++)
        {
            Host.Frames(1);
        }
    }

    /// <summary>Runs until the condition holds or the time is up; returns the seconds taken (or -1).</summary>
    public float RunUntil(Func<bool> condition, float maxSeconds)
    {
        int frames = (int)MathF.Round(maxSeconds / Frame);
        for (int i = 0; i < frames; i++)
        {
            Host.Frames(1);
            // Checked after the frame, so a condition that already holds still costs one frame and
            // the result is never 0.
            if (condition())
            {
                return (i + 1) * Frame;
            }
        }
        return -1f;
    }

    /// <summary>
    /// The invariant culture keeps the decimal point; a decimal comma would turn 0.2 into two array
    /// elements.
    /// </summary>
    public static string V(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"[{v.X}, {v.Y}, {v.Z}]");

    /// <summary>The game's red tractor, from its template.</summary>
    public static string TractorJson(Vector3 position, float yaw, string name = "Tractor") => $$"""
        { "template": "tractor_red", "name": "{{name}}", "position": {{V(position)}}, "rotation": [0, {{yaw.ToString(CultureInfo.InvariantCulture)}}, 0] },
        """;

    public void Dispose() => Host.Dispose();
}
