/*
 * Writes JSON values from scene data into the public members of components. BindAll works through
 * the shared list _pending, and each value passes from BindMember to Convert and on to
 * ConvertCore, which picks a converter by the member's type. A value that does not fit ends in a
 * SceneDataException naming the file, object path and field. Limits are checked only after all
 * entries are bound.
 */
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
                // In a component's own data these two names are not members to bind; in an
                // override they are bound like other names.
                if (!p.IsOverride && prop.Name is "type" or "enabled")
                {
                    continue;
                }
                BindMember(p.Component, prop.Name, prop.Value, p.Context, p.ObjectPath, p.Component.GetType().Name);
            }
        }
        // A separate pass, because a later entry may overwrite a value of the same component; the
        // limits must judge the final values.
        foreach (PendingFields p in _pending)
        {
            SceneNumbers.CheckLimits(p.Component, p.Context.File, p.ObjectPath);
        }
        _pending.Clear();
    }

    /// <summary>
    /// Names match case-sensitively, and a field wins over a property. Readonly and const fields
    /// are passed over, so such a name ends in the error below unless a usable property has it.
    /// </summary>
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
        // CanWrite is also true for a private setter, hence the extra IsPublic test; indexers are
        // left out because they need an argument.
        if (p is not null && p.CanWrite && p.SetMethod!.IsPublic && p.GetIndexParameters().Length == 0)
        {
            p.SetValue(target, Convert(value, p.PropertyType, ctx, path, fieldLabel));
            return;
        }
        throw new SceneDataException(ctx.File, path, fieldLabel, $"{owner} has no field '{name}'");
    }

    /// <summary>
    /// JsonElement getters throw InvalidOperationException for the wrong kind of value and
    /// FormatException for a number that does not fit; both become a message with the place and the
    /// offending text. A SceneDataException from deeper down passes unchanged, keeping its more
    /// exact place.
    /// </summary>
    private object? Convert(JsonElement v, Type type, BuildContext ctx, string path, string field)
    {
        try
        {
            return Checked(ConvertCore(v, type, ctx, path, field), ctx, path, field);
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

    /// <summary>The value itself, once it is known to hold no infinite or undefined number.</summary>
    private static object? Checked(object? value, BuildContext ctx, string path, string field) =>
        SceneNumbers.NonFinite(value) is { } problem ? throw new SceneDataException(ctx.File, path, field, problem) : value;

    private object? ConvertCore(JsonElement v, Type type, BuildContext ctx, string path, string field)
    {
        Type? nullable = Nullable.GetUnderlyingType(type);
        // Null is settled here for nullable value types, and other values convert as the
        // underlying type: for int?, null gives null and 5 converts as int. For a plain int, null
        // is an error below, while reference types accept it.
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
        // Tested before the converter tables, so a member reference takes precedence over them;
        // component types are exempt and go on to the converters.
        if (IsMemberReference(v, type) && !typeof(Component).IsAssignableFrom(type))
        {
            return ResolveMember(v, type, ctx, path, field);
        }
        var value = new FieldValue(this, v, type, ctx, path, field);
        if (ByType.TryGetValue(type, out Converter? exact))
        {
            return exact(value);
        }
        // The first entry that applies wins, so the order of ByKind matters when a type fits
        // several.
        for (int i = 0; i < ByKind.Length; i++)
        {
            if (ByKind[i].Applies(this, type))
            {
                return ByKind[i].Convert(value);
            }
        }
        throw Wrong(v, type, ctx, path, field);
    }

    /// <summary>
    /// The list must have exactly n entries, all numbers: with n = 3, [1, 2] and [1, 2, "3"] are
    /// both refused.
    /// </summary>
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
            // A number too large for a float, such as 1e40, becomes infinity here without
            // throwing; Checked looks for that after conversion.
            a[k++] = x.GetSingle();
        }
        return a;
    }

    private static SceneDataException Wrong(JsonElement v, Type type, BuildContext ctx, string path, string field) =>
        new(ctx.File, path, field, $"expected {Describe(type)}, found {Show(v)}");

    private static string Show(JsonElement v)
    {
        string raw = v.GetRawText();
        // Keeps the quoted text to 60 characters at most: 57 of the raw JSON plus three dots.
        return raw.Length > 60 ? raw[..57] + "..." : raw;
    }

    /// <summary>
    /// The first matching arm wins. Lists describe their element type by recursion, so
    /// List&lt;Vector3&gt; reads "a list of [x, y, z]".
    /// </summary>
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
