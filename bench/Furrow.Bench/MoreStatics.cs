using System.Numerics;
using System.Text.Json.Nodes;
using Furrow.Engine.Core;
using Furrow.Engine.Rendering;

namespace Furrow.Bench;

/// <summary>
/// A level scene with more of what stands still and more that moves, for the scale figures: the trees, fences and
/// wood of the level scene's file copied into the running scene (each copy where the ground shows no road within
/// ten metres, off the farmyard and the pond, turned at random; the wood as a whole group), and a row of parked tow
/// cars (real bodies on wheel colliders) beside the start. Seeded, so every run makes the same scene.
/// </summary>
internal static class MoreStatics
{
    /// <summary>Adds copies so that the trees, fences and wood are <paramref name="factor"/> times what the file has.</summary>
    public static int Multiply(Runtime runtime, int factor)
    {
        if (factor <= 1)
        {
            return 0;
        }
        string file = Path.Combine(runtime.Assets.Root, "scenes", "Gameplay.json");
        var scene = JsonNode.Parse(File.ReadAllText(file))!.AsObject();
        Terrain? terrain = runtime.Find("Terrain")?.Get<Terrain>();
        var random = new Random(7);
        int made = 0;
        var roots = new JsonArray();
        foreach (JsonNode? o in scene["objects"]!.AsArray())
        {
            string? name = o?["name"]?.GetValue<string>();
            if (name is not ("Trees" or "Fences" or "Wood"))
            {
                continue;
            }
            for (int copy = 1; copy < factor; copy++)
            {
                var root = new JsonObject { ["name"] = $"{name} x{copy + 1}" };
                if (name == "Wood")
                {
                    // The whole wood again, somewhere open.
                    (double x, double z) = OpenSpot(terrain, random, 28.0);
                    root["position"] = new JsonArray(x, 0, z);
                    root["rotation"] = new JsonArray(0, random.NextDouble() * 360, 0);
                    root["children"] = o!["children"]!.DeepClone();
                    made += root["children"]!.AsArray().Count;
                }
                else
                {
                    var children = new JsonArray();
                    foreach (JsonNode? child in o!["children"]!.AsArray())
                    {
                        JsonObject c = child!.DeepClone().AsObject();
                        (double x, double z) = OpenSpot(terrain, random, 10.0);
                        c["name"] = $"{c["name"]!.GetValue<string>()} x{copy + 1}";
                        c["position"] = new JsonArray(x, 0, z);
                        c["rotation"] = new JsonArray(0, random.NextDouble() * 360, 0);
                        children.Add(c);
                        made++;
                    }
                    root["children"] = children;
                }
                roots.Add(root);
            }
        }
        runtime.AddFromText(new JsonObject { ["objects"] = roots }.ToJsonString(), "more statics");
        return made;
    }

    /// <summary>Adds a row of parked tow cars (dynamic bodies on wheels) near the start of the level.</summary>
    public static void ParkCars(Runtime runtime, int count, Vector3 near)
    {
        for (int i = 0; i < count; i++)
        {
            // Two rows across the field beside the start, 4 m apart, facing the same way.
            var at = new Vector3(near.X + 25f + (i % 2) * 6f, near.Y + 0.6f, near.Z - 60f + (i / 2) * 4.5f);
            runtime.CreateCopy("tow_car", at, Quaternion.CreateFromYawPitchRoll(MathF.PI / 2f, 0f, 0f));
        }
    }

    // A point of the terrain where no road shows within the clearance, off the farmyard and the pond.
    private static (double X, double Z) OpenSpot(Terrain? terrain, Random random, double clearance)
    {
        for (int attempt = 0; ; attempt++)
        {
            double x = random.NextDouble() * 380 - 190, z = random.NextDouble() * 380 - 190;
            bool blocked = (Math.Abs(x) < 60 && Math.Abs(z) < 35) || (Math.Abs(x + 90) < 25 && Math.Abs(z - 60) < 25) || Math.Abs(x - 110) < 12;
            if (!blocked && (terrain is null || NoRoad(terrain.Data, x, z, clearance)) || attempt > 200)
            {
                return (x, z);
            }
        }
    }

    private static bool NoRoad(TerrainData data, double x, double z, double clearance)
    {
        for (int i = -1; i <= 1; i++)
        {
            for (int j = -1; j <= 1; j++)
            {
                if (data.LayerWeights((float)(x + i * clearance), (float)(z + j * clearance)).W > 0.01f)
                {
                    return false;
                }
            }
        }
        return true;
    }
}
