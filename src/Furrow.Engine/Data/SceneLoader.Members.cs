/*
 * Recognizes and resolves references that share an object held by a component's member.
 * IsMemberReference tests the form of the text, and ResolveMember relies on that test having
 * passed: it slices at the '#' and '.' without checking them again.
 */
using System.Text.Json;
using Furrow.Engine.Core;

namespace Furrow.Engine.Data;

// Member references: "path#Component.Member" gives a field the very object that a component's public field or
// property holds (the sky material of the scene's environment, say), so that both share it.
public sealed partial class SceneLoader
{
    private static bool IsMemberReference(JsonElement v, Type type)
    {
        // A value type would be copied rather than shared, and text for a string field is just
        // text, even with '#' and '.' in it.
        if (v.ValueKind != JsonValueKind.String || type == typeof(string) || type.IsValueType)
        {
            return false;
        }
        string text = v.GetString()!;
        int hash = text.IndexOf('#');
        // Needs at least one character between '#' and '.': "a#B.c" has them at 1 and 3 and
        // passes, "a#.c" at 1 and 2 does not. Dots before the '#' do not count.
        return hash >= 0 && text.IndexOf('.', hash) > hash + 1;
    }

    private object ResolveMember(JsonElement v, Type type, BuildContext ctx, string path, string field)
    {
        string text = v.GetString()!;
        int hash = text.IndexOf('#');
        int dot = text.IndexOf('.', hash);
        string typeName = text[(hash + 1)..dot];
        string memberName = text[(dot + 1)..];
        SceneObject o = Lookup(text[..hash], ctx)
            ?? throw new SceneDataException(ctx.File, path, field, $"reference '{text}' names no object");
        if (!_runtime.Types.TryGet(typeName, out Type componentType, out string? problem))
        {
            throw new SceneDataException(ctx.File, path, field, problem!);
        }
        Component c = o.Get(componentType) ?? throw new SceneDataException(ctx.File, path, field, $"'{o.Path}' has no {typeName}");
        // Reads what the member holds at this moment. The property is tried when there is no such
        // field or the field is null.
        object? value = componentType.GetField(memberName, MemberFlags)?.GetValue(c)
            ?? componentType.GetProperty(memberName, MemberFlags)?.GetValue(c);
        if (value is null)
        {
            throw new SceneDataException(ctx.File, path, field, $"{typeName} has no member '{memberName}' holding a value");
        }
        // The object is handed over as it is, without conversion, so it must already fit the
        // field's type.
        return type.IsInstanceOfType(value)
            ? value
            : throw new SceneDataException(ctx.File, path, field, $"{typeName}.{memberName} is not {Describe(type)}");
    }
}
