using System.Diagnostics;

namespace Furrow.Engine.Core;

/// <summary>
/// Milestones of the start, each with the milliseconds since the process was launched, written to standard error
/// when FURROW_STARTUP_TRACE is set (the start-up benchmark's breakdown of what lies before the first picture).
/// Its value may be the launch's own time in Unix milliseconds (the system's record of a process start counts in
/// hundredths of a second). Off, a mark costs one test of a field.
/// </summary>
public static class StartupTrace
{
    private static readonly string? Setting = Environment.GetEnvironmentVariable("FURROW_STARTUP_TRACE");
    private static readonly bool On = !string.IsNullOrEmpty(Setting);

    /// <summary>Whether the start is being traced.</summary>
    public static bool Enabled => On;
    private static readonly DateTime Launched = !On ? default
        : long.TryParse(Setting, out long unixMs) && unixMs > 0 ? DateTime.UnixEpoch.AddMilliseconds(unixMs)
        : Process.GetCurrentProcess().StartTime.ToUniversalTime();
    private static int _marks;

    /// <summary>Writes "startup NAME: MS ms" and the JIT's count so far when tracing (at most the first 400 marks of a process).</summary>
    public static void Mark(string name)
    {
        if (!On || Interlocked.Increment(ref _marks) > 400)
        {
            return;
        }
        // The launch is known only as a time of day, so the wall clock is what it is measured against.
#pragma warning disable RS0030
        double ms = (DateTime.UtcNow - Launched).TotalMilliseconds;
#pragma warning restore RS0030
        long jitted = System.Runtime.JitInfo.GetCompiledMethodCount();
        double jitMs = System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds;
        Console.Error.WriteLine($"startup {name}: {ms:0.0} ms (thread {Environment.CurrentManagedThreadId}; {jitted} methods compiled at run time so far, {jitMs:0} ms of it)");
    }
}
