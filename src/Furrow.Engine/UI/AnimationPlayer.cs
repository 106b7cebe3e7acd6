using System.Numerics;
using Furrow.Engine.Core;

namespace Furrow.Engine.UI;

/// <summary>
/// Plays a keyframe track on its own object from the start whenever it is enabled: local position, rotation and scale,
/// and the colour of a graphic on the same object. Values between keys are interpolated linearly.
/// With <see cref="Additive"/> positions and rotations add to the pose the object had when the track started.
/// </summary>
public sealed class AnimationPlayer : Component
{
    public List<Keyframe> Keys = [];

    public bool Loop;

    public bool Additive;

    /// <summary>Run on real time instead of game time (interface animations that must move while paused).</summary>
    public bool RealTime;

    private Vector3 _basePosition;
    private Quaternion _baseRotation = Quaternion.Identity;

    /// <summary>Seconds since the track started.</summary>
    public float TrackTime { get; private set; }

    public bool IsFinished { get; private set; }

    public float Length => Keys.Count == 0 ? 0f : Keys[^1].Time;

    protected internal override void OnEnabled()
    {
        TrackTime = 0f;
        IsFinished = false;
        _basePosition = Placement.LocalPosition;
        _baseRotation = Placement.LocalRotation;
        Apply();
    }

    protected internal override void OnFrame()
    {
        if (IsFinished || Keys.Count == 0)
        {
            return;
        }
        TrackTime += RealTime ? Runtime.Time.RealDelta : Runtime.Time.Delta;
        if (TrackTime >= Length)
        {
            if (Loop && Length > 0f)
            {
                TrackTime %= Length;
            }
            else
            {
                TrackTime = Length;
                IsFinished = true;
            }
        }
        Apply();
    }

    private void Apply()
    {
        if (Keys.Count == 0)
        {
            return;
        }
        Vector3? pos = Sample(static k => k.Position);
        if (pos is Vector3 p)
        {
            Placement.LocalPosition = Additive ? _basePosition + p : p;
        }
        Vector3? rot = Sample(static k => k.Rotation);
        if (rot is Vector3 r)
        {
            Quaternion q = Angles.ToRotation(r);
            Placement.LocalRotation = Additive ? _baseRotation * q : q;
        }
        Vector3? scale = Sample(static k => k.Scale);
        if (scale is Vector3 s)
        {
            Placement.LocalScale = s;
        }
        Graphic? g = Object.Get<Graphic>();
        if (g is not null)
        {
            Color? c = SampleColor();
            if (c is Color col)
            {
                g.Color = col;
            }
        }
    }

    private Vector3? Sample(Func<Keyframe, Vector3?> pick) => Sample(pick, static (a, b, t) => Vector3.Lerp(a, b, t));

    private Color? SampleColor() => Sample(static k => k.Color, static (a, b, t) => Color.Lerp(a, b, t));

    /// <summary>The value of one track at the current time: between the keys around it, or held at the first or last.</summary>
    private T? Sample<T>(Func<Keyframe, T?> pick, Func<T, T, float, T> lerp) where T : struct
    {
        Keyframe? before = null;
        Keyframe? after = null;
        for (int i = 0; i < Keys.Count; i++)
        {
            Keyframe k = Keys[i];
            if (pick(k) is null)
            {
                continue;
            }
            if (k.Time <= TrackTime)
            {
                before = k;
            }
            else
            {
                after = k;
                break;
            }
        }
        if (before is null)
        {
            return after is null ? null : pick(after);
        }
        if (after is null || after.Time <= before.Time)
        {
            return pick(before);
        }
        return lerp(pick(before)!.Value, pick(after)!.Value, (TrackTime - before.Time) / (after.Time - before.Time));
    }
}
