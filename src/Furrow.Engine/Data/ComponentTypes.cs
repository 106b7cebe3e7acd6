/*
 * Maps the class names written in scene data to component types. Both Register methods fill one
 * table keyed by simple class name, and a name claimed by two different types also goes into a
 * second set. TryGet consults that set first, so a clashing name is refused even though the type
 * registered first is still in the table.
 */
using System.Reflection;
using Furrow.Engine.Core;

namespace Furrow.Engine.Data;

/// <summary>The component classes that scene data may name, by class name.</summary>
public sealed class ComponentTypes
{
    private readonly Dictionary<string, Type> _byName = new(StringComparer.Ordinal);
    private readonly HashSet<string> _ambiguous = new(StringComparer.Ordinal);

    public void Register(Assembly assembly)
    {
        foreach (Type t in assembly.GetTypes())
        {
            // Only concrete components with a public parameterless constructor get a name.
            if (t.IsAbstract || !typeof(Component).IsAssignableFrom(t) || t.GetConstructor(Type.EmptyTypes) is null)
            {
                continue;
            }
            Register(t);
        }
    }

    public void Register(Type t)
    {
        // Registering the same type again changes nothing; only a different type with the same
        // simple name, say from another namespace, marks the name ambiguous.
        if (_byName.TryGetValue(t.Name, out Type? existing) && existing != t)
        {
            _ambiguous.Add(t.Name);
            return;
        }
        _byName[t.Name] = t;
    }

    public bool TryGet(string name, out Type type, out string? problem)
    {
        problem = null;
        if (_ambiguous.Contains(name))
        {
            // The out type cannot be null, so failures hand back Component as a filler; use it
            // only when the result is true.
            type = typeof(Component);
            problem = $"component name '{name}' is ambiguous";
            return false;
        }
        if (_byName.TryGetValue(name, out Type? t))
        {
            type = t;
            return true;
        }
        type = typeof(Component);
        problem = $"unknown component '{name}'";
        return false;
    }
}
