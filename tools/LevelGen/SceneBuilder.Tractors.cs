using System.Text.Json.Nodes;
using static LevelGen.J;

namespace LevelGen;

// The two tractors with their per-level lists, and their follow cameras.
internal sealed partial class SceneBuilder
{
    private JsonObject Tractor(int t)
    {
        string name = Tractors[t];
        JsonObject tractor = Template(TractorTemplates[t], name).At(0, 0.3, 40).Tagged("Player");
        // The open load bed with a low tailboard, and the volume around the load that notices a fallen crate.
        tractor.With(
            // Bare boards: loose cargo slides on them once the tractor brakes or swerves hard (the tractor's body
            // takes this friction for all its surfaces; its wheels grip through their own tyre model).
            C("BoxCollider", ("Center", V(0, BedTop - 0.1, BedZ)), ("Size", V(2.0, 0.2, 2.0)),
                ("Material", new JsonObject { ["Name"] = "Player", ["Friction"] = CargoFriction })),
            C("BoxCollider", ("Center", V(0, BedTop + 0.06, BedZ + 1.0)), ("Size", V(2.0, 0.12, 0.08))));
        string p = name + "/";
        var levelPaths = _levels.Select(l => $"Levels/L{l.Index}");
        var cargo = _levels.Select(l => l.Delivery ? $"Levels/L{l.Index}/Load" : l.PickUp ? $"{p}Loaded/Load{l.Index}" : $"{p}Loaded/None");
        var waiting = _levels.Select(l => l.PickUp ? $"Levels/L{l.Index}/Waiting" : $"{p}Loaded/None");
        var shared = new (string, JsonNode?)[]
        {
            ("Level", Paths(levelPaths)),
            ("PlayerStartingPoint", Paths(_levels.Select(l => $"Starts/Start{l.Index}"))),
            ("SetLevelTime", Arr(_levels.Select(l => (JsonNode?)JsonValue.Create(l.Seconds)))),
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
        towing["JoinCars"] = Paths(_levels.Where(l => l.PullsCar).Select(l => $"Levels/L{l.Index}/TowCar"));
        towing["join1"] = p + "Flag";
        towing["join2"] = p + "TowBar";
        towing["CameraView"] = p + "CameraView";
        towing["TruckSetPos"] = Paths(_levels.Select(l => $"Parks/Park{l.Index}"));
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
        tractor.With(C("LevelControllerChoice", ("Controller", Paths(_levels.Select(l => l.Controller)))), towing, carrying);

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
        JsonObject dropZone = Obj("DropZone").At(0, BedTop + 0.7, BedZ);
        dropZone.With(Box(2.6, 1.3, 2.6, 0, trigger: true),
            C("drop", ("nextcarefull", "Canvas/Hud/Careful"), ("alllevels", "Canvas/Hud/Controls"), ("failpanel", "Canvas/DropPanel")));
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

    private static JsonObject FollowCamera(int t)
    {
        return Obj(TractorCameras[t], C("Camera", ("FieldOfView", 60), ("Far", 700), ("Depth", 1)), C("FollowCamera", ("Target", Tractors[t])))
            .At(0, 6, 50);
    }
}
