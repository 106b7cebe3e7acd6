using System.Reflection;
using System.Runtime.CompilerServices;

namespace Furrow.Engine.Hosting;

/// <summary>
/// Compiles the methods of the game's assemblies on a background thread while the first screens show, so that the
/// first frames of a level (its components, the physics, the drawing of its content) do not stop to compile code
/// they run for the first time.
/// </summary>
public static class CodeWarmup
{
    /// <summary>
    /// Starts compiling every method of the assemblies and of the libraries they use (not the platform's own, which
    /// come precompiled), one assembly after the other; returns at once.
    /// </summary>
    public static Task Start(params Assembly[] assemblies)
    {
        var all = new List<Assembly>();
        foreach (Assembly a in assemblies)
        {
            Add(all, a);
            foreach (AssemblyName n in a.GetReferencedAssemblies())
            {
                if (n.Name is { } name && !name.StartsWith("System", StringComparison.Ordinal) && !name.StartsWith("Microsoft", StringComparison.Ordinal)
                    && name is not "netstandard" and not "mscorlib")
                {
                    try
                    {
                        Add(all, Assembly.Load(n));
                    }
                    catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException)
                    {
                        // Not shipped beside the game: nothing to compile ahead.
                    }
                }
            }
        }
        assemblies = [.. all];
        var done = new TaskCompletionSource();
        var thread = new Thread(() =>
        {
            Compile(assemblies);
            done.SetResult();
        })
        { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "code warm-up" };
        thread.Start();
        return done.Task;
    }

    private static void Add(List<Assembly> list, Assembly a)
    {
        if (!list.Contains(a))
        {
            list.Add(a);
        }
    }

    private const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    private static void Compile(Assembly[] assemblies)
    {
        foreach (Assembly a in assemblies)
        {
            Type?[] types;
            try
            {
                types = a.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                types = e.Types;
            }
            foreach (Type? t in types)
            {
                if (t is null || t.ContainsGenericParameters)
                {
                    continue;
                }
                foreach (MethodBase m in t.GetMethods(All))
                {
                    Prepare(m);
                }
                foreach (MethodBase m in t.GetConstructors(All))
                {
                    Prepare(m);
                }
            }
        }
    }

    private static void Prepare(MethodBase m)
    {
        if (m.IsAbstract || m.ContainsGenericParameters || (m.MethodImplementationFlags & MethodImplAttributes.InternalCall) != 0
            || (m.Attributes & MethodAttributes.PinvokeImpl) != 0)
        {
            return;
        }
        try
        {
            RuntimeHelpers.PrepareMethod(m.MethodHandle);
        }
        catch (Exception e) when (e is ArgumentException or BadImageFormatException or InvalidOperationException or NotSupportedException or TypeLoadException or MemberAccessException)
        {
            // Some methods cannot be compiled on their own (open shapes, runtime-provided bodies): they compile on first call.
        }
    }
}
