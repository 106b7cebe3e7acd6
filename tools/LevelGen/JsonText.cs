using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace LevelGen;

/// <summary>
/// Where the values of a JSON text lie, so that a generator can rewrite some values of a hand-written file and leave
/// every other character as its author wrote it; and the compact layout the generated values are written in.
/// </summary>
internal sealed class JsonText
{
    private readonly string _text;
    private int _pos;

    private JsonText(string text)
    {
        _text = text;
    }

    /// <summary>A value's place in the text: [Start, End), with its members (objects) or items (arrays) found in it.</summary>
    internal sealed class Span
    {
        public string Source = "";
        public int Start;
        public int End;
        public List<(string Key, Span Value)> Members = [];
        public List<Span> Items = [];

        public Span? this[string key] => Members.FirstOrDefault(m => m.Key == key).Value;

        /// <summary>The value as a string (null when it is not one).</summary>
        public string? Text => Source[Start] == '"' ? JsonSerializer.Deserialize<string>(Source[Start..End]) : null;
    }

    public static Span Parse(string text)
    {
        return new JsonText(text).Value();
    }

    private Span Value()
    {
        SkipSpace();
        var span = new Span { Source = _text, Start = _pos };
        char c = _text[_pos];
        if (c == '{')
        {
            _pos++;
            for (SkipSpace(); _text[_pos] != '}'; SkipSpace())
            {
                string key = JsonSerializer.Deserialize<string>(_text[_pos..StringEnd()])!;
                _pos = StringEnd();
                SkipSpace();
                Expect(':');
                span.Members.Add((key, Value()));
                SkipSpace();
                if (_text[_pos] == ',')
                {
                    _pos++;
                }
            }
            _pos++;
        }
        else if (c == '[')
        {
            _pos++;
            for (SkipSpace(); _text[_pos] != ']'; SkipSpace())
            {
                span.Items.Add(Value());
                SkipSpace();
                if (_text[_pos] == ',')
                {
                    _pos++;
                }
            }
            _pos++;
        }
        else if (c == '"')
        {
            _pos = StringEnd();
        }
        else
        {
            while (_pos < _text.Length && ",]} \t\r\n".IndexOf(_text[_pos]) < 0)
            {
                _pos++;
            }
        }
        span.End = _pos;
        return span;
    }

    private int StringEnd()
    {
        int i = _pos + 1;
        while (_text[i] != '"')
        {
            i += _text[i] == '\\' ? 2 : 1;
        }
        return i + 1;
    }

    private void Expect(char c)
    {
        if (_text[_pos] != c)
        {
            throw new InvalidDataException($"'{c}' expected at character {_pos}");
        }
        _pos++;
    }

    private void SkipSpace()
    {
        while (_pos < _text.Length && char.IsWhiteSpace(_text[_pos]))
        {
            _pos++;
        }
    }

    /// <summary>
    /// A value laid out as the hand-written scenes are: an object or array on one line when it fits in 130 columns
    /// from <paramref name="indent"/>, otherwise one member or item a line, two spaces deeper.
    /// </summary>
    public static string Compact(JsonNode? node, int indent)
    {
        var sb = new StringBuilder();
        Write(sb, node, indent);
        return sb.ToString();
    }

    private const int Width = 130;

    private static void Write(StringBuilder sb, JsonNode? node, int indent)
    {
        string inline = Inline(node);
        if (indent + inline.Length <= Width || node is not (JsonObject or JsonArray))
        {
            sb.Append(inline);
            return;
        }
        string inner = new(' ', indent + 2);
        if (node is JsonObject o)
        {
            sb.Append("{\n");
            int i = 0;
            foreach (KeyValuePair<string, JsonNode?> kv in o)
            {
                sb.Append(inner).Append(JsonSerializer.Serialize(kv.Key)).Append(": ");
                Write(sb, kv.Value, indent + 2);
                sb.Append(++i < o.Count ? ",\n" : "\n");
            }
            sb.Append(' ', indent).Append('}');
            return;
        }
        var a = (JsonArray)node;
        sb.Append("[\n");
        for (int i = 0; i < a.Count; i++)
        {
            sb.Append(inner);
            Write(sb, a[i], indent + 2);
            sb.Append(i + 1 < a.Count ? ",\n" : "\n");
        }
        sb.Append(' ', indent).Append(']');
    }

    private static readonly JsonSerializerOptions Plain = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private static string Inline(JsonNode? node) => node switch
    {
        JsonObject o => "{" + string.Join(", ", o.Select(kv => JsonSerializer.Serialize(kv.Key, Plain) + ": " + Inline(kv.Value))) + "}",
        JsonArray a => "[" + string.Join(", ", a.Select(Inline)) + "]",
        null => "null",
        _ => node.ToJsonString(Plain),
    };

    public static string Number(int v) => v.ToString(CultureInfo.InvariantCulture);
}
