/*
 * Turns the reference values of scene data into live objects, components and operations bound to
 * controls. ResolveComponent and ResolveOperation both start from ResolveObject, which cuts off a
 * "#" suffix and hands the remaining path to Lookup. Lookup reads _builtRoots, so the load methods
 * fill that list before they call BindAll. A reference that finds nothing ends in a
 * SceneDataException carrying the file, object path and field.
 */
using System.Reflection;
using System.Text.Json;
using Furrow.Engine.Core;

namespace Furrow.Engine.Data;

// References by path: objects, components on them and control bindings to their operations.
public sealed partial class SceneLoader
{
    private SceneObject ResolveObject(JsonElement v, BuildContext ctx, string path, string field)
    {
        if (v.ValueKind != JsonValueKind.String)
        {
            throw Wrong(v, typeof(SceneObject), ctx, path, field);
        }
        string reference = v.GetString()!;
        // "Car/Wheel#Spinner" has its hash at 9, so the path is "Car/Wheel"; the suffix is ignored
        // here and read by the callers that need it.
        int hash = reference.IndexOf('#');
        string objPath = hash >= 0 ? reference[..hash] : reference;
        SceneObject? o = Lookup(objPath, ctx);
        return o ?? throw new SceneDataException(ctx.File, path, field, $"reference '{reference}' names no object");
    }

    private SceneObject? Lookup(string objPath, BuildContext ctx)
    {
        // Inside a template a path without a leading "/" is searched under the template's root
        // alone: a miss returns null and does not fall back to the scene.
        if (ctx.TemplateRoot is not null && !objPath.StartsWith('/'))
        {
            return ctx.TemplateRoot.Find(objPath);
        }
        string trimmed = objPath.TrimStart('/');
        // "/Yard/Car/Wheel" gives first "Yard" and rest "Car/Wheel".
        int slash = trimmed.IndexOf('/');
        string first = slash < 0 ? trimmed : trimmed[..slash];
        string rest = slash < 0 ? "" : trimmed[(slash + 1)..];
        foreach (SceneObject root in _builtRoots)
        {
            if (root.Name == first)
            {
                SceneObject? found = root.Find(rest);
                // Roots may share a name, so a miss under one goes on to the next; the earliest
                // root that holds the whole path wins.
                if (found is not null)
                {
                    return found;
                }
            }
        }
        // A copy made into the running scene may point at anything in it; a scene that replaces the running one sees
        // only the objects that outlive the swap (kept alive), never the ones about to be destroyed.
        return AddsToRunningScene ? _runtime.FindPath(trimmed) : FindKeptAlive(first, rest);
    }

    private SceneObject? FindKeptAlive(string first, string rest)
    {
        IReadOnlyList<SceneObject> roots = KeptAlive ?? _runtime.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            SceneObject root = roots[i];
            // The flag is tested on the root only; objects below it are reached through it.
            if (root.KeepAlive && !root.IsDestroyed && root.Name == first)
            {
                SceneObject? found = root.Find(rest);
                if (found is not null)
                {
                    return found;
                }
            }
        }
        return null;
    }

    private Component ResolveComponent(JsonElement v, Type type, BuildContext ctx, string path, string field)
    {
        SceneObject o = ResolveObject(v, ctx, path, field);
        // ResolveObject has already thrown for anything but a string, so the text is not null
        // here.
        string reference = v.GetString()!;
        int hash = reference.IndexOf('#');
        Type wanted = type;
        if (hash >= 0)
        {
            if (!_runtime.Types.TryGet(reference[(hash + 1)..], out Type named, out string? problem))
            {
                throw new SceneDataException(ctx.File, path, field, problem!);
            }
            // The suffix may narrow the field's type but not leave it, or the component found
            // could not be assigned to the field.
            if (!type.IsAssignableFrom(named))
            {
                throw new SceneDataException(ctx.File, path, field, $"{named.Name} is not a {type.Name}");
            }
            wanted = named;
        }
        return o.Get(wanted) ?? throw new SceneDataException(ctx.File, path, field, $"'{o.Path}' has no {wanted.Name}");
    }

    /// <summary>
    /// Binds to the first public method, in component order, that matches the name and takes one
    /// parameter or none, as the data has an argument or not.
    /// </summary>
    private OperationBinding ResolveOperation(JsonElement v, BuildContext ctx, string path, string field)
    {
        if (v.ValueKind != JsonValueKind.Object || !v.TryGetProperty("target", out JsonElement target) ||
            !v.TryGetProperty("operation", out JsonElement op) || op.ValueKind != JsonValueKind.String)
        {
            throw new SceneDataException(ctx.File, path, field, "a control binding is { \"target\": path, \"operation\": name, \"argument\": value }");
        }
        foreach (JsonProperty p in v.EnumerateObject())
        {
            // Without this check a misspelled "argument" would go unnoticed and could bind the
            // overload without parameters.
            if (p.Name is not ("target" or "operation" or "argument" or "component"))
            {
                throw new SceneDataException(ctx.File, path, field + "." + p.Name, "unknown key of a control binding");
            }
        }
        SceneObject o = ResolveObject(target, ctx, path, field + ".target");
        string opName = op.GetString()!;
        // An "argument" of null still counts as given, so a one-parameter method is sought.
        bool hasArg = v.TryGetProperty("argument", out JsonElement arg);
        string? wantedType = v.TryGetProperty("component", out JsonElement ct) && ct.ValueKind == JsonValueKind.String ? ct.GetString() : null;
        string refText = target.GetString()!;
        int hash = refText.IndexOf('#');
        // The "component" key takes precedence over a "#" suffix on the target.
        if (wantedType is null && hash >= 0)
        {
            wantedType = refText[(hash + 1)..];
        }
        foreach (Component c in o.Components)
        {
            // Compares the exact class name, so naming a base class does not match a derived
            // component.
            if (wantedType is not null && c.GetType().Name != wantedType)
            {
                continue;
            }
            foreach (MethodInfo m in c.GetType().GetMethods(BindingFlags.Instance | BindingFlags.Public))
            {
                // Special names are property and event accessors such as set_Speed, which are not
                // operations.
                if (m.Name != opName || m.IsSpecialName)
                {
                    continue;
                }
                ParameterInfo[] ps = m.GetParameters();
                if (ps.Length == 0 && !hasArg)
                {
                    return new OperationBinding(c, m, null);
                }
                if (ps.Length == 1 && hasArg)
                {
                    // Overloads are told apart by parameter count, not type: the first with one
                    // parameter decides what the argument is converted to.
                    object? value = Convert(arg, ps[0].ParameterType, ctx, path, field + ".argument");
                    return new OperationBinding(c, m, value);
                }
            }
        }
        string how = hasArg ? "with one argument" : "without arguments";
        throw new SceneDataException(ctx.File, path, field, $"'{o.Path}' has no operation '{opName}' {how}{(wantedType is null ? "" : " on " + wantedType)}");
    }
}
