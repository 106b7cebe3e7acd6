using System.Numerics;
using Furrow.Engine.Core;

namespace Furrow.Bench;

/// <summary>Turns its object a little every frame (per-frame work with placement writes).</summary>
public sealed class Spinner : Component
{
    public float Speed = 45f;

    protected internal override void OnFrame() => Placement.Rotate(Vector3.UnitY, Speed * Runtime.Time.Delta);
}

/// <summary>Moves its object along a circle every physics step.</summary>
public sealed class Stepper : Component
{
    private float _angle;

    protected internal override void OnStep()
    {
        _angle += Runtime.Time.Delta;
        Placement.LocalPosition = new Vector3(MathF.Cos(_angle), 0f, MathF.Sin(_angle));
    }
}

/// <summary>Runs a timed routine for ever: a countdown of one-second waits, like the level timer.</summary>
public sealed class Ticker : Component
{
    public int Ticks;

    protected internal override void OnStarted() => StartRoutine(nameof(Tick), Tick());

    private IEnumerator<Wait> Tick()
    {
        while (true)
        {
            yield return Wait.Seconds(0.25f);
            Ticks++;
        }
    }
}
