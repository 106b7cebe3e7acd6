using System.Text.Json.Nodes;
using static LevelGen.J;

namespace LevelGen;

// The farm the levels share: sky, ground, water, bridge, buildings, trees and fences.
internal sealed partial class SceneBuilder
{
    private static JsonObject Environment() =>
        Obj("Environment",
            C("SceneEnvironment", ("Ambient", new JsonArray(0.5, 0.52, 0.56, 1.0)), ("FogColor", "#c9d8e4"), ("FogDensity", 0.0035),
                ("SkyTop", "#4a86d0"), ("SkyHorizon", "#cfe0ee")))
        .Kids(Obj("Sun", C("SunLight", ("Intensity", 1.1))).Turn(-50, 30, 0));

    // Ground: gentle hills, roads levelled and painted along every route, a pond bed and a stream bed.
    private JsonObject Ground()
    {
        var areas = new JsonArray();
        foreach (((double X, double Z) a, (double X, double Z) b) in _roads)
        {
            double dx = b.X - a.X, dz = b.Z - a.Z;
            double len = Math.Sqrt(dx * dx + dz * dz);
            double angle = -Math.Atan2(dx, dz) * 180 / Math.PI;
            areas.Add(Area((a.X + b.X) / 2, (a.Z + b.Z) / 2, 8, len + 8, angle, 0, 4, 3));
        }
        areas.Add(Area(0, 0, 50, 40, 0, 0, 6, 1));       // farmyard
        areas.Add(Area(-100, -120, 60, 40, 0, 0.3, 8, 1, level: false)); // ploughed fields
        areas.Add(Area(70, 30, 50, 30, 0, 0.3, 8, 1, level: false));
        areas.Add(Area(-90, 60, 30, 30, 0, -2.5, 8, 2));  // pond
        areas.Add(Area(110, -132, 10, 136, 0, -2, 4, 2)); // stream, south of the bridge
        areas.Add(Area(110, 70, 10, 252, 0, -2, 4, 2));   // stream, north of the bridge
        areas.Add(Area(110, -60, 14, 8, 0, 0, 3, 3));     // the causeway under the bridge, level with the road
        // The farm's edge: the ground rises to a ridge of hills on every side (the walls of Boundary stand on its crest).
        foreach ((double x, double z, double w, double d) in new[]
        {
            (Edge - Ridge / 2, 0.0, Ridge, 2 * Edge), (-Edge + Ridge / 2, 0.0, Ridge, 2 * Edge),
            (0.0, Edge - Ridge / 2, 2 * Edge, Ridge), (0.0, -Edge + Ridge / 2, 2 * Edge, Ridge),
        })
        {
            areas.Add(Area(x, z, w, d, 0, RidgeHeight, RidgeSlope, -1));
        }
        JsonObject terrain = Obj("Terrain", C("Terrain", ("Data", new JsonObject
        {
            ["Size"] = V2(420, 420),
            ["Amplitude"] = 1.2,
            ["Wavelength"] = 70,
            ["Seed"] = 3,
            ["Resolution"] = 129,
            ["Areas"] = areas,
        }))).Tagged("droping");
        return terrain.With(C("TerrainCollider", ("Terrain", "Terrain")));
    }

    // The farm is 2 * Edge metres across; its last Ridge metres are a flat-topped ridge RidgeHeight high, reached
    // over RidgeSlope metres of hillside.
    private const double Edge = 210;
    private const double Ridge = 20;
    private const double RidgeHeight = 9;
    private const double RidgeSlope = 22;

    // Walls on the ridge that no tractor climbs over (seen as the hills' crest), and a ground that goes on from the
    // ridge's top to the horizon, so the farm never ends in the void.
    private JsonObject Boundary()
    {
        JsonObject b = Obj("Boundary");
        double wall = Edge - Ridge / 2;
        int n = 0;
        foreach ((double x, double z, double sx, double sz) in new[]
        {
            (wall, 0.0, 2.0, 2 * Edge), (-wall, 0.0, 2.0, 2 * Edge), (0.0, wall, 2 * Edge, 2.0), (0.0, -wall, 2 * Edge, 2.0),
        })
        {
            b.Kids(Static(Obj("Wall" + n++).At(x, 0, z), sx, 60, sz, 10));
        }
        const double far = 2600;
        double reach = (far - Edge) / 2;
        n = 0;
        foreach ((double x, double z, double sx, double sz) in new[]
        {
            (Edge + reach - 1, 0.0, 2 * reach, 2 * far), (-Edge - reach + 1, 0.0, 2 * reach, 2 * far),
            (0.0, Edge + reach - 1, 2 * Edge, 2 * reach), (0.0, -Edge - reach + 1, 2 * Edge, 2 * reach),
        })
        {
            b.Kids(Shape("Beyond" + n++, "plane", "#7b9a52", x, RidgeHeight - 0.05, z, sx, 1, sz));
        }
        return b;
    }

    // A soft shadow on the ground under a tree or a building (width, length and height in metres).
    private static JsonObject Shade(double width, double length, double height, double darkness = 0.4) =>
        C("BlobShadow", ("Size", V2(R(width), R(length))), ("Height", R(height)), ("Darkness", darkness));

    private static JsonObject Area(double x, double z, double w, double d, double angle, double height, double blend, int layer, bool level = true) => new()
    {
        ["Center"] = V2(x, z),
        ["Size"] = V2(w, d),
        ["Angle"] = R(angle),
        ["Height"] = height,
        ["Blend"] = blend,
        ["Level"] = level,
        ["Layer"] = layer,
    };

    private JsonObject Water()
    {
        JsonObject w = Obj("Water");
        w.Kids(
            Volume("Pond", "Water", -90, -1.6, 60, 28, 2, 28).Kids(Flowing(Shape("Surface", "plane", "#6fa8dc", 0, 0.9, 0, 34, 1, 34, "water"), 4, 4, 0.03, 0.015)),
            Volume("StreamSouth", "Water", 110, -1.4, -130, 8, 2, 132).Kids(Flowing(Shape("Surface", "plane", "#6fa8dc", 0, 0.9, 0, 12, 1, 132, "water"), 1.5, 16, 0, -0.2)),
            Volume("StreamNorth", "Water", 110, -1.4, 70, 8, 2, 244).Kids(Flowing(Shape("Surface", "plane", "#6fa8dc", 0, 0.9, 0, 12, 1, 244, "water"), 1.5, 30, 0, -0.2)));
        return w;
    }

    private JsonObject Bridge()
    {
        // The deck sits on the causeway, so wheels roll on the ground; the rails keep a tractor off the water.
        JsonObject b = Obj("Bridge").At(110, -1.1, -60);
        b.Kids(
            Model("model_bridge", "Deck").Turn(0, 90, 0),
            Static(Obj("RailNorth").At(0, 1.7, -2.75), 12, 1.2, 0.3, 0),
            Static(Obj("RailSouth").At(0, 1.7, 2.75), 12, 1.2, 0.3, 0));
        return b;
    }

    private JsonObject Farm()
    {
        JsonObject f = Obj("Farm");
        f.Kids(
            Static(Obj("BarnWest").At(-32, 0, -22), 12, 8, 16, 4).Kids(Model("model_barn")).With(Shade(17, 21, 8)),
            Static(Obj("BarnEast").At(-32, 0, 22), 12, 8, 16, 4).Kids(Model("model_barn")).Turn(0, 180, 0).With(Shade(17, 21, 8)),
            Static(Obj("Silo").At(-50, 0, 0), 6, 14, 6, 7).Kids(Model("model_silo")).With(Shade(10, 10, 14)),
            Static(Obj("Farmhouse").At(48, 0, -12), 8, 7, 10, 3.5).Kids(Model("model_barn").Scaled(0.8, 0.8, 0.7)).Turn(0, 90, 0).With(Shade(12, 14, 6)));
        return f;
    }

    private bool NearRoad(double x, double z, double clearance)
    {
        foreach (((double X, double Z) a, (double X, double Z) b) in _roads)
        {
            double dx = b.X - a.X, dz = b.Z - a.Z;
            double t = Math.Clamp(((x - a.X) * dx + (z - a.Z) * dz) / (dx * dx + dz * dz), 0, 1);
            double px = a.X + t * dx - x, pz = a.Z + t * dz - z;
            if (px * px + pz * pz < clearance * clearance)
            {
                return true;
            }
        }
        return false;
    }

    private static bool Blocked(double x, double z) =>
        (Math.Abs(x) < 60 && Math.Abs(z) < 35) ||              // farmyard and buildings
        (Math.Abs(x + 90) < 22 && Math.Abs(z - 60) < 22) ||   // pond
        Math.Abs(x - 110) < 10;                               // stream

    private JsonObject Trees()
    {
        JsonObject t = Obj("Trees");
        int n = 0;
        while (n < 90)
        {
            double x = _random.NextDouble() * 380 - 190, z = _random.NextDouble() * 380 - 190;
            if (NearRoad(x, z, 12) || Blocked(x, z))
            {
                continue;
            }
            double s = 0.8 + _random.NextDouble() * 0.6;
            JsonObject tree = Obj("Tree" + n).At(x, 0, z).Turn(0, _random.NextDouble() * 360, 0);
            tree.Kids(Model("model_tree").Scaled(s, s, s));
            t.Kids(Static(tree, 0.8, 4, 0.8, 2).With(Shade(4.5 * s, 4.5 * s, 5 * s, 0.45)));
            n++;
        }
        return t;
    }

    // Fences along the fields' edges, with gaps where a road passes.
    private JsonObject Fences()
    {
        JsonObject f = Obj("Fences");
        int n = 0;
        foreach ((double cx, double cz, double w, double d) in new[] { (-100.0, -120.0, 64.0, 44.0), (70.0, 30.0, 54.0, 34.0), (-140.0, 20.0, 40.0, 50.0) })
        {
            for (double s = 0; s < 1.0; s += 1.0 / 12)
            {
                foreach ((double x, double z, double yaw) in new[]
                {
                    (cx - w / 2 + s * w, cz - d / 2, 0.0), (cx - w / 2 + s * w, cz + d / 2, 0.0),
                    (cx - w / 2, cz - d / 2 + s * d, 90.0), (cx + w / 2, cz - d / 2 + s * d, 90.0),
                })
                {
                    if (NearRoad(x, z, 7) || Blocked(x, z))
                    {
                        continue;
                    }
                    JsonObject post = Obj("Fence" + n++).At(x, 0, z).Turn(0, yaw, 0);
                    post.Kids(Model("model_fence"));
                    f.Kids(Static(post, 5.4, 1.2, 0.2, 0.6));
                }
            }
        }
        return f;
    }
}
