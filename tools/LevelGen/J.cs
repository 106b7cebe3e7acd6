/*
 * Builds the JSON tree of the scene in small steps that can be chained. Obj, C and Template start
 * a fresh node, while the extension methods write into the node they are called on and hand that
 * same node back. Setting a key such as position again replaces it, but Kids and With add to the
 * end of their list. A JsonNode has one parent at most, so a node that already stands in a tree
 * must be removed or cloned before it is passed in.
 */
using System.Globalization;
using System.Text.Json.Nodes;

namespace LevelGen;

/// <summary>Small builders for scene nodes, so the generator reads like the scene it writes.</summary>
internal static class J
{
    public static JsonArray V(double x, double y, double z) => [R(x), R(y), R(z)];

    public static JsonArray V2(double x, double y) => [R(x), R(y)];

    /// <summary>
    /// Three decimals keep the noise of sines and cosines out of the file: 6.1E-17 becomes 0.
    /// </summary>
    public static double R(double v) => Math.Round(v, 3);

    public static JsonArray Arr(IEnumerable<JsonNode?> items)
    {
        var a = new JsonArray();
        foreach (JsonNode? n in items)
        {
            a.Add(n);
        }
        return a;
    }

    public static JsonArray Paths(IEnumerable<string> paths) => Arr(paths.Select(p => (JsonNode?)JsonValue.Create(p)));

    public static JsonObject Obj(string name, params JsonObject[] components)
    {
        var o = new JsonObject { ["name"] = name };
        if (components.Length > 0)
        {
            o["components"] = Arr(components);
        }
        return o;
    }

    public static JsonObject At(this JsonObject o, double x, double y, double z)
    {
        o["position"] = V(x, y, z);
        return o;
    }

    public static JsonObject Turn(this JsonObject o, double x, double y, double z)
    {
        o["rotation"] = V(x, y, z);
        return o;
    }

    public static JsonObject Scaled(this JsonObject o, double x, double y, double z)
    {
        o["scale"] = V(x, y, z);
        return o;
    }

    public static JsonObject Tagged(this JsonObject o, string tag)
    {
        o["tag"] = tag;
        return o;
    }

    public static JsonObject Off(this JsonObject o)
    {
        o["active"] = false;
        return o;
    }

    public static JsonObject Kids(this JsonObject o, IEnumerable<JsonObject> children)
    {
        if (o["children"] is not JsonArray a)
        {
            a = [];
            o["children"] = a;
        }
        foreach (JsonObject c in children)
        {
            a.Add(c);
        }
        return o;
    }

    /// <summary>
    /// The cast picks the overload above; without it this method would call itself without end.
    /// </summary>
    public static JsonObject Kids(this JsonObject o, params JsonObject[] children) => o.Kids((IEnumerable<JsonObject>)children);

    public static JsonObject With(this JsonObject o, params JsonObject[] components)
    {
        if (o["components"] is not JsonArray a)
        {
            a = [];
            o["components"] = a;
        }
        foreach (JsonObject c in components)
        {
            a.Add(c);
        }
        return o;
    }

    /// <summary>A component: its type, then field name / value pairs.</summary>
    public static JsonObject C(string type, params (string Field, JsonNode? Value)[] fields)
    {
        var c = new JsonObject { ["type"] = type };
        foreach ((string f, JsonNode? v) in fields)
        {
            // Setting by key means a field named twice keeps its last value, and a null is written
            // as a JSON null.
            c[f] = v;
        }
        return c;
    }

    public static JsonObject Template(string template, string name) => new() { ["template"] = template, ["name"] = name };

    /// <summary>
    /// The decimal mark is a point whatever the machine's culture, and trailing zeros are dropped:
    /// 2.50 gives 2.5.
    /// </summary>
    public static string F(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
