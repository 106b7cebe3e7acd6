using System.Text.Json.Nodes;
using static LevelGen.J;

namespace LevelGen;

// The two tractors: their template, the set-up of data/level/tractor.json with its per-level lists, their loads; their follow cameras.
internal sealed partial class SceneBuilder
{
    private JsonObject Tractor(int t)
    {
        string name = Tractors[t];
        JsonObject tractor = Template(TractorTemplates[t], name).At(0, 0.3, 40).Tagged("Player");
        JsonObject setUp = TractorSetUp(t);
        foreach (JsonNode? c in ((JsonArray)setUp["components"]!).ToArray())
        {
            ((JsonArray)setUp["components"]!).Remove(c);
            tractor.With(c!.AsObject());
        }

        // What the tractor carries back from a pick-up level: one stack of bales per level.
        var loaded = Obj("Loaded").At(0, BedTop, BedZ);
        loaded.Kids(Obj("None").Off());
        foreach (LevelPlan l in _levels.Where(l => l.PickUp))
        {
            JsonObject load = Obj("Load" + l.Index).Off();
            for (int k = 0; k < 3; k++)
            {
                load.Kids(Model("model_haybale", "Bale" + k).At(k == 2 ? 0 : -0.5 + k, k == 2 ? 0.95 : 0.35, 0).Scaled(0.9, 0.6, 0.9));
            }
            loaded.Kids(load);
        }
        tractor.Kids(loaded);
        foreach (JsonNode? c in ((JsonArray)setUp["children"]!).ToArray())
        {
            ((JsonArray)setUp["children"]!).Remove(c);
            tractor.Kids(c!.AsObject());
        }
        return tractor;
    }

    private static JsonObject FollowCamera(int t)
    {
        return Obj(TractorCameras[t], C("Camera", ("FieldOfView", 60), ("Far", 700), ("Depth", 1), ("PlayerView", true)), C("FollowCamera", ("Target", Tractors[t])))
            .At(0, 6, 50);
    }
}
