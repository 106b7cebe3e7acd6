/*
 * Builds the per-level part of the gameplay scene from the level plans, as JSON objects. Level
 * assembles one level under "Levels" from its route and then adds a tow car, pick-up, delivery or
 * farmer part as the plan asks. Starts, Parks and RouteStart make lists beside it that hold an
 * entry per level, in level order. Objects refer to one another by path strings such as
 * "Levels/L3/CheckPoints/CP0", so renaming an object means changing the paths that spell its name.
 * Headings share one convention: yaw 0 faces -Z and +X is -90 degrees.
 */
using System.Text.Json.Nodes;
using static LevelGen.J;

namespace LevelGen;

// The fourteen levels: route volumes, starts, parking spots, tow cars, cargo and the farmer's walk.
internal sealed partial class SceneBuilder
{
    private JsonObject RouteStart()
    {
        // The path repeats the names given in Level and Levels. LevelPlan.Load accepts levels only
        // in order from 0, so an entry's position in this list is also its level index.
        var firsts = _levels.Select(l => $"Levels/L{l.Index}/CheckPoints/CP0");
        return Obj("P1", C("RouteStartMarker", ("FirstPoints", Paths(firsts))));
    }

    /// <summary>
    /// The start stands at 0.3, the height TowCar and DeliveryCargo also count from, so a change
    /// here has to be made there too.
    /// </summary>
    private JsonObject Starts() =>
        Obj("Starts").Kids(_levels.Select(l => Obj("Start" + l.Index).At(l.Start.X, 0.3, l.Start.Z).Turn(0, l.StartYaw, 0)));

    // Where a parked tractor is set: the parking volume's own spot, lined up with the road it came in on.
    private JsonObject Parks() =>
        Obj("Parks").Kids(_levels.Select(l =>
        {
            // Load rejects an empty route, so a last point exists; with a single point the road in
            // runs from the start instead. For points (0, -40) and (30, -40) the tractor parks at
            // the second with yaw -90.
            RoutePoint last = l.Route[^1];
            (double X, double Z) before = l.Route.Length > 1 ? (l.Route[^2].X, l.Route[^2].Z) : l.Start;
            double yaw = Math.Atan2(-(last.X - before.X), -(last.Z - before.Z)) * 180 / Math.PI;
            return Obj("Park" + l.Index).At(last.X, 0.3, last.Z).Turn(0, yaw, 0);
        }));

    /// <summary>
    /// Both differences are negated because yaw 0 looks along -Z: going from (0, 0) to (0, -10)
    /// gives 0, to (-10, 0) gives 90.
    /// </summary>
    private static double Yaw((double X, double Z) from, (double X, double Z) to) =>
        Math.Atan2(-(to.X - from.X), -(to.Z - from.Z)) * 180 / Math.PI;

    private JsonObject Levels()
    {
        JsonObject levels = Obj("Levels");
        foreach (LevelPlan l in _levels)
        {
            levels.Kids(Level(l));
        }
        return levels;
    }

    /// <summary>
    /// The root is built switched off, and within it only CP0 starts on. The order of the route
    /// fixes the CP numbers that the pick-up and farmer paths rely on.
    /// </summary>
    private JsonObject Level(LevelPlan l)
    {
        JsonObject root = Obj("L" + l.Index).Off();
        JsonObject holder = Obj("CheckPoints");
        for (int k = 0; k < l.Route.Length; k++)
        {
            (double x, double z, string look, double sx, double sz) = l.Route[k];
            // A pick-up is not a point of the route (it counts no point): the route ends with a checkpoint on its
            // spot, counted like the others, and the pick-up volume opens once that checkpoint is driven through.
            string tag = l.PickUp && k == l.Route.Length - 1 ? "CheckPoints" : look;
            (double X, double Z) from = k == 0 ? l.Start : (l.Route[k - 1].X, l.Route[k - 1].Z);
            // The volume is 3 high with its centre at 1.5, so it stands on the ground; its
            // children take negative heights to get back down there. It is turned to face along
            // the leg that leads to it.
            JsonObject cp = Volume("CP" + k, tag, x, 1.5, z, sx, 3, sz).Turn(0, Yaw(from, (x, z)), 0);
            cp.Kids(Model("model_checkpoint").At(0, -1.5, 0));
            if (look == "CheckPoints")
            {
                // The next checkpoint glows on the ground.
                cp.Kids(Template("Glow", "Glow").At(0, -1.42, 0));
            }
            // This tests the tag from the data, not the one put on the volume, so the last point
            // of a pick-up level can still show its pad while counting as a checkpoint. Tags are
            // compared exactly as spelt here; an unlisted one gets the blue pad.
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
        RoutePoint last = l.Route[^1];
        double endYaw = Yaw(before, (last.X, last.Z));
        if (l.PullsCar)
        {
            root.Kids(TowCar(l));
        }
        if (l.PickUp)
        {
            // Starts off and shares the last checkpoint's spot; ShowWhenGone ties the two together
            // by path, so it needs the checkpoint's number, Route.Length - 1.
            root.Kids(Volume("PickUp", "Bus_Park", last.X, 1.5, last.Z, last.SizeX, 3, last.SizeZ).Turn(0, endYaw, 0).Off());
            root.With(C("ShowWhenGone", ("Gone", $"Levels/L{l.Index}/CheckPoints/CP{l.Route.Length - 1}"), ("Show", $"Levels/L{l.Index}/PickUp")));
            // The cargo waiting beside the pick-up volume.
            JsonObject waiting = Obj("Waiting").At(last.X, 0, last.Z).Turn(0, endYaw, 0);
            for (int k = 0; k < 3; k++)
            {
                // Bales 0 and 1 have their centres 0.6 up at z -1.3 and 1.3, bale 2 at 1.8 up and
                // z 0. At 5.5 to the side they clear a volume of the default width 9, which
                // reaches 4.5.
                waiting.Kids(Static(Obj("Bale" + k).At(5.5, 0.6 + (k == 2 ? 1.2 : 0), -1.3 + (k == 2 ? 1.3 : k * 2.6)), 1.2, 1.2, 1.2, 0)
                    .Kids(Model("model_haybale").At(0, -0.6, 0)));
            }
            root.Kids(waiting);
        }
        if (l.Delivery)
        {
            root.Kids(DeliveryCargo(l), Ruts(l));
            JsonObject dropOff = Obj("DropOff").At(last.X, 0, last.Z).Turn(0, endYaw, 0);
            // Its centre is at half its 0.3 height, so it lies on the ground, with its near edge
            // at 4.5, just where a volume of default width ends.
            dropOff.Kids(Static(Obj("Pallet").At(5.5, 0.15, 0), 2, 0.3, 2, 0).Kids(Model("model_crate")));
            root.Kids(dropOff);
        }
        if (l.Farmer)
        {
            // The walk begins from the last checkpoint, so its number is passed on as the parking
            // place.
            FarmerLevel(root, $"Levels/L{l.Index}", l.Route.Length - 1);
        }
        return root;
    }

    private JsonObject TowCar(LevelPlan l)
    {
        // Right behind the tractor's start, its nose at the tractor's hitch.
        double yaw = l.StartYaw * Math.PI / 180;
        double back = 4.4;
        // Facing is (-sin, -cos), so adding sin and cos moves backwards: a start at (0, 0) with
        // yaw 0 puts the car at z 4.4.
        double x = l.Start.X + Math.Sin(yaw) * back, z = l.Start.Z + Math.Cos(yaw) * back;
        return Template("tow_car", "TowCar").At(x, 0.3, z).Turn(0, l.StartYaw, 0).Off().With(
            C("HitchJoint", ("Anchor", V(0, 0.7, -2.3)), ("ConeAngle", 70), ("enabled", false)),
            C("TowHitch", ("Tractors", Paths(Tractors))));
    }

    // Logs across the longest stretch of a delivery: taken slowly they are nothing, taken fast they throw the load.
    private JsonObject Ruts(LevelPlan l)
    {
        (double X, double Z) a = l.Start, b = (l.Route[0].X, l.Route[0].Z);
        double best = 0;
        (double X, double Z) prev = l.Start;
        // Finds the longest leg, counting the one from the start. With the start at (0, 0) and
        // points (0, -20), (0, -80), (30, -80) the legs are 20, 60 and 30, so the second is taken;
        // on a tie the earlier leg stays.
        foreach ((double x, double z, string _, double _, double _) in l.Route)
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
            // A step of 1.7 at right angles to the leg, half the log's 3.4 length, so a log
            // reaches from the middle of the road outwards. On a leg from (0, -20) to (0, -80) the
            // first lies at (1.7, -47), the second at (-1.7, -53).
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
        // On the load bed of a tractor standing on this level's start; air drag for a bale of its size.
        double yaw = l.StartYaw * Math.PI / 180;
        double x = l.Start.X + Math.Sin(yaw) * BedZ, z = l.Start.Z + Math.Cos(yaw) * BedZ;
        // The 0.42 is half the box's 0.8 height plus 0.02, which starts the load just above the
        // bed rather than inside it.
        JsonObject crate = Obj("Load").Tagged("droping").At(x, 0.3 + BedTop + 0.42, z).Turn(0, l.StartYaw, 0).Off();
        crate.With(C("RigidBody", ("Mass", 150), ("AngularDrag", 0.45), ("DragArea", 0.9)), C("LevelFail"),
            C("BoxCollider", ("Size", V(1.1, 0.8, 1.1)), ("Material", new JsonObject { ["Name"] = "Cargo", ["Friction"] = CargoFriction })));
        // Lowered by half the box height to bring the model's origin to the underside of the
        // collider; a plan without a model gets a hay bale.
        crate.Kids(Model(l.CargoModel ?? "model_haybale").At(0, -0.4, 0).Scaled(1.1, 0.8, 1.1));
        return crate;
    }

    /// <summary>
    /// The door, farmer and camera positions are fixed and do not follow the route, so a farmer
    /// level has to end near them.
    /// </summary>
    private void FarmerLevel(JsonObject root, string level, int parking)
    {
        // After parking the farmer walks from the tractor to the farmhouse door, marked by "Cylinder".
        root.Kids(
            Obj("Cylinder").At(40, 0, -22).Kids(Shape("Marker", "cylinder", "#f1c40f", 0, 1.2, 0, 1.2, 2.4, 1.2, glow: 0.8)),
            Volume("ThirdCheck", "ThirdCheck", 40, 1, -22, 2.5, 2, 2.5),
            Volume("CubeFinish", "CubeFinish", 40, 1, -22, 2.5, 2, 2.5),
            FarmerBody(level),
            Obj("FarmerCamera", C("Camera", ("FieldOfView", 60), ("Depth", 5))).Off(),
            Obj("DoorCamera", C("Camera", ("FieldOfView", 50), ("Depth", 6))).At(32, 4, -12).Turn(-20, -40, 0).Off());
        root.With(C("FarmerPhase", ("Parking", $"{level}/CheckPoints/CP{parking}"), ("Farmer", level + "/Farmer"), ("ThirdCanvas", "ThirdCanvas"),
            ("FarmerCamera", level + "/FarmerCamera"), ("DrivingControls",
                Paths(["Canvas/Hud/Controls", "Canvas/Hud/Speed", "Canvas/Hud/Steer", "Canvas/Hud/Tilt", "Canvas/Hud/Both"]))));
    }

    private JsonObject FarmerBody(string level)
    {
        JsonObject farmer = Obj("Farmer").At(24, 0.2, -26).Off();
        // The capsule's centre is at half its 1.8 height, which puts the farmer's origin at the
        // feet. LastLevel is an index, not a count: 13 for fourteen levels.
        farmer.With(C("RigidBody", ("Mass", 80), ("AngularDrag", 1.25), ("DragArea", 0.7)),
            C("CapsuleCollider", ("Radius", 0.35), ("Height", 1.8), ("Center", V(0, 0.9, 0))),
            C("FarmerWalk", ("JoyStick", "ThirdCanvas/Joystick"), ("Knob", "ThirdCanvas/Joystick/Knob"), ("Camera", level + "/FarmerCamera")),
            C("ThirdScript", ("arrow", level + "/Farmer/Arrow"), ("Buton1", "ThirdCanvas/Again"), ("Buton2", "ThirdCanvas/Menu"),
                ("ButonHand", "ThirdCanvas/Wave"), ("CameraOn", level + "/DoorCamera"), ("JoyStick", "ThirdCanvas/Joystick")),
            C("LevelComplete", ("CompletePanel", "Canvas/WinPanel"), ("NextBtn", "Canvas/WinPanel/Next"), ("LastLevel", _levels.Length - 1)));
        farmer.Kids(Model("model_farmer"), Model("model_arrow", "Arrow").At(0, 2.4, 0).Scaled(0.5, 0.5, 0.5));
        return farmer;
    }
}
