using System.Text;
using System.Text.Json.Nodes;
using static LevelGen.J;

namespace LevelGen;

/// <summary>
/// The menu scene (assets/scenes/Main.json) with its level parts written from data/levels.json: the level buttons of
/// the menu's levelSelection, the LevelCards lists (name, kind, countdown, the cards' lines, medals and marks) and the cards
/// on the level panel's pages, five a page, centred. Everything else in the file is hand-written and kept as it is.
/// </summary>
public static class MenuScene
{
    /// <summary>Cards on a page; the menu pages through three (levelSelection's one, two and three).</summary>
    public const int PerPage = 5;

    public const int Pages = 3;

    /// <summary>Card centres this far apart across a page.</summary>
    private const int Spacing = 200;

    public static string Generate(string root) => Generate(root, File.ReadAllText(Path.Combine(root, "assets", "scenes", "Main.json")));

    public static string Generate(string root, string text)
    {
        string levelsFile = Path.Combine(root, "data", "levels.json");
        LevelPlan[] levels = LevelPlan.Load(levelsFile);
        if (levels.Length > PerPage * Pages)
        {
            throw new InvalidDataException($"{levelsFile}: {levels.Length} levels, but the menu shows at most {PerPage * Pages} ({Pages} pages of {PerPage})");
        }
        const string file = "assets/scenes/Main.json";
        JsonText.Span doc = JsonText.Parse(text);
        JsonText.Span menu = Find(doc, file, "Menu");
        JsonText.Span selection = Component(menu, file, "Menu", "levelSelection");
        JsonText.Span cards = Component(menu, file, "Menu", "LevelCards");
        JsonText.Span panel = Find(doc, file, "Canvas/Levels");
        var edits = new List<(JsonText.Span At, JsonNode Value)>
        {
            (Field(selection, file, "levelSelection.b"), Paths(levels.Select(l => "/" + CardPath(l)))),
            (Field(cards, file, "LevelCards.Names"), Arr(levels.Select(l => (JsonNode?)JsonValue.Create(l.Name)))),
            (Field(cards, file, "LevelCards.Kinds"), Arr(levels.Select(l => (JsonNode?)JsonValue.Create(l.Kind)))),
            (Field(cards, file, "LevelCards.Seconds"), Arr(levels.Select(l => (JsonNode?)JsonValue.Create(l.Seconds)))),
            (Field(cards, file, "LevelCards.Infos"), Paths(levels.Select(l => "/" + CardPath(l) + "/Info"))),
            (Field(cards, file, "LevelCards.Records"), Paths(levels.Select(l => "/" + CardPath(l) + "/Record"))),
            (Field(cards, file, "LevelCards.Medals"), Paths(levels.Select(l => "/" + CardPath(l) + "/Medal"))),
            (Field(cards, file, "LevelCards.Ghosts"), Paths(levels.Select(l => "/" + CardPath(l) + "/Ghost"))),
            (Field(cards, file, "LevelCards.Beaten"), Paths(levels.Select(l => "/" + CardPath(l) + "/Beaten"))),
        };
        for (int p = 0; p < Pages; p++)
        {
            JsonText.Span page = Child(panel, file, "Canvas/Levels", "Page" + (p + 1));
            edits.Add((page["children"] ?? throw new InvalidDataException($"{file}: Canvas/Levels/Page{p + 1} has no children"), PageChildren(levels, p)));
        }
        // From the end of the file back, so that every span found still points at its own text.
        var sb = new StringBuilder(text);
        foreach ((JsonText.Span at, JsonNode value) in edits.OrderByDescending(e => e.At.Start))
        {
            sb.Remove(at.Start, at.End - at.Start);
            sb.Insert(at.Start, JsonText.Compact(value, Indent(text, at.Start)));
        }
        return sb.ToString();
    }

    private static string CardPath(LevelPlan l) => $"Canvas/Levels/Page{l.Index / PerPage + 1}/Level{l.Index}";

    private static JsonArray PageChildren(LevelPlan[] levels, int page)
    {
        LevelPlan[] mine = [.. levels.Skip(page * PerPage).Take(PerPage)];
        var children = new JsonArray();
        for (int i = 0; i < mine.Length; i++)
        {
            children.Add(Card(mine[i], Spacing * (i - (mine.Length - 1) / 2.0)));
        }
        children.Add(Obj("PageNumber",
            C("UiRect", ("AnchorMin", V2(0.5, 1)), ("AnchorMax", V2(0.5, 1)), ("Size", V2(300, 30)), ("Offset", V2(0, -150))),
            C("TextLabel", ("Text", $"PAGE {page + 1} OF {Pages}"), ("Size", 22), ("Color", new JsonArray(1, 1, 1, 0.75)), ("Font", "regular"))));
        return children;
    }

    // A card pressing setlevel with its index after the click; the first level is open from the start.
    private static JsonObject Card(LevelPlan l, double offset)
    {
        JsonObject card = Template("menu_level_card", "Level" + l.Index);
        var overrides = new JsonArray
        {
            new JsonObject { ["component"] = "UiRect", ["fields"] = new JsonObject { ["Offset"] = V2(offset, 20) } },
            new JsonObject { ["component"] = "TextLabel", ["fields"] = new JsonObject { ["Text"] = JsonText.Number(l.Index + 1) } },
            new JsonObject
            {
                ["component"] = "Button",
                ["fields"] = new JsonObject
                {
                    ["OnPress"] = new JsonArray
                    {
                        new JsonObject { ["target"] = "/Menu", ["operation"] = "PlayAudio" },
                        new JsonObject { ["target"] = "/Menu", ["operation"] = "setlevel", ["argument"] = l.Index },
                    },
                },
            },
        };
        if (l.Index == 0)
        {
            overrides.Add(new JsonObject { ["path"] = "Lock", ["active"] = false });
        }
        card["overrides"] = overrides;
        return card;
    }

    // The indentation of the line a value starts on (a value written over several lines closes at it).
    private static int Indent(string text, int pos)
    {
        int start = text.LastIndexOf('\n', Math.Max(0, pos - 1)) + 1;
        int n = 0;
        while (text[start + n] == ' ')
        {
            n++;
        }
        return n;
    }

    private static JsonText.Span Find(JsonText.Span doc, string file, string path)
    {
        JsonText.Span? list = doc["objects"];
        JsonText.Span? node = null;
        foreach (string name in path.Split('/'))
        {
            node = list?.Items.FirstOrDefault(o => o["name"]?.Text == name);
            list = node?["children"];
        }
        return node ?? throw new InvalidDataException($"{file}: no object {path}");
    }

    private static JsonText.Span Child(JsonText.Span parent, string file, string path, string name) =>
        parent["children"]?.Items.FirstOrDefault(o => o["name"]?.Text == name)
        ?? throw new InvalidDataException($"{file}: no object {path}/{name}");

    private static JsonText.Span Component(JsonText.Span obj, string file, string path, string type) =>
        obj["components"]?.Items.FirstOrDefault(c => c["type"]?.Text == type)
        ?? throw new InvalidDataException($"{file}: object '{path}' has no {type}");

    private static JsonText.Span Field(JsonText.Span component, string file, string what) =>
        component[what[(what.IndexOf('.') + 1)..]] ?? throw new InvalidDataException($"{file}: {what} is missing (the generator writes it)");
}
