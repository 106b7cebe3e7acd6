using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;

namespace Furrow.Game.Level;

// Recovery: a tractor wedged against a tree or a barn is put back at the last checkpoint it passed (or at its start),
// facing the next checkpoint, at rest, with what it tows or carries; the countdown runs on, so the time lost is the cost.
public abstract partial class LevelController
{
    // Where each checkpoint of the route stands, kept when the route is read: a passed checkpoint is destroyed.
    private Vector3[] _routePoints = [];
    private readonly List<SceneObject> _carried = [];

    /// <summary>How many times the tractor was put back in this level.</summary>
    public int Recoveries { get; private set; }

    /// <summary>Adds what moves with the tractor when it is put back (the tow car, a load on the bed).</summary>
    protected virtual void Carried(List<SceneObject> into)
    {
    }

    private void KeepRoutePoints()
    {
        _routePoints = new Vector3[CheckPoint.Count];
        for (int k = 0; k < CheckPoint.Count; k++)
        {
            _routePoints[k] = CheckPoint[k]?.Placement.Position ?? Vector3.Zero;
        }
    }

    /// <summary>True while the countdown runs and the tractor is the player's to drive (not won, lost or frozen).</summary>
    public bool CanRecover =>
        IsRunning && !StopFlag && fail && Runtime.Time.Scale >= 0.5f
        && Runtime.Routines.CountRunning(this, nameof(TimerCo)) > 0
        && Get<RigidBody>() is { IsKinematic: false };

    /// <summary>
    /// Puts the tractor back at the last checkpoint it passed, or at its start before the first, on the ground,
    /// facing the next checkpoint and at rest; what it tows or carries keeps its place relative to it. Nothing of the
    /// route changes (a passed checkpoint is gone and is not counted again); the countdown runs on.
    /// </summary>
    public void Recover()
    {
        if (!CanRecover)
        {
            return;
        }
        Placement? start = At(PlayerStartingPoint, LevelCheck);
        Vector3 spot;
        int passed = Math.Min(i, _routePoints.Length) - 1;
        PhysicsWorld? world = PhysicsWorld.Of(Runtime);
        if (passed < 0)
        {
            spot = start?.Position ?? Placement.Position;
        }
        else
        {
            // As high over the ground there as the start stands over the ground at the start.
            float lift = 1f;
            if (start is not null && world is not null && world.GroundHeight(start.Position, 2f, out float startGround))
            {
                lift = start.Position.Y - startGround;
            }
            spot = _routePoints[passed];
            spot.Y = world is not null && world.GroundHeight(spot, 2f, out float ground) ? ground + lift : spot.Y;
        }
        Vector3 ahead = passed + 1 < _routePoints.Length ? _routePoints[passed + 1] - spot : Placement.Forward;
        ahead.Y = 0f;
        Quaternion facing = ahead.LengthSquared() > 1e-4f
            ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(-ahead.X, -ahead.Z))
            : start?.Rotation ?? Placement.Rotation;

        Vector3 fromPosition = Placement.Position;
        Quaternion undo = Quaternion.Inverse(Placement.Rotation);
        _carried.Clear();
        Carried(_carried);
        for (int k = 0; k < _carried.Count; k++)
        {
            Placement c = _carried[k].Placement;
            Vector3 offset = Vector3.Transform(c.Position - fromPosition, undo);
            Quaternion turn = Quaternion.Normalize(undo * c.Rotation);
            c.Position = spot + Vector3.Transform(offset, facing);
            c.Rotation = Quaternion.Normalize(facing * turn);
            Stop(_carried[k].Get<RigidBody>());
        }
        Placement.Position = spot;
        Placement.Rotation = facing;
        Stop(Get<RigidBody>());
        Recoveries++;
        Runtime.Log.Write("recovered to " + (passed < 0 ? "the start" : "checkpoint " + (passed + 1)));
    }

    private static void Stop(RigidBody? body)
    {
        if (body is not null && !body.IsKinematic)
        {
            body.Velocity = default;
            body.AngularVelocity = default;
        }
    }
}
