using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Input;
using Furrow.Engine.Physics;
using Furrow.Engine.Vehicles;
using Furrow.Game.Vehicle;

namespace Furrow.Testing;

/// <summary>
/// Measures what every vehicle of the proving ground does, headless on the real physics, driven with the keys as a
/// player drives it: from a stand to 30, 50 and 100 km/h and on to the speed it holds (on an endless straight: the
/// vehicle and what it tows are carried back along the lane, moving as they were, whenever they near its end); the
/// coast-down; stops from speed on the dry road and on the low-grip patch with and without the anti-lock rule; a
/// full-lock turn thrown at speed on the flat skid pad beside the straight (how much sideways acceleration it takes
/// while all its wheels are down, and whether it tips). Each run loads the ground afresh.
/// </summary>
public static class ProvingFigures
{
    /// <summary>The proving ground's vehicles: the four drive-train ones, then the slider-steered mission tractor.</summary>
    public static readonly string[] Vehicles = ["Tractor", "Pickup", "Truck", "Runabout", "Jumper"];

    private const float Kmh = 1f / 3.6f;

    // The straight's road runs from z 30 to z -710; a vehicle past LaneEnd is carried back by LaneCarry.
    private const float LaneEnd = -600f;
    private const float LaneCarry = 560f;

    // The skid pad: flat ground left of the straight from z -230 to -430; the turn is thrown past TurnFrom.
    private const float TurnFrom = -300f;

    /// <summary>Every figure of one vehicle, with physics steps of <paramref name="fixedStep"/> seconds.</summary>
    public static VehicleFigures Measure(string name, float fixedStep = Clock.FixedStep)
    {
        var f = new VehicleFigures { Name = name };
        Straight(f, fixedStep);
        Coast(f, fixedStep);
        f.StopFromKmh = MathF.Min(50f, MathF.Floor(f.TopKmh * 0.9f));
        f.DryAbs = Stop(name, f.StopFromKmh, ice: false, abs: true, fixedStep);
        f.DryLocked = Stop(name, f.StopFromKmh, ice: false, abs: false, fixedStep);
        f.IceAbs = Stop(name, f.StopFromKmh, ice: true, abs: true, fixedStep);
        f.IceLocked = Stop(name, f.StopFromKmh, ice: true, abs: false, fixedStep);
        f.TurnKmh = f.StopFromKmh;
        Turn(f, fixedStep);
        return f;
    }

    /// <summary>Full throttle from a stand until the speed holds: the times to the marks, the top speed per gear, the speed held.</summary>
    public static void Straight(VehicleFigures f, float fixedStep = Clock.FixedStep)
    {
        using var g = new Ground(f.Name, "Straight", fixedStep);
        double start = g.Now;
        var gearTops = new SortedDictionary<int, float>();
        // The speed a second ago, ten seconds ago: it holds once it rose less than 0.3 km/h in ten seconds.
        var history = new Queue<float>();
        int perSecond = (int)MathF.Round(1f / fixedStep);
        float speed = 0f;
        g.Throttle(1f);
        while (g.Now - start < 300)
        {
            g.Step();
            g.KeepOnLane();
            speed = g.Speed();
            double t = g.Now - start;
            if (speed >= 30f * Kmh) f.ZeroTo30 ??= t;
            if (speed >= 50f * Kmh) f.ZeroTo50 ??= t;
            if (speed >= 100f * Kmh) f.ZeroTo100 ??= t;
            if (g.Car is { } car && car.transmission.gear >= 2)
            {
                int gear = car.transmission.gear - 1;
                gearTops[gear] = MathF.Max(gearTops.GetValueOrDefault(gear), speed / Kmh);
            }
            if (g.Steps % perSecond == 0)
            {
                history.Enqueue(speed);
                if (history.Count > 10)
                {
                    float tenAgo = history.Dequeue();
                    if (t > 20 && speed - tenAgo < 0.3f * Kmh)
                    {
                        break;
                    }
                }
            }
        }
        f.TopKmh = speed / Kmh;
        f.TopGear = g.Car is { } c ? c.transmission.gear - 1 : 0;
        f.GearTopKmh.AddRange(gearTops.Values);
    }

    /// <summary>Up to a little over 50 km/h (or just under the top speed), then the throttle released: the mean deceleration over the first 5 km/h.</summary>
    public static void Coast(VehicleFigures f, float fixedStep = Clock.FixedStep)
    {
        f.CoastFromKmh = MathF.Min(50f, MathF.Floor(f.TopKmh * 0.9f));
        using var g = new Ground(f.Name, "Straight", fixedStep);
        float from = f.CoastFromKmh * Kmh;
        float to = from - 5f * Kmh;
        g.Throttle(1f);
        double limit = g.Now + 200;
        while (g.Speed() < from + 1.5f * Kmh && g.Now < limit)
        {
            g.Step();
            g.KeepOnLane();
        }
        g.Throttle(0f);
        double? passed = null;
        while (g.Now < limit)
        {
            g.Step();
            g.KeepOnLane();
            float s = g.Speed();
            if (passed is null && s <= from)
            {
                passed = g.Now;
            }
            if (passed is { } t0 && s <= to)
            {
                f.Coast = (float)((from - to) / (g.Now - t0));
                return;
            }
        }
    }

    /// <summary>Up to <paramref name="fromKmh"/> on the braking lane, then Space until the vehicle stands: the distance in metres.</summary>
    public static float Stop(string name, float fromKmh, bool ice, bool abs, float fixedStep = Clock.FixedStep)
    {
        using var g = new Ground(name, "Braking", fixedStep);
        if (g.Car is { } car)
        {
            car.abs = abs;
        }
        float target = fromKmh * Kmh;
        // The low-grip patch starts 250 m down the lane; on the dry road the stop comes as soon as the speed is there.
        float patchStart = g.Game.Obj("Ground/IcePatch").Placement.Position.Z + 90f;
        double limit = g.Now + 200;
        SceneObject v = g.Vehicle;
        if (ice)
        {
            // A little above the target up to the patch, then coasting onto it down to the target.
            while (g.Now < limit && (v.Placement.Position.Z > patchStart - 4f || g.Speed() > target))
            {
                bool onPatch = v.Placement.Position.Z < patchStart - 4f;
                g.Throttle(!onPatch && g.Speed() < target + 0.6f * Kmh ? 1f : 0f);
                g.Step();
            }
        }
        else
        {
            g.Throttle(1f);
            while (g.Now < limit && g.Speed() < target)
            {
                g.Step();
            }
        }
        float z0 = v.Placement.Position.Z;
        g.Throttle(0f);
        g.Game.Runtime.Input.SetKey(Key.Space, true);
        while (g.Now < limit && MathF.Abs(g.Speed()) > 0.2f)
        {
            g.Step();
        }
        g.Game.Runtime.Input.SetKey(Key.Space, false);
        return g.Now < limit ? z0 - v.Placement.Position.Z : float.PositiveInfinity;
    }

    /// <summary>
    /// Up to <see cref="VehicleFigures.TurnKmh"/> on the straight, then on past the skid pad's start the wheel thrown
    /// to full lock (left, onto the pad) with the throttle held, for four seconds: the largest sideways acceleration
    /// and whether it tipped.
    /// </summary>
    public static void Turn(VehicleFigures f, float fixedStep = Clock.FixedStep)
    {
        using var g = new Ground(f.Name, "Straight", fixedStep);
        float target = f.TurnKmh * Kmh;
        SceneObject v = g.Vehicle;
        double limit = g.Now + 200;
        while (g.Now < limit && (v.Placement.Position.Z > TurnFrom || g.Speed() < target - 0.5f * Kmh))
        {
            g.Throttle(g.Speed() < target + 0.3f * Kmh ? 1f : 0f);
            g.Step();
        }
        g.Throttle(1f);
        g.Steer(-1f);
        RigidBody body = g.Body;
        var wheels = new List<WheelCollider>();
        v.GetAllInChildren(wheels);
        // The sideways acceleration of each step, smoothed with a tenth of a second's lag.
        Vector3 before = body.Velocity;
        float lateral = 0f;
        float most = 0f;
        double end = g.Now + 4;
        while (g.Now < end)
        {
            g.Step();
            Vector3 vel = body.Velocity;
            Vector3 right = v.Placement.Right;
            right.Y = 0f;
            if (right.LengthSquared() > 0.01f)
            {
                float now = Vector3.Dot((vel - before) / fixedStep, Vector3.Normalize(right));
                lateral += (now - lateral) * MathF.Min(1f, fixedStep / 0.1f);
                // Only while every wheel is on the ground: past that the vehicle is tipping, and its body's sideways
                // motion is the roll's, not the tyres'.
                if (AllGrounded(wheels))
                {
                    most = MathF.Max(most, MathF.Abs(lateral));
                }
            }
            before = vel;
            f.Tipped |= v.Placement.Up.Y < 0.3f;
        }
        g.Steer(0f);
        g.Throttle(0f);
        f.LateralG = most / 9.81f;
    }

    private static bool AllGrounded(List<WheelCollider> wheels)
    {
        for (int i = 0; i < wheels.Count; i++)
        {
            if (!wheels[i].IsGrounded)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>The proving ground with one vehicle driven, standing at the start of a lane.</summary>
    private sealed class Ground : IDisposable
    {
        public Ground(string name, string mark, float fixedStep)
        {
            Game = TestHost.Level(fixedStep);
            Game.Runtime.Time.FixedDelta = fixedStep;
            Game.LoadScene("Proving");
            Game.Frames(2);
            Vehicle = VehiclePlacement.Find(Game.Runtime, name) ?? throw new InvalidOperationException($"no vehicle '{name}'");
            Body = Vehicle.Get<RigidBody>() ?? throw new InvalidOperationException($"'{name}' has no body");
            Car = Vehicle.Get<CarController>();
            Driver = Vehicle.Get<VehicleDriver>();
            Game.Comp<CameraDefault>("Main Camera").TargetLookAt = Vehicle;
            Game.Frames(2);
            VehiclePlacement.MoveTo(Vehicle, Game.Obj("Marks/" + mark).Placement.Position);
            Game.Runtime.Input.ReleaseAll();
            Game.GameSeconds(1.2);
            foreach (SceneObject root in Game.Runtime.Roots)
            {
                var trailers = new List<TrailerController>();
                root.GetAllInChildren(trailers);
                Towed ??= trailers.Find(t => t.tractor == Vehicle)?.Object;
            }
        }

        public TestHost Game { get; }

        public SceneObject Vehicle { get; }

        public RigidBody Body { get; }

        public CarController? Car { get; }

        public VehicleDriver? Driver { get; }

        public SceneObject? Towed { get; }

        public double Now => Game.Runtime.Time.Now;

        public long Steps => Game.Runtime.Time.Steps;

        /// <summary>One frame of one physics step.</summary>
        public void Step() => Game.Frames(1);

        /// <summary>Forward speed, m/s (backwards negative).</summary>
        public float Speed() => Vector3.Dot(Body.Velocity, Vehicle.Placement.Forward);

        public void Throttle(float direction)
        {
            Game.Runtime.Input.SetKey(Key.Up, direction > 0f);
            Game.Runtime.Input.SetKey(Key.Down, direction < 0f);
        }

        public void Steer(float direction)
        {
            Game.Runtime.Input.SetKey(Key.Right, direction > 0f);
            Game.Runtime.Input.SetKey(Key.Left, direction < 0f);
        }

        /// <summary>Near the end of the straight: the vehicle and what it tows are carried back along it, moving as they were.</summary>
        public void KeepOnLane()
        {
            if (Vehicle.Placement.Position.Z > LaneEnd)
            {
                return;
            }
            Carry(Vehicle);
            if (Towed is not null)
            {
                Carry(Towed);
            }
        }

        private static void Carry(SceneObject o) => o.Placement.Position += new Vector3(0f, 0f, LaneCarry);

        public void Dispose() => Game.Dispose();
    }
}
