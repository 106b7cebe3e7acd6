/*
 * Drives enumerators that yield a Wait between steps, kept in one list per runtime. Start runs the
 * first step through Advance, which records when the next is due; ResumeDue tests that with IsDue
 * once per frame and calls Advance again. Stopping, finishing, failing or losing the owner sets
 * IsDone, and the entry stays listed until RemoveFinished or DropDestroyed takes it out, so
 * readers of the list have to check the flag. Routines and delayed calls can also be started by
 * method name, through reflection.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Furrow.Engine.Core;

/// <summary>
/// Runs timed routines. A routine's first step runs when it is started; later steps are resumed once per frame,
/// after the per-frame events and before the after-frame events. Waits count scaled game time.
/// </summary>
public sealed class RoutineScheduler
{
    /// <summary>
    /// Keyed by component type and name, and static, so each lookup outlives a single runtime. A
    /// null result is stored too, which spares a repeated search for a name that does not exist.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> MethodCache = new();
    private static readonly Predicate<TimedRoutine> IsFinished = r => r.IsDone;

    private readonly Runtime _runtime;
    private readonly List<TimedRoutine> _running = [];

    internal RoutineScheduler(Runtime runtime)
    {
        _runtime = runtime;
    }

    /// <summary>The routines that have not finished yet.</summary>
    public IReadOnlyList<TimedRoutine> Running => _running;

    /// <summary>
    /// Finished routines can still be in the list until the end of the frame, hence the IsDone
    /// test.
    /// </summary>
    public int CountRunning(Component owner, string name)
    {
        int n = 0;
        for (int i = 0; i < _running.Count; i++)
        {
            TimedRoutine r = _running[i];
            if (!r.IsDone && r.Owner == owner && r.Name == name)
            {
                n++;
            }
        }
        return n;
    }

    internal TimedRoutine Start(Component owner, string name, IEnumerator<Wait> steps)
    {
        var routine = new TimedRoutine(owner, name, steps);
        // A destroyed owner gets a routine that is already done: no step runs and it never enters
        // the list, but the caller still has an object to look at.
        if (owner.IsDestroyed || owner.Object.IsDestroyed)
        {
            routine.IsDone = true;
            return routine;
        }
        // Listed before its first step, so that a Stop or CountRunning called from inside that
        // step finds it.
        _running.Add(routine);
        Advance(routine);
        return routine;
    }

    internal TimedRoutine? StartByName(Component owner, string name, object? argument)
    {
        MethodInfo? method = FindRoutine(owner.GetType(), name);
        if (method is null)
        {
            _runtime.Log.Error($"{owner}: no timed routine named '{name}'");
            return null;
        }
        // A routine method without parameters ignores the argument; one with a single parameter
        // receives it, even when it is null.
        object?[] args = method.GetParameters().Length == 0 ? [] : [argument];
        // For an iterator method this call only makes the enumerator; its body begins to run in
        // Start.
        var steps = (IEnumerator<Wait>?)method.Invoke(owner, args);
        return steps is null ? null : Start(owner, name, steps);
    }

    /// <summary>Runs a method of the component (by its name, no arguments) after a delay of scaled seconds.</summary>
    internal void RunLater(Component owner, string method, float delaySeconds)
    {
        MethodInfo? m = FindPlainMethod(owner.GetType(), method);
        if (m is null)
        {
            _runtime.Log.Error($"{owner}: no method named '{method}' to run later");
            return;
        }
        // NaN and both infinities become 0, as does a negative delay: -1 gives 0, 1.5 stays 1.5.
        // The routine carries the method's name, so Stop and CountRunning with that name cover
        // delayed calls as well.
        Start(owner, method, CallAfter(owner, m, float.IsFinite(delaySeconds) ? Math.Max(0f, delaySeconds) : 0f));
    }

    private static IEnumerator<Wait> CallAfter(Component owner, MethodInfo method, float delay)
    {
        // Start runs only as far as this wait, so even a delay of 0 calls the method in a later
        // frame, not inside RunLater.
        yield return Wait.Seconds(delay);
        method.Invoke(owner, null);
    }

    private static MethodInfo? FindPlainMethod(Type type, string name) =>
        PlainCache.GetOrAdd((type, name), key =>
        {
            // GetMethods includes inherited methods, but not the private ones of base classes.
            foreach (MethodInfo m in key.Item1.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            {
                if (m.Name == key.Item2 && m.GetParameters().Length == 0 && !m.ContainsGenericParameters)
                {
                    return m;
                }
            }
            return null;
        });

    /// <summary>
    /// Separate from MethodCache because the same type and name can give different answers: a name
    /// whose only method takes one argument may be a routine, yet is null here.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> PlainCache = new();

    /// <summary>The routine method of that name on a component type, or null.</summary>
    public static MethodInfo? FindRoutine(Type type, string name) =>
        MethodCache.GetOrAdd((type, name), key =>
        {
            foreach (MethodInfo m in key.Item1.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            {
                // Two or more parameters rule a method out, since StartByName has just one
                // argument to pass.
                if (m.Name == key.Item2 && Component.IsRoutineMethod(m) && m.GetParameters().Length <= 1)
                {
                    return m;
                }
            }
            return null;
        });

    internal void Stop(Component owner, string name)
    {
        for (int i = 0; i < _running.Count; i++)
        {
            TimedRoutine r = _running[i];
            if (r.Owner == owner && r.Name == name)
            {
                // Marked rather than removed, so that positions stay valid for a ResumeDue loop
                // that may be running the caller. Every match is stopped, not just the first.
                r.IsDone = true;
            }
        }
    }

    internal void StopAll(Component owner)
    {
        for (int i = 0; i < _running.Count; i++)
        {
            if (_running[i].Owner == owner)
            {
                _running[i].IsDone = true;
            }
        }
    }

    /// <summary>Resumes every routine whose wait is over. Routines started meanwhile wait for the next frame at least.</summary>
    internal void ResumeDue()
    {
        // Routines started by a resumed step are appended beyond this count; they have already run
        // their first step in Start.
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            TimedRoutine r = _running[i];
            // InStep is set while a routine's MoveNext is on the call stack; an enumerator must
            // not be entered again from within its own step.
            if (r.IsDone || r.InStep)
            {
                continue;
            }
            if (r.Owner.IsDestroyed || r.Owner.Object.IsDestroyed)
            {
                r.IsDone = true;
                continue;
            }
            if (IsDue(r))
            {
                Advance(r);
            }
        }
    }

    internal void RemoveFinished() => _running.RemoveAll(IsFinished);

    /// <summary>Drops every routine of components that are gone (scene unload).</summary>
    internal void DropDestroyed()
    {
        for (int i = 0; i < _running.Count; i++)
        {
            TimedRoutine r = _running[i];
            if (r.Owner.IsDestroyed || r.Owner.Object.IsDestroyed)
            {
                r.IsDone = true;
            }
        }
        RemoveFinished();
    }

    private bool IsDue(TimedRoutine r)
    {
        Clock time = _runtime.Time;
        // Holds back a wait that was set in this same frame, whatever its kind, so a routine takes
        // at most one resumed step per frame.
        if (time.Frame <= r.WaitedFrom)
        {
            return false;
        }
        // The small tolerance lets rounding in the sum not cost an extra frame. A wait of 0.5 s
        // set at 2.0 is due in the first later frame whose time reaches 2.5. Other kinds are due
        // in the next frame.
        return r.WaitKind switch
        {
            WaitKind.ScaledSeconds => time.Now >= r.ResumeAt - 1e-9,
            WaitKind.RealSeconds => time.RealNow >= r.ResumeAt - 1e-9,
            _ => true,
        };
    }

    private void Advance(TimedRoutine r)
    {
        bool more;
        r.InStep = true;
        try
        {
            // A step that throws ends its own routine and is logged; the exception does not reach
            // the frame loop or the caller of Start.
            more = r.Steps.MoveNext();
        }
        catch (Exception e)
        {
            _runtime.Log.Error($"{r.Owner}: routine '{r.Name}' failed: {e.Message}");
            more = false;
        }
        finally
        {
            r.InStep = false;
        }
        // IsDone can have been set during the step, by a routine stopping itself or by its owner
        // being destroyed; no new wait is recorded then.
        if (!more || r.IsDone)
        {
            r.IsDone = true;
            return;
        }
        Wait w = r.Steps.Current;
        Clock time = _runtime.Time;
        r.WaitKind = w.Kind;
        r.WaitedFrom = time.Frame;
        // Measured from the moment the step ended, not from the previous due time, so lateness
        // adds up: a 1 s wait due at 3.0 but resumed at 3.01 is next due at 4.01.
        r.ResumeAt = w.Kind switch
        {
            WaitKind.ScaledSeconds => time.Now + w.Duration,
            WaitKind.RealSeconds => time.RealNow + w.Duration,
            _ => 0,
        };
    }
}
