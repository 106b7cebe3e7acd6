namespace Furrow.Engine.Core;

/// <summary>
/// Game time. Scaled time runs at <see cref="Scale"/> times real time and drives per-frame motion, timed routines and
/// the fixed physics steps; real (unscaled) time drives widgets and the advert overlay.
/// </summary>
public sealed class Clock
{
    /// <summary>Length of one fixed physics step in scaled seconds, unless <see cref="FixedDelta"/> is set otherwise.</summary>
    public const float FixedStep = 0.02f;

    private float _fixedStep = FixedStep;

    private float _scale = 1f;
    private float _frameDelta;

    /// <summary>1 is normal speed; 0.0001 all but stops the game (but still lets it creep on).</summary>
    public float Scale
    {
        get => _scale;
        set
        {
            if (float.IsNaN(value))
            {
                return;
            }
            _scale = Math.Clamp(value, 0f, 100f);
        }
    }

    /// <summary>Scaled seconds since the last frame; inside a physics step, the step length.</summary>
    public float Delta => InFixedStep ? _fixedStep : _frameDelta;

    /// <summary>Real seconds since the last frame (after the cap of <see cref="MaxFrameDelta"/>).</summary>
    public float RealDelta { get; private set; }

    /// <summary>
    /// The fixed step length, 0.02 s unless set (tests check that what the physics does does not hang on it);
    /// 0.001 to 0.1 s.
    /// </summary>
    public float FixedDelta
    {
        get => _fixedStep;
        set
        {
            if (float.IsFinite(value))
            {
                _fixedStep = Math.Clamp(value, 0.001f, 0.1f);
            }
        }
    }

    /// <summary>Scaled seconds since the runtime started.</summary>
    public double Now { get; private set; }

    /// <summary>Real seconds since the runtime started.</summary>
    public double RealNow { get; private set; }

    /// <summary>Frames run so far.</summary>
    public long Frame { get; private set; }

    /// <summary>Fixed steps run so far.</summary>
    public long Steps { get; internal set; }

    /// <summary>A real frame longer than this counts as this long, so that one slow frame cannot make the game spiral.</summary>
    public float MaxFrameDelta { get; set; } = 0.25f;

    /// <summary>At most this many fixed steps run in one frame; the rest of the time is dropped.</summary>
    public int MaxStepsPerFrame { get; set; } = 16;

    /// <summary>True while the runtime is inside a fixed step.</summary>
    public bool InFixedStep { get; internal set; }

    /// <summary>How far the scaled time has moved past the last fixed step, as a fraction of a step (for smooth drawing).</summary>
    public float StepFraction => (float)Math.Clamp(_accumulator / _fixedStep, 0.0, 1.0);

    private double _accumulator;

    internal void BeginFrame(float realSeconds)
    {
        if (!(realSeconds >= 0f))
        {
            realSeconds = 0f;
        }
        RealDelta = MathF.Min(realSeconds, MaxFrameDelta);
        _frameDelta = RealDelta * _scale;
        Frame++;
        Now += _frameDelta;
        RealNow += RealDelta;
        _accumulator += _frameDelta;
    }

    /// <summary>How many fixed steps are due now; consumes their time.</summary>
    internal int TakeDueSteps()
    {
        int n = 0;
        // A tiny tolerance so that 50 frames of 0.02 s give 50 steps despite rounding.
        while (_accumulator >= _fixedStep - 1e-7 && n < MaxStepsPerFrame)
        {
            _accumulator -= _fixedStep;
            n++;
        }
        if (n == MaxStepsPerFrame && _accumulator > _fixedStep)
        {
            _accumulator = 0;
        }
        if (_accumulator < 0)
        {
            _accumulator = 0;
        }
        return n;
    }
}
