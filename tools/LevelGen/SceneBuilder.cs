using System.Text.Json.Nodes;
using static LevelGen.J;

namespace LevelGen;

/// <summary>Builds the level scene's object list.</summary>
internal sealed class SceneBuilder
{
    private static readonly string[] Tractors = ["TractorRed", "TractorGreen"];
    private static readonly string[] TractorTemplates = ["tractor_red", "tractor_green"];
    private static readonly string[] TractorCameras = ["RedCamera", "GreenCamera"];
    private static readonly string[] TractorControls = ["RedControls", "GreenControls"];

    // The load bed behind the cab, in the tractor's own space (it faces -Z).
    private const double BedZ = 2.55;
    private const double BedTop = 1.3;

    // Wood on wood: loose cargo stays put on a gentle drive and slides off in a hard swerve or stop.
    private const double CargoFriction = 0.4;

    private readonly Func<string, bool> _hasTemplate;
    private readonly Random _random = new(7);
    private readonly List<((double X, double Z) A, (double X, double Z) B)> _roads = [];

    public SceneBuilder(Func<string, bool> hasTemplate)
    {
        _hasTemplate = hasTemplate;
        Physics = hasTemplate("tractor_red") && hasTemplate("tractor_green") && hasTemplate("tow_car");
        Models = hasTemplate("model_checkpoint");
    }

    public bool Physics { get; }

    public bool Models { get; }

    public JsonObject Build()
    {
        foreach (LevelPlan l in LevelPlan.All)
        {
            (double X, double Z) prev = l.Start;
            foreach ((double x, double z, string _) in l.Route)
            {
                _roads.Add((prev, (x, z)));
                prev = (x, z);
            }
        }
        var objects = new JsonArray
        {
            Environment(),
            Ground(),
            Boundary(),
            Obj("TerrainSetup", C("check", ("tex2", Paths(Models ? ["grass", "dirt", "rock", "road"] : ["white", "white", "white", "white"])), ("Terrainn", "Terrain"))),
            Water(),
            Bridge(),
            Farm(),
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
        objects.Add(Obj("PauseMenu", C("PauseGame",
            ("Paused", "Canvas/PausePanel"), ("ster", "Canvas/Hud/Steer"), ("tillt", "Canvas/Hud/Tilt"), ("Both", "Canvas/Hud/Both"),
            ("LoadingAd", "Canvas/LoadingAd"), ("A1", "Canvas/WinPanel/Badge"), ("A2", "Canvas/LosePanel/Badge"), ("ThirdCanvas", "ThirdCanvas"))));
        objects.Add(Obj("Relay", C("LevelRelay", ("Tractors", Paths(Tractors)))));
        objects.Add(Obj("CheckpointSound", C("SoundSource")));
        for (int t = 0; t < 2; t++)
        {
            JsonObject controls = Obj(TractorControls[t]);
            if (Physics)
            {
                controls.With(C("MobileControls", ("Driver", Tractors[t])));
            }
            objects.Add(controls);
        }
        objects.Add(Interface.Canvas());
        objects.Add(Interface.ThirdCanvas());
        return new JsonObject
        {
            ["comment"] = "Written by tools/LevelGen; edit the generator, not this file.",
            ["objects"] = objects,
        };
    }

    private JsonObject Model(string template, string name = "Model") =>
        _hasTemplate(template) ? Template(template, name) : Obj(name);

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

    private JsonObject Box(double sx, double sy, double sz, double cy = 0, bool trigger = false)
    {
        var c = C("BoxCollider", ("Size", V(sx, sy, sz)), ("Center", V(0, cy, 0)));
        if (trigger)
        {
            c["IsTrigger"] = true;
        }
        return c;
    }

    private JsonObject Static(JsonObject o, double sx, double sy, double sz, double cy)
    {
        if (Physics)
        {
            o.With(Box(sx, sy, sz, cy));
        }
        return o;
    }

    private JsonObject Volume(string name, string tag, double x, double y, double z, double sx, double sy, double sz)
    {
        JsonObject o = Obj(name).Tagged(tag).At(x, y, z);
        if (Physics)
        {
            o.With(Box(sx, sy, sz, 0, trigger: true));
        }
        return o;
    }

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
        if (Physics)
        {
            terrain.With(C("TerrainCollider", ("Terrain", "Terrain")));
        }
        return terrain;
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
            Volume("Pond", "Water", -90, -1.6, 60, 28, 2, 28).Kids(Shape("Surface", "plane", "#6fa8dc", 0, 0.9, 0, 34, 1, 34, "water")),
            Volume("StreamSouth", "Water", 110, -1.4, -130, 8, 2, 132).Kids(Shape("Surface", "plane", "#6fa8dc", 0, 0.9, 0, 12, 1, 132, "water")),
            Volume("StreamNorth", "Water", 110, -1.4, 70, 8, 2, 244).Kids(Shape("Surface", "plane", "#6fa8dc", 0, 0.9, 0, 12, 1, 244, "water")));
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
            Static(Obj("BarnWest").At(-32, 0, -22), 12, 8, 16, 4).Kids(Model("model_barn")),
            Static(Obj("BarnEast").At(-32, 0, 22), 12, 8, 16, 4).Kids(Model("model_barn")).Turn(0, 180, 0),
            Static(Obj("Silo").At(-50, 0, 0), 6, 14, 6, 7).Kids(Model("model_silo")),
            Static(Obj("Farmhouse").At(48, 0, -12), 8, 7, 10, 3.5).Kids(Model("model_barn").Scaled(0.8, 0.8, 0.7)).Turn(0, 90, 0));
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
            t.Kids(Static(tree, 0.8, 4, 0.8, 2));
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

    private static JsonObject RouteStart()
    {
        var firsts = LevelPlan.All.Select(l => $"Levels/L{l.Index}/CheckPoints/CP0");
        return Obj("P1", C("RouteStartMarker", ("FirstPoints", Paths(firsts))));
    }

    private static JsonObject Starts() =>
        Obj("Starts").Kids(LevelPlan.All.Select(l => Obj("Start" + l.Index).At(l.Start.X, 0.3, l.Start.Z).Turn(0, l.StartYaw, 0)));

    // Where a parked tractor is set: the parking volume's own spot, lined up with the road it came in on.
    private static JsonObject Parks() =>
        Obj("Parks").Kids(LevelPlan.All.Select(l =>
        {
            (double X, double Z, string Tag) last = l.Route[^1];
            (double X, double Z) before = l.Route.Length > 1 ? (l.Route[^2].X, l.Route[^2].Z) : l.Start;
            double yaw = Math.Atan2(-(last.X - before.X), -(last.Z - before.Z)) * 180 / Math.PI;
            return Obj("Park" + l.Index).At(last.X, 0.3, last.Z).Turn(0, yaw, 0);
        }));

    private static double Yaw((double X, double Z) from, (double X, double Z) to) =>
        Math.Atan2(-(to.X - from.X), -(to.Z - from.Z)) * 180 / Math.PI;

    private JsonObject Levels()
    {
        JsonObject levels = Obj("Levels");
        foreach (LevelPlan l in LevelPlan.All)
        {
            levels.Kids(Level(l));
        }
        return levels;
    }

    private JsonObject Level(LevelPlan l)
    {
        JsonObject root = Obj("L" + l.Index).Off();
        JsonObject holder = Obj("CheckPoints");
        for (int k = 0; k < l.Route.Length; k++)
        {
            (double x, double z, string look) = l.Route[k];
            // A pick-up is not a point of the route: the route ends with a checkpoint on its spot (counted like the
            // others), and the pick-up volume opens once that checkpoint is driven through (see PickUpVolume).
            string tag = l.PickUp && k == l.Route.Length - 1 ? "CheckPoints" : look;
            (double sx, double sz) = look switch
            {
                "Bus_Park" => (7.0, 9.0),
                "comleting" => (9.0, 9.0),
                _ => (9.0, 9.0),
            };
            (double X, double Z) from = k == 0 ? l.Start : (l.Route[k - 1].X, l.Route[k - 1].Z);
            JsonObject cp = Volume("CP" + k, tag, x, 1.5, z, sx, 3, sz).Turn(0, Yaw(from, (x, z)), 0);
            string model = look switch
            {
                "Bus_Park" => "model_parking",
                "EndPoint" => "model_finish",
                "comleting" => "model_parking",
                _ => "model_checkpoint",
            };
            cp.Kids(Model(_hasTemplate(model) ? model : "model_checkpoint").At(0, -1.5, 0));
            if (look != "CheckPoints")
            {
                cp.Kids(Shape("Pad", "cylinder", look == "EndPoint" ? "#e74c3c" : look == "comleting" ? "#27ae60" : "#3498db", 0, -1.45, 0, sx * 0.8, 0.05, sz * 0.8, glow: 0.4));
            }
            if (k > 0)
            {
                cp.Off();
            }
            holder.Kids(cp);
        }
        root.Kids(holder);
        (double X, double Z) before = l.Route.Length > 1 ? (l.Route[^2].X, l.Route[^2].Z) : l.Start;
        (double X, double Z, string _) last = l.Route[^1];
        double endYaw = Yaw(before, (last.X, last.Z));
        if (l.PullsCar)
        {
            root.Kids(TowCar(l));
        }
        if (l.PickUp)
        {
            root.Kids(PickUpVolume(l, endYaw));
            root.With(C("ShowWhenGone", ("Gone", $"Levels/L{l.Index}/CheckPoints/CP{l.Route.Length - 1}"), ("Show", $"Levels/L{l.Index}/PickUp")));
            // The cargo waiting beside the pick-up volume.
            JsonObject waiting = Obj("Waiting").At(last.X, 0, last.Z).Turn(0, endYaw, 0);
            for (int k = 0; k < 3; k++)
            {
                waiting.Kids(Static(Obj("Bale" + k).At(5.5, 0.6 + (k == 2 ? 1.2 : 0), -1.3 + (k == 2 ? 1.3 : k * 2.6)), 1.2, 1.2, 1.2, 0)
                    .Kids(Model("model_haybale").At(0, -0.6, 0)));
            }
            root.Kids(waiting);
        }
        if (l.Delivery)
        {
            root.Kids(DeliveryCargo(l), Ruts(l));
            JsonObject dropOff = Obj("DropOff").At(last.X, 0, last.Z).Turn(0, endYaw, 0);
            dropOff.Kids(Static(Obj("Pallet").At(5.5, 0.15, 0), 2, 0.3, 2, 0).Kids(Model("model_crate")));
            root.Kids(dropOff);
        }
        if (l.Index == 2)
        {
            FarmerLevel(root);
        }
        return root;
    }

    // The pick-up volume on the route's last spot, hidden until the checkpoint there is gone.
    private JsonObject PickUpVolume(LevelPlan l, double yaw)
    {
        (double x, double z, string _) = l.Route[^1];
        return Volume("PickUp", "Bus_Park", x, 1.5, z, 7, 3, 9).Turn(0, yaw, 0).Off();
    }

    private JsonObject TowCar(LevelPlan l)
    {
        // Right behind the tractor's start, its nose at the tractor's hitch.
        double yaw = l.StartYaw * Math.PI / 180;
        double back = 4.4;
        double x = l.Start.X + Math.Sin(yaw) * back, z = l.Start.Z + Math.Cos(yaw) * back;
        JsonObject car = Physics ? Template("tow_car", "TowCar") : Obj("TowCar");
        car.At(x, 0.3, z).Turn(0, l.StartYaw, 0).Off();
        if (Physics)
        {
            car.With(C("HitchJoint", ("Anchor", V(0, 0.7, -2.3)), ("ConeAngle", 70), ("enabled", false)),
                C("TowHitch", ("Tractors", Paths(Tractors))));
        }
        return car;
    }

    // Logs across the longest stretch of a delivery: taken slowly they are nothing, taken fast they throw the load.
    private JsonObject Ruts(LevelPlan l)
    {
        (double X, double Z) a = l.Start, b = (l.Route[0].X, l.Route[0].Z);
        double best = 0;
        (double X, double Z) prev = l.Start;
        foreach ((double x, double z, string _) in l.Route)
        {
            double len = Math.Sqrt((x - prev.X) * (x - prev.X) + (z - prev.Z) * (z - prev.Z));
            if (len > best)
            {
                best = len;
                a = prev;
                b = (x, z);
            }
            prev = (x, z);
        }
        double yaw = Yaw(a, b);
        JsonObject ruts = Obj("Ruts");
        double side = 1;
        foreach (double t in new[] { 0.45, 0.55, 0.65, 0.75 })
        {
            // Under one side's wheels only, alternating, so a fast tractor rocks from side to side.
            double yr = yaw * Math.PI / 180;
            double ox = Math.Cos(yr) * 1.7 * side, oz = -Math.Sin(yr) * 1.7 * side;
            JsonObject log = Obj("Log" + (int)(t * 100)).Tagged("Bump").At(a.X + (b.X - a.X) * t + ox, 0.02, a.Z + (b.Z - a.Z) * t + oz).Turn(0, yaw, 0);
            log.Kids(Shape("Wood", "cylinder", "#8b5a2b", 0, 0.1, 0, 0.24, 3.4, 0.24, "wood").Turn(0, 0, 90));
            ruts.Kids(Static(log, 3.4, 0.2, 0.6, 0.1));
            side = -side;
        }
        return ruts;
    }

    private JsonObject DeliveryCargo(LevelPlan l)
    {
        // On the load bed of a tractor standing on this level's start.
        double yaw = l.StartYaw * Math.PI / 180;
        double x = l.Start.X + Math.Sin(yaw) * BedZ, z = l.Start.Z + Math.Cos(yaw) * BedZ;
        JsonObject crate = Obj("Load").Tagged("droping").At(x, 0.3 + BedTop + 0.42, z).Turn(0, l.StartYaw, 0).Off();
        crate.With(C("RigidBody", ("Mass", 150), ("AngularDrag", 0.2)), C("LevelFail"));
        if (Physics)
        {
            crate.With(C("BoxCollider", ("Size", V(1.1, 0.8, 1.1)), ("Material", new JsonObject { ["Name"] = "Cargo", ["Friction"] = CargoFriction })));
        }
        crate.Kids(Model(l.Index % 4 == 1 ? "model_crate" : "model_haybale").At(0, -0.4, 0).Scaled(1.1, 0.8, 1.1));
        return crate;
    }

    private void FarmerLevel(JsonObject root)
    {
        // After parking the farmer walks from the tractor to the farmhouse door, marked by "Cylinder".
        root.Kids(
            Obj("Cylinder").At(40, 0, -22).Kids(Shape("Marker", "cylinder", "#f1c40f", 0, 1.2, 0, 1.2, 2.4, 1.2, glow: 0.8)),
            Volume("ThirdCheck", "ThirdCheck", 40, 1, -22, 2.5, 2, 2.5),
            Volume("CubeFinish", "CubeFinish", 40, 1, -22, 2.5, 2, 2.5),
            FarmerBody(),
            Obj("FarmerCamera", C("Camera", ("FieldOfView", 60), ("Depth", 5))).Off(),
            Obj("DoorCamera", C("Camera", ("FieldOfView", 50), ("Depth", 6))).At(32, 4, -12).Turn(-20, -40, 0).Off());
        root.With(C("FarmerPhase", ("Parking", "Levels/L2/CheckPoints/CP2"), ("Farmer", "Levels/L2/Farmer"), ("ThirdCanvas", "ThirdCanvas"),
            ("FarmerCamera", "Levels/L2/FarmerCamera"), ("DrivingControls",
                Paths(["Canvas/Hud/Controls", "Canvas/Hud/Speed", "Canvas/Hud/Steer", "Canvas/Hud/Tilt", "Canvas/Hud/Both"]))));
    }

    private JsonObject FarmerBody()
    {
        JsonObject farmer = Obj("Farmer").At(24, 0.2, -26).Off();
        farmer.With(C("RigidBody", ("Mass", 80), ("AngularDrag", 1)));
        if (Physics)
        {
            farmer.With(C("CapsuleCollider", ("Radius", 0.35), ("Height", 1.8), ("Center", V(0, 0.9, 0))));
        }
        farmer.With(
            C("FarmerWalk", ("JoyStick", "ThirdCanvas/Joystick"), ("Knob", "ThirdCanvas/Joystick/Knob"), ("Camera", "Levels/L2/FarmerCamera")),
            C("ThirdScript", ("arrow", "Levels/L2/Farmer/Arrow"), ("Buton1", "ThirdCanvas/Again"), ("Buton2", "ThirdCanvas/Menu"),
                ("ButonHand", "ThirdCanvas/Wave"), ("CameraOn", "Levels/L2/DoorCamera"), ("JoyStick", "ThirdCanvas/Joystick")),
            C("LevelComplete", ("CompletePanel", "Canvas/WinPanel"), ("NextBtn", "Canvas/WinPanel/Next")));
        farmer.Kids(Model("model_farmer"), Model("model_arrow", "Arrow").At(0, 2.4, 0).Scaled(0.5, 0.5, 0.5));
        return farmer;
    }

    private JsonObject Tractor(int t)
    {
        string name = Tractors[t];
        JsonObject tractor;
        if (Physics)
        {
            tractor = Template(TractorTemplates[t], name);
        }
        else
        {
            tractor = Obj(name, C("RigidBody", ("Mass", 4000)), C("VehicleDriver"), C("FollowCameraSettings"));
        }
        tractor.At(0, 0.3, 40).Tagged("Player");
        if (Physics)
        {
            // The open load bed with a low tailboard, and the volume around the load that notices a fallen crate.
            tractor.With(
                // Bare boards: loose cargo slides on them once the tractor brakes or swerves hard (the tractor's body
                // takes this friction for all its surfaces; its wheels grip through their own tyre model).
                C("BoxCollider", ("Center", V(0, BedTop - 0.1, BedZ)), ("Size", V(2.0, 0.2, 2.0)),
                    ("Material", new JsonObject { ["Name"] = "Player", ["Friction"] = CargoFriction })),
                C("BoxCollider", ("Center", V(0, BedTop + 0.06, BedZ + 1.0)), ("Size", V(2.0, 0.12, 0.08))));
        }
        string p = name + "/";
        var levelPaths = LevelPlan.All.Select(l => $"Levels/L{l.Index}");
        var cargo = LevelPlan.All.Select(l => l.Delivery ? $"Levels/L{l.Index}/Load" : l.PickUp ? $"{p}Loaded/Load{l.Index}" : $"{p}Loaded/None");
        var waiting = LevelPlan.All.Select(l => l.PickUp ? $"Levels/L{l.Index}/Waiting" : $"{p}Loaded/None");
        var shared = new (string, JsonNode?)[]
        {
            ("Level", Paths(levelPaths)),
            ("PlayerStartingPoint", Paths(LevelPlan.All.Select(l => $"Starts/Start{l.Index}"))),
            ("SetLevelTime", Arr(LevelPlan.All.Select(l => (JsonNode?)JsonValue.Create(l.Seconds)))),
            ("InstructionPanel", "Canvas/InstructionPanel"), ("InsText", "Canvas/InstructionPanel/Text"),
            ("TimerText", "Canvas/Hud/Timer/Text"), ("CheckText", "Canvas/Hud/Points/Text"),
            ("LevelCompletePanel", "Canvas/WinPanel"), ("NextBtn", "Canvas/WinPanel/Next"),
            ("Arrow", p + "Arrow"), ("DriveCamera", TractorCameras[t]), ("Camera1", p + "Camera1"), ("Camera2", p + "Camera2"),
            ("Source", "CheckpointSound"), ("CpSound", "chime"),
        };
        JsonObject towing = C("GamePlay", ("enabled", false));
        JsonObject carrying = C("GamePlay1", ("enabled", false));
        foreach ((string f, JsonNode? v) in shared)
        {
            towing[f] = v?.DeepClone();
            carrying[f] = v?.DeepClone();
        }
        towing["GameOverPanel"] = "Canvas/LosePanel";
        towing["JoinCars"] = Paths(LevelPlan.All.Where(l => l.PullsCar).Select(l => $"Levels/L{l.Index}/TowCar"));
        towing["join1"] = p + "Flag";
        towing["join2"] = p + "TowBar";
        towing["CameraView"] = p + "CameraView";
        towing["TruckSetPos"] = Paths(LevelPlan.All.Select(l => $"Parks/Park{l.Index}"));
        towing["ster"] = "Canvas/Hud/Steer";
        towing["tillt"] = "Canvas/Hud/Tilt";
        carrying["LevelFailPanel"] = "Canvas/LosePanel";
        carrying["Cargo"] = Paths(cargo);
        carrying["CargoLevel"] = Paths(waiting);
        carrying["ParkCamera"] = p + "ParkCamera";
        carrying["SliderGame"] = "Canvas/Hud/Delivery";
        // The engine note, loud enough to hear over the wind and pitched by the road speed.
        tractor.With(C("SoundSource", ("Clip", "engine"), ("Loop", true), ("PlayWhenEnabled", true), ("Volume", 0.35)),
            C("EngineSound", ("Driver", name), ("Source", name)));
        tractor.With(C("LevelControllerChoice", ("Controller", Paths(LevelPlan.All.Select(l => l.Controller)))), towing, carrying);

        var loaded = Obj("Loaded").At(0, BedTop, BedZ);
        loaded.Kids(Obj("None").Off());
        foreach (LevelPlan l in LevelPlan.All.Where(l => l.PickUp))
        {
            JsonObject load = Obj("Load" + l.Index).Off();
            for (int k = 0; k < 3; k++)
            {
                load.Kids(Model("model_haybale", "Bale" + k).At(k == 2 ? 0 : -0.5 + k, k == 2 ? 0.95 : 0.35, 0).Scaled(0.9, 0.6, 0.9));
            }
            loaded.Kids(load);
        }
        JsonObject dropZone = Obj("DropZone").At(0, BedTop + 0.7, BedZ);
        if (Physics)
        {
            dropZone.With(Box(2.6, 1.3, 2.6, 0, trigger: true));
        }
        dropZone.With(C("drop", ("nextcarefull", "Canvas/Hud/Careful"), ("alllevels", "Canvas/Hud/Controls"), ("failpanel", "Canvas/DropPanel")),
            // Only where a load rides on the bed: elsewhere the ground ("droping") leaving it after a roll-over is no drop.
            C("LevelOnly", ("Levels", Arr(LevelPlan.All.Where(l => l.Delivery).Select(l => (JsonNode?)JsonValue.Create(l.Index))))));
        JsonObject flag = Obj("Flag", C("AnimationPlayer", ("enabled", false), ("Keys", new JsonArray
        {
            new JsonObject { ["Time"] = 0, ["Position"] = V(0.7, 1.6, 1.2) },
            new JsonObject { ["Time"] = 1.2, ["Position"] = V(0.7, 3.2, 1.2) },
        }))).At(0.7, 1.6, 1.2).Off();
        flag.Kids(Obj("Banner", C("AnimationPlayer", ("enabled", false), ("Loop", true), ("Keys", new JsonArray
        {
            new JsonObject { ["Time"] = 0, ["Rotation"] = V(0, -20, 0) },
            new JsonObject { ["Time"] = 0.5, ["Rotation"] = V(0, 20, 0) },
            new JsonObject { ["Time"] = 1, ["Rotation"] = V(0, -20, 0) },
        }))).At(0, 0.6, 0).Kids(Shape("Cloth", "box", "#c0392b", 0.45, 0, 0, 0.9, 0.5, 0.04)));
        flag.Kids(Shape("Pole", "cylinder", "#dddddd", 0, 0, 0, 0.06, 1.3, 0.06));
        tractor.Kids(
            loaded,
            dropZone,
            flag,
            Obj("TowBar").Off().At(0, 0.7, 2.1).Kids(Shape("Bar", "box", "#444444", 0, 0, 1.1, 0.12, 0.12, 2.2)),
            Model("model_arrow", "Arrow").At(0, 3.6, 0).Scaled(1.6, 1.6, 1.6),
            Obj("Camera1", C("Camera", ("FieldOfView", 70), ("Depth", 2))).Off().At(0, 2.9, 0.2),
            Obj("Camera2", C("Camera", ("FieldOfView", 60), ("Depth", 2))).Off().At(0, 22, 12).Turn(-62, 0, 0),
            Obj("CameraView", C("Camera", ("FieldOfView", 55), ("Depth", 3))).Off().At(9, 5, -7).Turn(-18, 128, 0),
            Obj("ParkCamera", C("Camera", ("FieldOfView", 55), ("Depth", 4))).Off().At(6, 5, 7).Turn(-28, 40, 0));
        return tractor;
    }

    private JsonObject FollowCamera(int t)
    {
        JsonObject cam = Obj(TractorCameras[t], C("Camera", ("FieldOfView", 60), ("Far", 700), ("Depth", 1))).At(0, 6, 50);
        if (Physics)
        {
            cam.With(C("FollowCamera", ("Target", Tractors[t])));
        }
        return cam;
    }
}
