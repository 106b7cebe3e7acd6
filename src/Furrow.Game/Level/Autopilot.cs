using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Vehicles;

namespace Furrow.Game.Level;

/// <summary>
/// Drives the level's tractor through the vehicle package's input override, towards the point the level controller
/// shows (the arrow's target, or the revealed checkpoint once the arrow is gone), through the real physics. On the
/// farmer level it then walks the farmer to the marker. It needs only the running game, so a headless test and a
/// window test can share it; the program's --autopilot and the ghost tool drive with it too.
/// </summary>
public sealed class Autopilot
{
    private readonly Runtime _runtime;
    private readonly VehicleInput _input = new();
    private readonly List<SceneObject> _bumps = [];

    public Autopilot(Runtime runtime)
    {
        _runtime = runtime;
    }

    /// <summary>Cruising speed in km/h; bends and the approach to a stop slow it down.</summary>
    public float Cruise = 30f;

    /// <summary>Speed in km/h over the logs across the track.</summary>
    public float LogSpeed = 6f;

    /// <summary>When set, the point driven at instead of the route (to drive into trouble on purpose).</summary>
    public Vector3? Override;

    /// <summary>Swerves hard every few seconds (a reckless driver).</summary>
    public bool Reckless;

    /// <summary>
    /// Holds the cruising speed through the bends, loaded or not: it slows only for the logs and the stop in a volume
    /// (a driver who keeps a steady pace instead of easing off).
    /// </summary>
    public bool HoldSpeed;

    /// <summary>When set, the steering held whatever the route (a scripted swerve); the throttle still follows the cruise.</summary>
    public float? HeldSteer;

    public LevelController Controller => _runtime.FindPath("Relay")?.Get<LevelRelay>()?.Live ?? throw new InvalidOperationException("no level controller runs");

    /// <summary>Where the controller sends the tractor now, and the tag of that point; null when there is nothing to reach.</summary>
    public (Vector3 Point, string Tag)? Goal()
    {
        LevelController c = Controller;
        if (Override is Vector3 o)
        {
            return (o, "");
        }
        Placement? t = c.target;
        if (t is not null && t.Object.Exists && t.Object.ActiveInTree && t.Object.Name != "P1")
        {
            return (t.Position, t.Object.Tag);
        }
        if (c.i < c.CheckPoint.Count && c.CheckPoint[c.i] is { } next && next.Exists && next.ActiveInTree)
        {
            return (next.Placement.Position, next.Tag);
        }
        if (t is not null && t.Object.Name == "P1" && c.CheckPoint.Count > 0 && c.CheckPoint[0] is { } first && first.Exists)
        {
            return (first.Placement.Position, first.Tag);
        }
        return null;
    }

    /// <summary>Sets the input for the coming frame.</summary>
    public void Steer()
    {
        LevelController c = Controller;
        var driver = c.Object.Get<VehicleDriver>()!;
        driver.ExternalInput = _input;
        _input.Clear();
        SceneObject? farmer = _runtime.FindPath("Levels/L2/Farmer");
        if (farmer is not null && farmer.ActiveInTree)
        {
            WalkFarmer(farmer);
            _input.Handbrake = true;
            return;
        }
        (Vector3 Point, string Tag)? goal = Goal();
        if (goal is null)
        {
            _input.Handbrake = true;
            return;
        }
        Placement p = c.Placement;
        Vector3 to = goal.Value.Point - p.Position;
        to.Y = 0;
        float distance = to.Length();
        Vector3 fwd = p.Forward with { Y = 0 };
        Vector3 right = p.Right with { Y = 0 };
        float angle = MathF.Atan2(Vector3.Dot(to, right), Vector3.Dot(to, fwd));
        float steer = Math.Clamp(angle / 0.45f, -1f, 1f);
        // Loaded, it takes the bends gently.
        bool loaded = c is GamePlay1 && c.LevelCheck % 2 == 1;
        float cruise = loaded && !HoldSpeed ? MathF.Min(Cruise, 22f) : Cruise;
        float speed = HoldSpeed ? cruise : cruise * MathF.Max(0.3f, MathF.Cos(Math.Clamp(angle, -1.4f, 1.4f)));
        bool stopInside = goal.Value.Tag is "comleting" || (goal.Value.Tag == "Bus_Park" && c is GamePlay);
        if (stopInside)
        {
            speed = MathF.Min(speed, MathF.Max(4f, distance * 1.2f));
            if (distance < 2.5f)
            {
                speed = 0f;
            }
        }
        // Logs across the track: crawl over them.
        _bumps.Clear();
        _runtime.FindAllWithTag("Bump", _bumps);
        foreach (SceneObject bump in _bumps)
        {
            Vector3 d = bump.Placement.Position - p.Position;
            d.Y = 0;
            if (d.Length() < 9f && Vector3.Dot(d, fwd) > -3f)
            {
                speed = MathF.Min(speed, LogSpeed);
            }
        }
        if (Reckless)
        {
            // Flat out, the wheel thrown from lock to lock at every correction, and a hard swerve every few seconds.
            speed = 60f;
            steer = MathF.Abs(angle) < 0.05f ? 0f : MathF.Sign(angle);
            double t = _runtime.Time.Now % 4.0;
            if (t > 3.0)
            {
                steer = t < 3.5 ? 1f : -1f;
            }
        }
        if (HeldSteer is float held)
        {
            steer = held;
        }
        float kmh = driver.SpeedKmh;
        _input.Steer = steer;
        if (speed <= 0.1f)
        {
            _input.Throttle = kmh > 1f ? -1f : 0f;
            _input.Handbrake = kmh <= 1f;
        }
        else
        {
            _input.Throttle = Math.Clamp((speed - kmh) / 4f, kmh > speed + 4f ? -1f : 0f, 1f);
        }
    }

    /// <summary>True when a log across the track lies less than <paramref name="within"/> metres ahead of the tractor (the pilot crawls over them).</summary>
    public bool LogAhead(float within)
    {
        Placement p = Controller.Placement;
        _bumps.Clear();
        _runtime.FindAllWithTag("Bump", _bumps);
        foreach (SceneObject bump in _bumps)
        {
            Vector3 d = bump.Placement.Position - p.Position;
            d.Y = 0;
            if (d.Length() < within && Vector3.Dot(d, p.Forward) > -3f)
            {
                return true;
            }
        }
        return false;
    }

    private void WalkFarmer(SceneObject farmer)
    {
        var walk = farmer.Get<FarmerWalk>()!;
        SceneObject? marker = _runtime.Find("Cylinder");
        if (marker is null)
        {
            walk.ExternalInput = Vector2.Zero;
            return;
        }
        Vector3 d = marker.Placement.Position - farmer.Placement.Position;
        var dir = new Vector2(d.X, -d.Z);
        walk.ExternalInput = dir.Length() > 0.2f ? Vector2.Normalize(dir) : Vector2.Zero;
    }
}
