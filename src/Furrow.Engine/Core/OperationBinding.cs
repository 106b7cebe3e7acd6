using System.Reflection;

namespace Furrow.Engine.Core;

/// <summary>
/// A control's link to an operation of a component, with an optional argument (scene data binds these).
/// An operation that is a timed routine is started as a routine under its own name.
/// </summary>
public sealed class OperationBinding
{
    private readonly object?[] _args;

    public OperationBinding(Component target, MethodInfo method, object? argument)
    {
        Target = target;
        Method = method;
        Argument = argument;
        IsRoutine = Component.IsRoutineMethod(method);
        _args = method.GetParameters().Length == 0 ? [] : [argument];
    }

    public Component Target { get; }

    public MethodInfo Method { get; }

    public object? Argument { get; }

    public bool IsRoutine { get; }

    public void Invoke()
    {
        if (Target.IsDestroyed || Target.Object.IsDestroyed)
        {
            return;
        }
        if (IsRoutine)
        {
            Target.StartRoutine(Method.Name, Argument);
            return;
        }
        try
        {
            Method.Invoke(Target, _args);
        }
        catch (TargetInvocationException e)
        {
            Target.Runtime.Report(Target, Method.Name, e.InnerException ?? e);
        }
    }

    public override string ToString() => $"{Target}.{Method.Name}({Argument})";
}
