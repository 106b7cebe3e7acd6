using System.Text.Json.Nodes;
using static LevelGen.J;

namespace LevelGen;

/// <summary>Builds the level scene's object list.</summary>
internal sealed partial class SceneBuilder
{
    private static readonly string[] Tractors = ["TractorRed", "TractorGreen"];
    private static readonly string[] TractorTemplates = ["tractor_red", "tractor_green"];
    private static readonly string[] TractorCameras = ["RedCamera", "GreenCamera"];
    private static readonly string[] TractorControls = ["RedControls", "GreenControls"];

    // The load bed behind the cab, in the tractor's own space (it faces -Z); data/level/tractor.json has its colliders.
    private const double BedZ = 2.55;
    private const double BedTop = 1.3;

    // Loose cargo on the bed: it rides the bends at a careful 25 km/h and slides off in a hard swerve at top speed
    // (with the tractor's narrower steering lock at speed). A contact takes the larger friction of its two bodies, so
    // this goes with the load bed's 0.3 in data/level/tractor.json.
    private const double CargoFriction = 0.3;

    private readonly LevelPlan[] _levels;
    private readonly string _parts;
    private readonly Random _random = new(7);
    private readonly List<((double X, double Z) A, (double X, double Z) B)> _roads = [];

    /// <param name="levels">The levels as designed.</param>
    /// <param name="parts">The folder of the scene's hand-authored parts (data/level).</param>
    public SceneBuilder(LevelPlan[] levels, string parts)
    {
        _levels = levels;
        _parts = parts;
    }

    public JsonObject Build()
    {
        foreach (LevelPlan l in _levels)
        {
            (double X, double Z) prev = l.Start;
            foreach (RoutePoint point in l.Route)
            {
                _roads.Add((prev, (point.X, point.Z)));
                prev = (point.X, point.Z);
            }
        }
        var objects = new JsonArray
        {
            Environment(),
            Ground(),
            Boundary(),
            Obj("TerrainSetup", C("check", ("tex2", Paths(["grass", "dirt", "rock", "road"])), ("Terrainn", "Terrain"))),
            Water(),
            Bridge(),
            Farm(),
            Wood(),
            Trees(),
            Fences(),
            Obj("CarChooser", C("CarActive", ("Car", Paths(Tractors)), ("Cam", Paths(TractorCameras)), ("Inexit", Paths(TractorControls)))),
            RouteStart(),
            Starts(),
            Parks(),
            Levels(),
        };
        for (int t = 0; t < 2; t++)
        {
            objects.Add(Tractor(t));
            objects.Add(FollowCamera(t));
        }
        foreach (JsonObject o in SingleObjects())
        {
            objects.Add(o);
        }
        objects.Add(Canvas());
        objects.Add(ThirdCanvas());
        return new JsonObject
        {
            ["comment"] = "Written by tools/LevelGen from data/levels.json and the parts in data/level; edit those, not this file.",
            ["objects"] = objects,
        };
    }

    private static JsonObject Model(string template, string name = "Model") => Template(template, name);

    /// <summary>A built-in mesh, coloured: for the props that have no model of their own.</summary>
    private static JsonObject Shape(string name, string mesh, string colour, double x, double y, double z, double sx, double sy, double sz,
        string? texture = null, double glow = 0)
    {
        var material = new JsonObject { ["Color"] = colour };
        if (texture is not null)
        {
            material["MainTexture"] = texture;
        }
        if (glow > 0)
        {
            material["Glow"] = glow;
        }
        return Obj(name, C("MeshRenderer", ("Mesh", mesh), ("Material", material))).At(x, y, z).Scaled(sx, sy, sz);
    }

    private static JsonObject Box(double sx, double sy, double sz, double cy = 0, bool trigger = false)
    {
        var c = C("BoxCollider", ("Size", V(sx, sy, sz)), ("Center", V(0, cy, 0)));
        if (trigger)
        {
            c["IsTrigger"] = true;
        }
        return c;
    }

    private static JsonObject Static(JsonObject o, double sx, double sy, double sz, double cy) => o.With(Box(sx, sy, sz, cy));

    private static JsonObject Volume(string name, string tag, double x, double y, double z, double sx, double sy, double sz) =>
        Obj(name).Tagged(tag).At(x, y, z).With(Box(sx, sy, sz, 0, trigger: true));
}
