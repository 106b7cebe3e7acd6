/*
 * Turns JSON values into typed field values through two tables: ByType is keyed by one exact type,
 * ByKind tests families of types in order. Each converter takes a FieldValue and gives back a
 * boxed result, and a refused value ends in an error that names file, object path and field.
 * Arrays, lists and records hand their parts back to the loader's Convert or BindMember, so data
 * can nest. The order of ByKind matters: enums and lists would also pass its last test, the one
 * for plain records, so they must stand before it.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json;
using Furrow.Engine.Core;

namespace Furrow.Engine.Data;

// The converter table: how a value of the data becomes a field of each type. A new kind of field is one more entry.
public sealed partial class SceneLoader
{
    /// <summary>One value of the data on its way into a field of <see cref="Type"/>, with what names it in messages.</summary>
    private readonly record struct FieldValue(SceneLoader Loader, JsonElement Json, Type Type, BuildContext Context, string Path, string Field)
    {
        public SceneDataException Wrong() => SceneLoader.Wrong(Json, Type, Context, Path, Field);

        public SceneDataException Error(string message) => new(Context.File, Path, Field, message);

        public float[] Numbers(int n) => Loader.Numbers(Json, n, Type, Context, Path, Field);

        /// <summary>
        /// Changes type and field but keeps context and object path, so an error in a part of a
        /// value names that part, such as "wheels[2]".
        /// </summary>
        public object? Convert(JsonElement item, Type type, string field) => Loader.Convert(item, type, Context, Path, field);
    }

    private delegate object? Converter(FieldValue v);

    /// <summary>Converters for one exact field type.</summary>
    private static readonly Dictionary<Type, Converter> ByType = new()
    {
        [typeof(string)] = ToText,
        [typeof(bool)] = ToBool,
        [typeof(int)] = ToInt,
        [typeof(long)] = ToLong,
        [typeof(float)] = ToFloat,
        [typeof(double)] = ToDouble,
        [typeof(Vector2)] = v => { float[] a = v.Numbers(2); return new Vector2(a[0], a[1]); },
        [typeof(Vector3)] = v => { float[] a = v.Numbers(3); return new Vector3(a[0], a[1], a[2]); },
        [typeof(Vector4)] = v => { float[] a = v.Numbers(4); return new Vector4(a[0], a[1], a[2], a[3]); },
        [typeof(Quaternion)] = ToRotation,
        [typeof(Core.Color)] = ToColor,
        [typeof(SceneObject)] = v => v.Loader.ResolveObject(v.Json, v.Context, v.Path, v.Field),
        [typeof(Placement)] = v => v.Loader.ResolveObject(v.Json, v.Context, v.Path, v.Field).Placement,
        [typeof(OperationBinding)] = v => v.Loader.ResolveOperation(v.Json, v.Context, v.Path, v.Field),
    };

    /// <summary>Converters for families of types, tried in order when no exact type matched.</summary>
    private static readonly (Func<SceneLoader, Type, bool> Applies, Converter Convert)[] ByKind =
    [
        ((_, t) => t.IsEnum, ToEnum),
        ((_, t) => typeof(Component).IsAssignableFrom(t), v => v.Loader.ResolveComponent(v.Json, v.Type, v.Context, v.Path, v.Field)),
        ((l, t) => l._runtime.Assets.Handles(t), ToAsset),
        ((_, t) => t.IsArray, ToArray),
        ((_, t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>), ToList),
        ((_, t) => (t.IsValueType || t.GetConstructor(Type.EmptyTypes) is not null) && !t.IsAbstract, ToRecord),
    ];

    /// <summary>
    /// JSON null is refused like every other kind that is not a string, so the result is never
    /// null.
    /// </summary>
    private static object? ToText(FieldValue v) => v.Json.ValueKind == JsonValueKind.String ? v.Json.GetString() : throw v.Wrong();

    /// <summary>
    /// Takes just the JSON literals: 1, or "true" in quotes, is an error.
    /// </summary>
    private static object? ToBool(FieldValue v) => v.Json.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw v.Wrong(),
    };

    /// <summary>
    /// The kind is tested first because TryGetInt32 throws on anything but a number. It returns
    /// false for 2.5 or 3000000000, which then end in the same error as a wrong kind.
    /// </summary>
    private static object? ToInt(FieldValue v) =>
        v.Json.ValueKind == JsonValueKind.Number && v.Json.TryGetInt32(out int i) ? i : throw v.Wrong();

    /// <summary>
    /// The same test over 64 bits, so 3000000000 passes here.
    /// </summary>
    private static object? ToLong(FieldValue v) =>
        v.Json.ValueKind == JsonValueKind.Number && v.Json.TryGetInt64(out long l) ? l : throw v.Wrong();

    private static object? ToFloat(FieldValue v) => v.Json.ValueKind == JsonValueKind.Number ? v.Json.GetSingle() : throw v.Wrong();

    private static object? ToDouble(FieldValue v) => v.Json.ValueKind == JsonValueKind.Number ? v.Json.GetDouble() : throw v.Wrong();

    /// <summary>[x, y, z] in degrees, or a quaternion [x, y, z, w].</summary>
    private static object? ToRotation(FieldValue v)
    {
        // Exactly four elements choose the quaternion form. Any other value, a wrong kind
        // included, goes on to Numbers(3) and is judged there as degrees.
        if (v.Json.ValueKind == JsonValueKind.Array && v.Json.GetArrayLength() == 4)
        {
            float[] q = v.Numbers(4);
            // Normalizing lets the data give a quaternion that is not of unit length: [0, 0, 0, 2]
            // becomes [0, 0, 0, 1].
            return Quaternion.Normalize(new Quaternion(q[0], q[1], q[2], q[3]));
        }
        float[] e = v.Numbers(3);
        return Angles.ToRotation(e[0], e[1], e[2]);
    }

    /// <summary>"#rrggbb" (or "#rrggbbaa"), or [r, g, b] or [r, g, b, a].</summary>
    private static object? ToColor(FieldValue v)
    {
        // Text that is no hex color fails this test and the array test after it, and so reaches
        // the throw at the end.
        if (v.Json.ValueKind == JsonValueKind.String && Core.Color.TryParseHex(v.Json.GetString()!, out Core.Color hex))
        {
            return hex;
        }
        if (v.Json.ValueKind == JsonValueKind.Array && v.Json.GetArrayLength() is 3 or 4)
        {
            float[] c = v.Numbers(v.Json.GetArrayLength());
            // Three numbers leave alpha at 1, so [1, 0, 0] is the same color as [1, 0, 0, 1].
            return new Core.Color(c[0], c[1], c[2], c.Length == 4 ? c[3] : 1f);
        }
        throw v.Wrong();
    }

    private static object? ToEnum(FieldValue v)
    {
        // Names must match in case: "red" does not find a member Red. A bare JSON number is
        // refused by the kind test.
        if (v.Json.ValueKind == JsonValueKind.String && Enum.TryParse(v.Type, v.Json.GetString(), ignoreCase: false, out object? e))
        {
            return e;
        }
        throw v.Error($"expected one of {string.Join(", ", Enum.GetNames(v.Type))}, found {Show(v.Json)}");
    }

    /// <summary>Meshes, materials, textures, fonts, clips: by their names in the asset library.</summary>
    private static object? ToAsset(FieldValue v)
    {
        if (v.Json.ValueKind != JsonValueKind.String)
        {
            throw v.Wrong();
        }
        string name = v.Json.GetString()!;
        object? asset;
        try
        {
            // The outcome is read from asset alone: null leads to the "no ... named" error below,
            // while an exception is rethrown with the file, path and field of the value.
            v.Loader._runtime.Assets.TryResolve(v.Type, name, out asset);
        }
        catch (Exception e) when (e is not SceneDataException)
        {
            // A damaged sound file, a name no file can have: the asset's own reader says why.
            throw v.Error($"cannot use {Describe(v.Type)} '{Log.Escape(name)}': {e.Message}");
        }
        if (asset is Template t)
        {
            // Records the template's own name, not the text written in the data, so that
            // TemplatesNamed gathers what the fields refer to.
            v.Loader.TemplatesNamed.Add(t.Name);
        }
        return asset ?? throw v.Error($"no {Describe(v.Type)} named '{Log.Escape(name)}'");
    }

    private static object? ToArray(FieldValue v)
    {
        Type el = v.Type.GetElementType()!;
        if (v.Json.ValueKind != JsonValueKind.Array)
        {
            throw v.Wrong();
        }
        var arr = Array.CreateInstance(el, v.Json.GetArrayLength());
        int k = 0;
        foreach (JsonElement item in v.Json.EnumerateArray())
        {
            // Each element goes through the full conversion for the element type, so arrays of
            // records or of references work too. The index joins the field name: the third element
            // of "gears" is reported as "gears[2]".
            arr.SetValue(v.Convert(item, el, $"{v.Field}[{k}]"), k);
            k++;
        }
        return arr;
    }

    private static object? ToList(FieldValue v)
    {
        Type el = v.Type.GetGenericArguments()[0];
        if (v.Json.ValueKind != JsonValueKind.Array)
        {
            throw v.Wrong();
        }
        // The non-generic IList lets the list be filled without knowing its element type at
        // compile time. An empty JSON array gives an empty list, not null.
        var list = (IList)Activator.CreateInstance(v.Type)!;
        int k = 0;
        foreach (JsonElement item in v.Json.EnumerateArray())
        {
            list.Add(v.Convert(item, el, $"{v.Field}[{k}]"));
            k++;
        }
        return list;
    }

    /// <summary>A plain record of data (wheel and axle settings, keyframes): its own fields by name.</summary>
    private static object? ToRecord(FieldValue v)
    {
        if (v.Json.ValueKind != JsonValueKind.Object)
        {
            throw v.Wrong();
        }
        // Members that the data leaves out keep what construction gave them. Holding the record as
        // object keeps a struct in one box, so what BindMember sets on it is in the value
        // returned.
        object record = Activator.CreateInstance(v.Type)!;
        foreach (JsonProperty prop in v.Json.EnumerateObject())
        {
            v.Loader.BindMember(record, prop.Name, prop.Value, v.Context, v.Path, v.Field);
        }
        return record;
    }
}
