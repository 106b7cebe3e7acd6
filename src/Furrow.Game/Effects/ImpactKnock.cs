// Why it exists: a hit on a fence, a wall, a car or a load should be heard, louder the harder it is.
using System.Numerics;
using Furrow.Engine.Audio;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;

namespace Furrow.Game.Effects;

/// <summary>
/// A knock when the vehicle's body starts touching something, scaled by how hard: the change of the body's velocity
/// over the physics step of the touch. Water and the vehicle's own ground make none.
/// </summary>
public sealed class ImpactKnock : Component
{
    public SoundSource? Source;
    public SoundClip? Clip;

    /// <summary>Below this change of speed (metres per second) a touch is too soft to hear.</summary>
    public float Softest = 0.6f;

    /// <summary>From this change of speed on, a knock is at full volume.</summary>
    public float Hardest = 6f;

    /// <summary>Volume of the softest and the hardest knock.</summary>
    public float QuietVolume = 0.15f;
    public float LoudVolume = 1f;

    private RigidBody? _body;
    private Vector3 _before;
    private int _stepOfLast = -1;
    private int _step;

    /// <summary>How hard the last knock was (change of speed, metres per second), and how many there were.</summary>
    public float LastStrength { get; private set; }

    public int Knocks { get; private set; }

    protected override void OnStarted() => _body = Get<RigidBody>();

    protected override void OnStep()
    {
        _step++;
        if (_body is not null)
        {
            _before = _body.Velocity;
        }
    }

    protected override void OnTouchBegin(SceneObject other)
    {
        if (_body is null || other.Tag == "Water" || other.Get<Furrow.Engine.Rendering.Terrain>() is not null)
        {
            return;
        }
        // Several things touched in one step (a fence's posts) make one knock.
        if (_stepOfLast == _step)
        {
            return;
        }
        float strength = Vector3.Distance(_before, _body.Velocity);
        if (!(strength >= Softest))
        {
            return;
        }
        _stepOfLast = _step;
        LastStrength = strength;
        Knocks++;
        if (Source is null || Clip is null)
        {
            return;
        }
        float k = Math.Clamp((strength - Softest) / MathF.Max(0.01f, Hardest - Softest), 0f, 1f);
        Source.Volume = QuietVolume + (LoudVolume - QuietVolume) * k;
        // A harder hit sounds a little deeper.
        Source.Pitch = 1.1f - 0.25f * k;
        Source.PlayOnce(Clip);
    }
}
