using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Furrow.Engine.Core;

namespace Furrow.Engine.Data;

// Field binding: values of the data written into public fields and settable properties by their exact names.
public sealed partial class SceneLoader
{
    private const BindingFlags MemberFlags = BindingFlags.Instance | BindingFlags.Public;

    private void BindAll()
    {
        foreach (PendingFields p in _pending)
        {
            foreach (JsonProperty prop in p.Json.EnumerateObject())
            {
                if (!p.IsOverride && prop.Name is "type" or "enabled")
                {
                    continue;
                }
                BindMember(p.Component, prop.Name, prop.Value, p.Context, p.ObjectPath, p.Component.GetType().Name);
            }
        }
        _pending.Clear();
    }

    private void BindMember(object target, string name, JsonElement value, BuildContext ctx, string path, string owner)
    {
        Type t = target.GetType();
        string fieldLabel = owner + "." + name;
        FieldInfo? f = t.GetField(name, MemberFlags);
        if (f is not null && !f.IsInitOnly && !f.IsLiteral)
        {
            f.SetValue(target, Convert(value, f.FieldType, ctx, path, fieldLabel));
            return;
        }
        PropertyInfo? p = t.GetProperty(name, MemberFlags);
        if (p is not null && p.CanWrite && p.SetMethod!.IsPublic && p.GetIndexParameters().Length == 0)
        {
            p.SetValue(target, Convert(value, p.PropertyType, ctx, path, fieldLabel));
            return;
        }
        throw new SceneDataException(ctx.File, path, fieldLabel, $"{owner} has no field '{name}'");
    }

    private object? Convert(JsonElement v, Type type, BuildContext ctx, string path, string field)
    {
        try
        {
            return ConvertCore(v, type, ctx, path, field);
        }
        catch (SceneDataException)
        {
            throw;
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException or OverflowException or ArgumentException)
        {
            throw new SceneDataException(ctx.File, path, field, $"expected {Describe(type)}, found {Show(v)}");
        }
    }

    private object? ConvertCore(JsonElement v, Type type, BuildContext ctx, string path, string field)
    {
        Type? nullable = Nullable.GetUnderlyingType(type);
        if (nullable is not null)
        {
            return v.ValueKind == JsonValueKind.Null ? null : ConvertCore(v, nullable, ctx, path, field);
        }
        if (v.ValueKind == JsonValueKind.Null)
        {
            if (type.IsValueType)
            {
                throw Wrong(v, type, ctx, path, field);
            }
            return null;
        }
        if (type == typeof(string))
        {
            return v.ValueKind == JsonValueKind.String ? v.GetString() : throw Wrong(v, type, ctx, path, field);
        }
        if (type == typeof(bool))
        {
            return v.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Wrong(v, type, ctx, path, field),
            };
        }
        if (type == typeof(int))
        {
            return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i : throw Wrong(v, type, ctx, path, field);
        }
        if (type == typeof(long))
        {
            return v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out long l) ? l : throw Wrong(v, type, ctx, path, field);
        }
        if (type == typeof(float))
        {
            return v.ValueKind == JsonValueKind.Number ? v.GetSingle() : throw Wrong(v, type, ctx, path, field);
        }
        if (type == typeof(double))
        {
            return v.ValueKind == JsonValueKind.Number ? v.GetDouble() : throw Wrong(v, type, ctx, path, field);
        }
        if (type.IsEnum)
        {
            if (v.ValueKind == JsonValueKind.String && Enum.TryParse(type, v.GetString(), ignoreCase: false, out object? e))
            {
                return e;
            }
            throw new SceneDataException(ctx.File, path, field, $"expected one of {string.Join(", ", Enum.GetNames(type))}, found {Show(v)}");
        }
        if (type == typeof(Vector2))
        {
            float[] a = Numbers(v, 2, type, ctx, path, field);
            return new Vector2(a[0], a[1]);
        }
        if (type == typeof(Vector3))
        {
            float[] a = Numbers(v, 3, type, ctx, path, field);
            return new Vector3(a[0], a[1], a[2]);
        }
        if (type == typeof(Vector4))
        {
            float[] a = Numbers(v, 4, type, ctx, path, field);
            return new Vector4(a[0], a[1], a[2], a[3]);
        }
        if (type == typeof(Quaternion))
        {
            if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 4)
            {
                float[] q = Numbers(v, 4, type, ctx, path, field);
                return Quaternion.Normalize(new Quaternion(q[0], q[1], q[2], q[3]));
            }
            float[] e = Numbers(v, 3, type, ctx, path, field);
            return Angles.ToRotation(e[0], e[1], e[2]);
        }
        if (type == typeof(Core.Color))
        {
            if (v.ValueKind == JsonValueKind.String && Core.Color.TryParseHex(v.GetString()!, out Core.Color hex))
            {
                return hex;
            }
            if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() is 3 or 4)
            {
                float[] c = Numbers(v, v.GetArrayLength(), type, ctx, path, field);
                return new Core.Color(c[0], c[1], c[2], c.Length == 4 ? c[3] : 1f);
            }
            throw Wrong(v, type, ctx, path, field);
        }
        if (type == typeof(SceneObject))
        {
            return ResolveObject(v, ctx, path, field);
        }
        if (type == typeof(Placement))
        {
            return ResolveObject(v, ctx, path, field).Placement;
        }
        if (typeof(Component).IsAssignableFrom(type))
        {
            return ResolveComponent(v, type, ctx, path, field);
        }
        if (type == typeof(OperationBinding))
        {
            return ResolveOperation(v, ctx, path, field);
        }
        if (_runtime.Assets.Handles(type))
        {
            if (v.ValueKind != JsonValueKind.String)
            {
                throw Wrong(v, type, ctx, path, field);
            }
            string name = v.GetString()!;
            return _runtime.Assets.TryResolve(type, name, out object? asset)
                ? asset
                : throw new SceneDataException(ctx.File, path, field, $"no {Describe(type)} named '{name}'");
        }
        if (type.IsArray)
        {
            Type el = type.GetElementType()!;
            if (v.ValueKind != JsonValueKind.Array)
            {
                throw Wrong(v, type, ctx, path, field);
            }
            var arr = Array.CreateInstance(el, v.GetArrayLength());
            int k = 0;
            foreach (JsonElement item in v.EnumerateArray())
            {
                arr.SetValue(Convert(item, el, ctx, path, $"{field}[{k}]"), k);
                k++;
            }
            return arr;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            Type el = type.GetGenericArguments()[0];
            if (v.ValueKind != JsonValueKind.Array)
            {
                throw Wrong(v, type, ctx, path, field);
            }
            var list = (IList)Activator.CreateInstance(type)!;
            int k = 0;
            foreach (JsonElement item in v.EnumerateArray())
            {
                list.Add(Convert(item, el, ctx, path, $"{field}[{k}]"));
                k++;
            }
            return list;
        }
        if (v.ValueKind == JsonValueKind.Object && (type.IsValueType || type.GetConstructor(Type.EmptyTypes) is not null) && !type.IsAbstract)
        {
            // A plain record of data (wheel and axle settings, keyframes): its own fields by name.
            object record = Activator.CreateInstance(type)!;
            foreach (JsonProperty prop in v.EnumerateObject())
            {
                BindMember(record, prop.Name, prop.Value, ctx, path, field);
            }
            return record;
        }
        throw Wrong(v, type, ctx, path, field);
    }

    private float[] Numbers(JsonElement v, int n, Type type, BuildContext ctx, string path, string field)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != n)
        {
            throw Wrong(v, type, ctx, path, field);
        }
        var a = new float[n];
        int k = 0;
        foreach (JsonElement x in v.EnumerateArray())
        {
            if (x.ValueKind != JsonValueKind.Number)
            {
                throw Wrong(v, type, ctx, path, field);
            }
            a[k++] = x.GetSingle();
        }
        return a;
    }

    private SceneObject ResolveObject(JsonElement v, BuildContext ctx, string path, string field)
    {
        if (v.ValueKind != JsonValueKind.String)
        {
            throw Wrong(v, typeof(SceneObject), ctx, path, field);
        }
        string reference = v.GetString()!;
        int hash = reference.IndexOf('#');
        string objPath = hash >= 0 ? reference[..hash] : reference;
        SceneObject? o = Lookup(objPath, ctx);
        return o ?? throw new SceneDataException(ctx.File, path, field, $"reference '{reference}' names no object");
    }

    private SceneObject? Lookup(string objPath, BuildContext ctx)
    {
        if (ctx.TemplateRoot is not null && !objPath.StartsWith('/'))
        {
            return ctx.TemplateRoot.Find(objPath);
        }
        string trimmed = objPath.TrimStart('/');
        int slash = trimmed.IndexOf('/');
        string first = slash < 0 ? trimmed : trimmed[..slash];
        string rest = slash < 0 ? "" : trimmed[(slash + 1)..];
        foreach (SceneObject root in _builtRoots)
        {
            if (root.Name == first)
            {
                SceneObject? found = root.Find(rest);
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
        IReadOnlyList<SceneObject> roots = _runtime.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            SceneObject root = roots[i];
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
        string reference = v.GetString()!;
        int hash = reference.IndexOf('#');
        Type wanted = type;
        if (hash >= 0)
        {
            if (!_runtime.Types.TryGet(reference[(hash + 1)..], out Type named, out string? problem))
            {
                throw new SceneDataException(ctx.File, path, field, problem!);
            }
            if (!type.IsAssignableFrom(named))
            {
                throw new SceneDataException(ctx.File, path, field, $"{named.Name} is not a {type.Name}");
            }
            wanted = named;
        }
        return o.Get(wanted) ?? throw new SceneDataException(ctx.File, path, field, $"'{o.Path}' has no {wanted.Name}");
    }

    private OperationBinding ResolveOperation(JsonElement v, BuildContext ctx, string path, string field)
    {
        if (v.ValueKind != JsonValueKind.Object || !v.TryGetProperty("target", out JsonElement target) ||
            !v.TryGetProperty("operation", out JsonElement op) || op.ValueKind != JsonValueKind.String)
        {
            throw new SceneDataException(ctx.File, path, field, "a control binding is { \"target\": path, \"operation\": name, \"argument\": value }");
        }
        foreach (JsonProperty p in v.EnumerateObject())
        {
            if (p.Name is not ("target" or "operation" or "argument" or "component"))
            {
                throw new SceneDataException(ctx.File, path, field + "." + p.Name, "unknown key of a control binding");
            }
        }
        SceneObject o = ResolveObject(target, ctx, path, field + ".target");
        string opName = op.GetString()!;
        bool hasArg = v.TryGetProperty("argument", out JsonElement arg);
        string? wantedType = v.TryGetProperty("component", out JsonElement ct) && ct.ValueKind == JsonValueKind.String ? ct.GetString() : null;
        string refText = target.GetString()!;
        int hash = refText.IndexOf('#');
        if (wantedType is null && hash >= 0)
        {
            wantedType = refText[(hash + 1)..];
        }
        foreach (Component c in o.Components)
        {
            if (wantedType is not null && c.GetType().Name != wantedType)
            {
                continue;
            }
            foreach (MethodInfo m in c.GetType().GetMethods(BindingFlags.Instance | BindingFlags.Public))
            {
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
                    object? value = Convert(arg, ps[0].ParameterType, ctx, path, field + ".argument");
                    return new OperationBinding(c, m, value);
                }
            }
        }
        string how = hasArg ? "with one argument" : "without arguments";
        throw new SceneDataException(ctx.File, path, field, $"'{o.Path}' has no operation '{opName}' {how}{(wantedType is null ? "" : " on " + wantedType)}");
    }

    private static SceneDataException Wrong(JsonElement v, Type type, BuildContext ctx, string path, string field) =>
        new(ctx.File, path, field, $"expected {Describe(type)}, found {Show(v)}");

    private static string Show(JsonElement v)
    {
        string raw = v.GetRawText();
        return raw.Length > 60 ? raw[..57] + "..." : raw;
    }

    private static string Describe(Type t) => t switch
    {
        _ when t == typeof(int) => "a whole number",
        _ when t == typeof(float) || t == typeof(double) => "a number",
        _ when t == typeof(bool) => "true or false",
        _ when t == typeof(string) => "text",
        _ when t == typeof(Vector3) => "[x, y, z]",
        _ when t == typeof(Vector2) => "[x, y]",
        _ when t == typeof(Quaternion) => "[x, y, z] in degrees",
        _ when t == typeof(Core.Color) => "a colour ([r, g, b, a] or \"#rrggbb\")",
        _ when t == typeof(SceneObject) || t == typeof(Placement) => "an object path",
        _ when typeof(Component).IsAssignableFrom(t) => $"the path of an object with a {t.Name}",
        _ when t.IsArray => $"a list of {Describe(t.GetElementType()!)}",
        _ when t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) => $"a list of {Describe(t.GetGenericArguments()[0])}",
        _ => t.Name,
    };
}
