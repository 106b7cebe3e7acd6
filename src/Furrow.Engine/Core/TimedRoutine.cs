namespace Furrow.Engine.Core;

/// <summary>One run of a timed routine: a sequence of steps separated by waits.</summary>
public sealed class TimedRoutine
{
    internal TimedRoutine(Component owner, string name, IEnumerator<Wait> steps)
    {
        Owner = owner;
        Name = name;
        Steps = steps;
    }

    public Component Owner { get; }

    public string Name { get; }

    internal IEnumerator<Wait> Steps { get; }

    public bool IsDone { get; internal set; }

    internal WaitKind WaitKind { get; set; }

    internal double ResumeAt { get; set; }

    internal long WaitedFrom { get; set; }

    internal bool InStep { get; set; }
}
