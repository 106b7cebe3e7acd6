namespace Furrow.Engine.Core;

/// <summary>What a timed routine waits for between two of its steps.</summary>
public readonly struct Wait
{
    private Wait(WaitKind kind, float seconds)
    {
        Kind = kind;
        Duration = seconds;
    }

    public WaitKind Kind { get; }

    public float Duration { get; }

    /// <summary>Until the next frame (also what <c>default</c> means).</summary>
    public static Wait NextFrame => default;

    /// <summary>Seconds of scaled game time: at time scale 0.0001 two seconds last twenty thousand.</summary>
    public static Wait Seconds(float seconds) => new(WaitKind.ScaledSeconds, seconds);

    /// <summary>Seconds of real time, whatever the time scale.</summary>
    public static Wait RealSeconds(float seconds) => new(WaitKind.RealSeconds, seconds);
}

public enum WaitKind
{
    NextFrame,
    ScaledSeconds,
    RealSeconds,
}
