using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Engine.Vehicles;

namespace Furrow.Game.Ghost;

// Playback: the ghost's model posed at the recorded step of the level's clock, between two steps as the physics
// draws the player's tractor, its wheels as the run turned them, faded near the player.
public sealed partial class GhostRace
{
    private SceneObject? _ghostModel;
    private SceneObject? _ghostCompanion;

    // Per drawn wheel of the ghost: its object, the wheel's mount in the tractor's frame, and the model's own turn.
    private SceneObject?[] _ghostWheels = [];
    private Vector3[] _mountPositions = [];
    private Quaternion[] _mountRotations = [];
    private Quaternion[] _rests = [];

    /// <summary>The ghost tractor's pose at step <paramref name="step"/> of the raced run (held at its ends).</summary>
    public GhostPose PoseAt(int step)
    {
        GhostPose[] poses = Raced!.Poses;
        return poses[Math.Clamp(step, 0, poses.Length - 1)];
    }

    /// <summary>Where the ghost is drawn now: between its step before the last fixed step and the last, as the physics draws a body.</summary>
    public GhostPose DrawnPose()
    {
        float t = Steps == 0 ? 1f : Runtime.Time.StepFraction;
        return GhostPose.Lerp(PoseAt(Steps - 1), PoseAt(Steps), t);
    }

    private void PrepareWheels()
    {
        _ghostWheels = [];
        WheelVisuals? visuals = _tractor?.Get<WheelVisuals>();
        GhostRun run = Raced!;
        if (visuals is null || _ghostModel is null || run.WheelCount == 0)
        {
            return;
        }
        int n = Math.Min(run.WheelCount, Math.Min(visuals.Colliders.Count, visuals.VisualNames.Count));
        _ghostWheels = new SceneObject?[n];
        _mountPositions = new Vector3[n];
        _mountRotations = new Quaternion[n];
        _rests = new Quaternion[n];
        Placement root = _tractor!.Placement;
        Quaternion inverse = Quaternion.Inverse(root.Rotation);
        // The ghost model as the scene holds it, before it is posed: its wheels' own turn in its frame.
        Quaternion modelInverse = Quaternion.Inverse(_ghostModel.Placement.Rotation);
        for (int k = 0; k < n; k++)
        {
            WheelCollider? collider = visuals.Colliders[k];
            SceneObject? wheel = Find(_ghostModel, visuals.VisualNames[k]);
            if (collider is null || wheel is null)
            {
                _ghostWheels = [];
                return;
            }
            _ghostWheels[k] = wheel;
            _mountPositions[k] = Vector3.Transform(collider.Placement.Position - root.Position, inverse);
            _mountRotations[k] = inverse * collider.Placement.Rotation;
            _rests[k] = Quaternion.Inverse(_mountRotations[k]) * (modelInverse * wheel.Placement.Rotation);
        }
    }

    // A change of angle the short way round (a spin wraps at a whole turn).
    private static float Turn(float d) => d - MathF.Tau * MathF.Round(d / MathF.Tau);

    private static SceneObject? Find(SceneObject o, string name)
    {
        for (int i = 0; i < o.Children.Count; i++)
        {
            SceneObject c = o.Children[i];
            if (c.Name == name)
            {
                return c;
            }
            if (Find(c, name) is { } deeper)
            {
                return deeper;
            }
        }
        return null;
    }

    /// <summary>Poses the ghost for the level's clock as it stands (the frame does this after all its other work).</summary>
    public void PoseNow() => PoseGhost();

    private void PoseGhost()
    {
        GhostRun? run = Raced;
        if (run is null || _ghostModel is null || !_ghostModel.ActiveSelf)
        {
            return;
        }
        float t = Steps == 0 ? 1f : Runtime.Time.StepFraction;
        int a = Math.Clamp(Steps - 1, 0, run.StepCount - 1);
        int b = Math.Clamp(Steps, 0, run.StepCount - 1);
        GhostPose pose = GhostPose.Lerp(run.Poses[a], run.Poses[b], t);
        _ghostModel.Placement.Set(pose.Position, pose.Rotation);
        for (int k = 0; k < _ghostWheels.Length; k++)
        {
            SceneObject? wheel = _ghostWheels[k];
            if (wheel is null)
            {
                continue;
            }
            GhostWheel wa = run.Wheels[a * run.WheelCount + k];
            GhostWheel wb = run.Wheels[b * run.WheelCount + k];
            float steer = wa.Steer + (wb.Steer - wa.Steer) * t;
            float spin = wa.Spin + Turn(wb.Spin - wa.Spin) * t;
            float suspension = wa.Suspension + (wb.Suspension - wa.Suspension) * t;
            Quaternion mount = _mountRotations[k];
            Vector3 local = _mountPositions[k] + Vector3.Transform(-Vector3.UnitY, mount) * suspension;
            Quaternion turn = mount * Quaternion.CreateFromAxisAngle(Vector3.UnitY, -steer * Angles.ToRadians)
                * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -spin) * _rests[k];
            wheel.Placement.Set(pose.Position + Vector3.Transform(local, pose.Rotation), Quaternion.Normalize(pose.Rotation * turn));
        }
        if (_ghostCompanion is not null && run.HasCompanion)
        {
            GhostPose c = GhostPose.Lerp(run.CompanionPoses[a], run.CompanionPoses[b], t);
            _ghostCompanion.Placement.Set(c.Position, c.Rotation);
        }
        if (Fade is not null)
        {
            float d = _tractor is null ? float.MaxValue : Vector3.Distance(_tractor.Placement.Position, pose.Position);
            float near = Math.Clamp((d - FadeNear) / MathF.Max(0.01f, FadeFar - FadeNear), 0f, 1f);
            Fade.Value = NearOpacity + (FarOpacity - NearOpacity) * near;
        }
    }
}
