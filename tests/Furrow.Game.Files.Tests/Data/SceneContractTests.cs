/*
 * Tests SceneContract from both sides: the untouched assets must give no lines, and a scene with
 * one deliberate break must give exactly one. Each row of Breaks names a scene file, a change and
 * the expected text. The theory parses the file, lets Break edit the JSON tree in memory, and
 * hands the resulting text to the checker, so nothing on disk changes. Break finds its targets
 * with Node and Component, which return live parts of the tree; the change names in the rows and
 * in its switch must therefore stay in step.
 */
using System.Text.Json.Nodes;
using SceneCheck;

namespace Furrow.Game.Files.Tests.Data;

/// <summary>
/// The scene-contract checker (run first in CI) passes the game's scenes and catches, with one line each, what breaks
/// what the components rely on: the real scene files with one thing broken.
/// </summary>
public class SceneContractTests
{
    private static string AssetRoot => Path.Combine(AppContext.BaseDirectory, "assets");

    [Fact]
    public void The_game_s_scenes_keep_the_contract()
    {
        // This clean result is also the ground for the theory below: with no lines from the
        // untouched scenes, a line there comes from the break.
        Assert.Empty(SceneContract.CheckGame(AssetRoot));
    }

    /// <summary>A scene file, what is broken in it, and the one line the checker must give.</summary>
    public static TheoryData<string, string, string> Breaks => new()
    {
        { "scenes/Gameplay.json", "per-level list one short",
            "scenes/Gameplay.json: object 'TractorRed': GamePlay1.Cargo has 13 entries for 14 levels" },
        { "scenes/Gameplay.json", "countdown list one short",
            "scenes/Gameplay.json: object 'TractorGreen': GamePlay.SetLevelTime has 13 entries for 14 levels" },
        { "scenes/Gameplay.json", "no P1",
            "scenes/Gameplay.json: no active object 'P1' (the guidance arrow faces it before the first point)" },
        { "scenes/Gameplay.json", "misspelt tag",
            "scenes/Gameplay.json: object 'Levels/L3/CheckPoints/CP2': tag 'Checkpoint2' is not one of the game's tags" },
        { "scenes/Gameplay.json", "missing operation",
            "'PauseMenu' has no operation 'PGames'" },
        { "scenes/Gameplay.json", "covering widget",
            "scenes/Gameplay.json: object 'Canvas/PausePanel/Back': an invisible control covers its siblings 'Box', 'Resume', 'Restart', 'Menu', 'Home', 'Keys', 'Options' (the pointer cannot reach them)" },
        { "scenes/Gameplay.json", "second route holder",
            "scenes/Gameplay.json: level 5 ('Levels/L5'): 2 active objects 'CheckPoints' once it is switched on (its route needs exactly one)" },
        { "scenes/Gameplay.json", "no Cylinder",
            "scenes/Gameplay.json: no object 'Cylinder' (the farmer's arrow points at it)" },
        { "scenes/Gameplay.json", "unknown controller",
            "scenes/Gameplay.json: object 'TractorRed': LevelControllerChoice.Controller[6] is 'GamePlay2', not GamePlay or GamePlay1" },
        { "scenes/Gameplay.json", "tow car one short",
            "scenes/Gameplay.json: object 'TractorRed': GamePlay.JoinCars[2] is '', not a tow car of level 5 ('Levels/L5')" },
        { "scenes/Gameplay.json", "tractor camera missing",
            "scenes/Gameplay.json: object 'CarChooser': CarActive.Cam has 1 entries for 2 tractors (CarActive.Car)" },
        { "scenes/Main.json", "level buttons one short",
            "scenes/Main.json: object 'Menu': levelSelection.b has 13 entries for 14 levels" },
    };

    [Theory]
    [MemberData(nameof(Breaks))]
    public void A_broken_scene_gives_one_line_naming_the_breach(string file, string change, string expected)
    {
        JsonNode doc = JsonNode.Parse(File.ReadAllText(Path.Combine(AssetRoot, file)))!;
        Break(doc, change);
        // The level count is passed in, so it has to follow the game's data together with the "for
        // 14 levels" texts in the rows.
        IReadOnlyList<string> lines = SceneContract.CheckText(AssetRoot, file, doc.ToJsonString(), levels: 14);
        // Single also guards against follow-on reports: one break that gives two lines fails just
        // like one that gives none.
        string line = Assert.Single(lines);
        // A part of the line is enough, since the row for the missing operation holds only the end
        // of its message.
        Assert.Contains(expected, line);
    }

    /// <summary>
    /// Edits the tree in place. A target that is no longer in the scene makes the lookup throw, so
    /// a renamed object shows up as a failing row instead of a change that does nothing.
    /// </summary>
    private static void Break(JsonNode doc, string change)
    {
        switch (change)
        {
            case "per-level list one short":
                // One entry per level is expected, so dropping the last leaves 13 for 14 levels.
                Last(Component(Node(doc, "TractorRed"), "GamePlay1")["Cargo"]!.AsArray());
                break;
            case "countdown list one short":
                Last(Component(Node(doc, "TractorGreen"), "GamePlay")["SetLevelTime"]!.AsArray());
                break;
            case "no P1":
                // Renaming is enough to take the object away, as the checker looks it up by name.
                Node(doc, "P1")["name"] = "P2";
                break;
            case "misspelt tag":
                Node(doc, "Levels/L3/CheckPoints/CP2")["tag"] = "Checkpoint2";
                break;
            case "missing operation":
                Component(Node(doc, "Canvas/Hud/Controls/Pause"), "Button")["OnPress"]![0]!["operation"] = "PGames";
                break;
            case "covering widget":
                // The pause panel's back control as it once was: a full-screen press over the panel's buttons.
                Children(Node(doc, "Canvas/PausePanel")).Add(JsonNode.Parse("""
                    { "name": "Back", "components": [ { "type": "Button", "IsBack": true,
                      "OnPress": [ { "target": "PauseMenu", "operation": "RGame" } ] } ] }
                    """));
                break;
            case "second route holder":
                // Levels/L5 already has a route holder of this name, so the added one makes the
                // two that the expected line counts.
                Children(Node(doc, "Levels/L5")).Add(JsonNode.Parse("""{ "name": "CheckPoints" }"""));
                break;
            case "no Cylinder":
                Node(doc, "Levels/L2/Cylinder")["name"] = "Marker";
                break;
            case "unknown controller":
                // Index 6 is repeated in the expected line as Controller[6]; change both together.
                Component(Node(doc, "TractorRed"), "LevelControllerChoice")["Controller"]![6] = "GamePlay2";
                break;
            case "tow car one short":
                // The list loses its third entry, index 2, which the checker then reports as ''.
                Last(Component(Node(doc, "TractorRed"), "GamePlay")["JoinCars"]!.AsArray());
                break;
            case "tractor camera missing":
                // Leaves one camera against two tractors.
                Last(Component(Node(doc, "CarChooser"), "CarActive")["Cam"]!.AsArray());
                break;
            case "level buttons one short":
                Last(Component(Node(doc, "Menu"), "levelSelection")["b"]!.AsArray());
                break;
            default:
                // A row whose change name has no case here fails at once rather than testing an
                // unbroken scene.
                throw new ArgumentException(change);
        }
    }

    /// <summary>
    /// Shortens the list by its final entry, so the indexes of the others stay as they were; an
    /// empty list throws.
    /// </summary>
    private static void Last(JsonArray list) => list.RemoveAt(list.Count - 1);

    /// <summary>
    /// The node must already have a "children" array; a missing one throws here, whereas Node
    /// treats it as an empty list.
    /// </summary>
    private static JsonArray Children(JsonObject node) => node["children"]!.AsArray();

    /// <summary>
    /// Follows a path of names from the top-level objects down. For "Levels/L3/CheckPoints/CP2" it
    /// picks Levels, then L3 among its children, and so on. Among siblings of the same name the
    /// first wins, and a name that is not found throws.
    /// </summary>
    private static JsonObject Node(JsonNode doc, string path)
    {
        JsonArray list = doc["objects"]!.AsArray();
        JsonObject? node = null;
        foreach (string name in path.Split('/'))
        {
            node = list.Select(n => n!.AsObject()).First(n => (string?)n["name"] == name);
            list = node["children"] as JsonArray ?? [];
        }
        // Not null here, because Split gives at least one name and First either sets the node or
        // throws.
        return node!;
    }

    /// <summary>
    /// Takes the first component of that type, so a second one of the same type on the object would
    /// stay unedited.
    /// </summary>
    private static JsonObject Component(JsonObject node, string type) =>
        node["components"]!.AsArray().Select(c => c!.AsObject()).First(c => (string?)c["type"] == type);
}
