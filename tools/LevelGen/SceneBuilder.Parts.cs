/*
 * Reads the hand-written JSON parts and writes into them what depends on the levels. Part loads
 * and parses a file, Child and ComponentOf find the place to change, and Fill sets a field that
 * must already be there. TractorSetUp does the most: it rebuilds both controllers for one tractor
 * and returns a set-up whose components and children Tractor then moves onto the tractor itself. A
 * part without the expected shape throws InvalidDataException, which Program prints as one line
 * before it ends with 1.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using static LevelGen.J;

namespace LevelGen;

// The hand-authored parts of the level scene (data/level/*.json), taken as they stand with the per-level values written in.
internal sealed partial class SceneBuilder
{
    private static readonly JsonDocumentOptions PartOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    private JsonObject Part(string file, params (string Placeholder, string Value)[] fill)
    {
        string path = Path.Combine(_parts, file);
        string text = File.ReadAllText(path);
        foreach ((string placeholder, string value) in fill)
        {
            // Replaced in the raw text before parsing, so each occurrence changes, within longer
            // paths too. The value is not escaped for JSON, and a placeholder the file lacks
            // passes without an error.
            text = text.Replace(placeholder, value, StringComparison.Ordinal);
        }
        // An array, a bare value or a JSON null ends in this exception; malformed text has already
        // thrown a JsonException.
        return JsonNode.Parse(text, documentOptions: PartOptions) as JsonObject
            ?? throw new InvalidDataException($"{path}: a part is one JSON object");
    }

    /// <summary>The single objects of data/level/objects.json, in order.</summary>
    private IEnumerable<JsonObject> SingleObjects()
    {
        JsonArray list = Part("objects.json")["objects"]?.AsArray() ?? throw new InvalidDataException("data/level/objects.json: no \"objects\" list");
        // The loop runs over a copy because the list shrinks as it goes. Each object is taken out
        // first, since a node that still has a parent cannot be added to the scene.
        foreach (JsonNode? o in list.ToArray())
        {
            list.Remove(o);
            yield return o!.AsObject();
        }
    }

    private JsonObject Canvas()
    {
        JsonObject canvas = Part("canvas.json");
        // The delivery bar shows on the delivery levels only.
        JsonObject bar = Child(Child(canvas, "Hud"), "Delivery");
        DeliveryOnly(ComponentOf(bar, "LevelOnly", "canvas.json"), "canvas.json");
        return canvas;
    }

    private JsonObject ThirdCanvas() => Part("third_canvas.json");

    /// <summary>data/level/tractor.json for one tractor, its per-level lists written from the levels.</summary>
    private JsonObject TractorSetUp(int t)
    {
        // Within this method File is the part's name and hides System.IO.File.
        const string File = "tractor.json";
        JsonObject setUp = Part(File, ("{tractor}", Tractors[t]), ("{camera}", TractorCameras[t]));
        string p = Tractors[t] + "/";
        Fill(ComponentOf(setUp, "LevelControllerChoice", File), "Controller", Paths(_levels.Select(l => l.Controller)), File);
        JsonObject shared = setUp["controllers"] as JsonObject ?? throw new InvalidDataException($"data/level/{File}: no \"controllers\" block");
        JsonArray components = (JsonArray)setUp["components"]!;
        // Both controllers are built for each tractor, whichever of them a level uses.
        foreach (string type in new[] { "GamePlay", "GamePlay1" })
        {
            // Type and switch, the per-level lists, the shared fields, then the controller's own fields.
            JsonObject own = ComponentOf(setUp, type, File);
            var c = new JsonObject { ["type"] = type };
            if (own["enabled"] is JsonNode enabled)
            {
                c["enabled"] = enabled.DeepClone();
            }
            c["Level"] = Paths(_levels.Select(l => $"Levels/L{l.Index}"));
            c["PlayerStartingPoint"] = Paths(_levels.Select(l => $"Starts/Start{l.Index}"));
            c["SetLevelTime"] = Arr(_levels.Select(l => (JsonNode?)JsonValue.Create(l.Seconds)));
            foreach (KeyValuePair<string, JsonNode?> f in shared)
            {
                // Cloned because the shared block serves both controllers and a node can have only
                // one parent.
                c[f.Key] = f.Value?.DeepClone();
            }
            foreach (KeyValuePair<string, JsonNode?> f in own)
            {
                if (f.Key is not ("type" or "enabled"))
                {
                    // Written last, so a controller's own field wins over a shared one of the same
                    // name.
                    c[f.Key] = f.Value?.DeepClone();
                }
            }
            // Put back at the same index, so the components keep the order the part gives them.
            components[components.IndexOf(own)] = c;
        }
        // Looked up afresh, since the loop has replaced the parsed component with a new object.
        JsonObject towing = ComponentOf(setUp, "GamePlay", File);
        // One entry per towing level, not per level: if levels 1 and 3 tow, entry 1 is the car of
        // level 3.
        Fill(towing, "JoinCars", Paths(_levels.Where(l => l.PullsCar).Select(l => $"Levels/L{l.Index}/TowCar")), File);
        Fill(towing, "TruckSetPos", Paths(_levels.Select(l => $"Parks/Park{l.Index}")), File);
        JsonObject carrying = ComponentOf(setUp, "GamePlay1", File);
        // One entry per level, so the index stays the level's number. A delivery load lies in the
        // level, a pick-up load under the tractor, and the remaining levels name the empty
        // Loaded/None that Tractor creates.
        Fill(carrying, "Cargo", Paths(_levels.Select(l => l.Delivery ? $"Levels/L{l.Index}/Load" : l.PickUp ? $"{p}Loaded/Load{l.Index}" : $"{p}Loaded/None")), File);
        Fill(carrying, "CargoLevel", Paths(_levels.Select(l => l.PickUp ? $"Levels/L{l.Index}/Waiting" : $"{p}Loaded/None")), File);
        // The drop volume only where a load rides on the bed: elsewhere the ground ("droping") leaving it after a
        // roll-over would read as a dropped load.
        JsonObject dropZone = (setUp["children"] as JsonArray)?.Select(c => c!.AsObject()).FirstOrDefault(c => (string?)c["name"] == "DropZone")
            ?? throw new InvalidDataException($"data/level/{File}: no DropZone");
        DeliveryOnly(ComponentOf(dropZone, "LevelOnly", File), File);
        return setUp;
    }

    private static JsonObject Child(JsonObject node, string name) =>
        (node["children"] as JsonArray)?.Select(c => c!.AsObject()).FirstOrDefault(c => (string?)c["name"] == name)
        ?? throw new InvalidDataException($"no object '{name}' under '{node["name"]}'");

    /// <summary>
    /// Looks only at the node's own components and takes the first of the type.
    /// </summary>
    private static JsonObject ComponentOf(JsonObject node, string type, string file) =>
        (node["components"] as JsonArray)?.Select(c => c!.AsObject()).FirstOrDefault(c => (string?)c["type"] == type)
        ?? throw new InvalidDataException($"data/level/{file}: no {type} component to write the per-level lists into");

    // The list stays where the part has it, so the part decides the order of the fields.
    private void DeliveryOnly(JsonObject levelOnly, string file)
    {
        Fill(levelOnly, "Levels", Arr(_levels.Where(l => l.Delivery).Select(l => (JsonNode?)JsonValue.Create(l.Index))), file);
        Fill(levelOnly, "LevelCount", JsonValue.Create(_levels.Length), file);
    }

    private static void Fill(JsonObject component, string field, JsonNode value, string file)
    {
        // A missing field is an error and is not added, so a field renamed in the part stops the
        // generator instead of leaving two names side by side.
        if (!component.ContainsKey(field))
        {
            throw new InvalidDataException($"data/level/{file}: {component["type"]} has no \"{field}\" (an empty list the generator fills)");
        }
        component[field] = value;
    }
}
