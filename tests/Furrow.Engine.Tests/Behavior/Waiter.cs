using Furrow.Engine.Core;

namespace Furrow.Engine.Tests.Behavior;

/// <summary>Timed routines to test: each step notes the scaled and real time at which it ran.</summary>
public sealed class Waiter : Component
{
    public readonly List<(string Step, double Now, double Real)> Steps = [];

    public float Seconds = 2f;

    private void Note(string s) => Steps.Add((s, Runtime.Time.Now, Runtime.Time.RealNow));

    /// <summary>A plain method run later by name.</summary>
    public void Ring() => Note("ring");

    public IEnumerator<Wait> TwoSteps()
    {
        Note("first");
        yield return Wait.Seconds(Seconds);
        Note("second");
    }

    public IEnumerator<Wait> WithArgument(string tag)
    {
        Note("arg " + tag);
        yield return Wait.Seconds(1f);
        Note("arg done " + tag);
    }

    public IEnumerator<Wait> PauseThenWait()
    {
        // Set the time scale to 1 first, as the routines that must run from a paused state do.
        Runtime.Time.Scale = 1f;
        Note("first");
        yield return Wait.Seconds(Seconds);
        Note("second");
    }
}
