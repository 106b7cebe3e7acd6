/*
 * Builds the JSON text of a small driving scene, which a test host then loads as a running level.
 * One loop over the levels writes the per-level objects, and the lists after it name those same
 * objects by path, so a name and its path must be changed together. The controller on the tractor
 * then gets the fields that both controllers share, plus one of two sets of its own. The text is
 * not parsed here, so a malformed argument shows up at load time.
 */
using System.Text;

namespace Furrow.Game.Tests.Level;

/// <summary>
/// Small level scenes as JSON text: a tractor carrying one controller, a handful of level roots each with a route
/// holder "CheckPoints", start and parked placements, the panels and labels the controllers write to.
/// </summary>
public static class LevelFixture
{
    /// <param name="controller">"GamePlay" or "GamePlay1".</param>
    /// <param name="levels">How many level roots (and entries in every per-level list).</param>
    /// <param name="route">Tags of the route holder's children; the first is active, the rest inactive.</param>
    /// <param name="time">The countdown length of every level.</param>
    /// <param name="extra">More top-level objects (JSON objects, comma separated).</param>
    /// <param name="tractorExtra">More fields of the controller (JSON members, comma separated).</param>
    public static string Scene(string controller, int levels = 14, string[]? route = null, int time = 60, string extra = "", string tractorExtra = "")
    {
        // Null stands for the default three-point route, while an empty array stays empty and
        // gives a route holder without children.
        route ??= ["CheckPoints", "CheckPoints", "CheckPoints"];
        var levelRoots = new StringBuilder();
        var starts = new StringBuilder();
        var parks = new StringBuilder();
        var cargo = new StringBuilder();
        var cargoLevel = new StringBuilder();
        for (int l = 0; l < levels; l++)
        {
            string sep = l == 0 ? "" : ",";
            var cps = new StringBuilder();
            for (int c = 0; c < route.Length; c++)
            {
                // Points lie 10 apart along negative z, at -10, -20 and -30 for the default route,
                // short of P1 at -50. The raw string has two dollar signs, so doubled braces are
                // holes and single braces are JSON.
                cps.Append(c == 0 ? "" : ",").Append($$"""{"name":"CP{{c}}","tag":"{{route[c]}}","active":{{(c == 0 ? "true" : "false")}},"position":[0,0,{{-10 * (c + 1)}}]}""");
            }
            levelRoots.Append(sep).Append($$"""
                {"name":"L{{l}}","active":false,"children":[
                  {"name":"CheckPoints","children":[{{cps}}]},
                  {"name":"Car","active":false},
                  {"name":"Waiting"}
                ]}
                """);
            // Start and parking placements differ from level to level, so a wrong index is
            // visible: level 2 starts at (2,1,4) turned by 20 and parks at (102,0,5).
            starts.Append(sep).Append($$"""{"name":"S{{l}}","position":[{{l}},1,{{2 * l}}],"rotation":[0,{{10 * l}},0]}""");
            parks.Append(sep).Append($$"""{"name":"T{{l}}","position":[{{100 + l}},0,5],"rotation":[0,180,0]}""");
            cargo.Append(sep).Append($$"""{"name":"C{{l}}","active":false}""");
        }
        string lists = string.Join(",", Enumerable.Range(0, levels).Select(l => $"\"Levels/L{l}\""));
        string startList = string.Join(",", Enumerable.Range(0, levels).Select(l => $"\"Starts/S{l}\""));
        string parkList = string.Join(",", Enumerable.Range(0, levels).Select(l => $"\"Parks/T{l}\""));
        string times = string.Join(",", Enumerable.Repeat(time, levels));
        // With 14 levels the seven entries are the cars of levels 1, 3, 5 and so on up to 13. With
        // fewer levels the index is held at the last one, so 4 levels give 1, 3, 3, 3, 3, 3, 3 and
        // the paths still resolve.
        string cars = string.Join(",", Enumerable.Range(0, 7).Select(k => $"\"Levels/L{Math.Min(2 * k + 1, levels - 1)}/Car\""));
        string cargoList = string.Join(",", Enumerable.Range(0, levels).Select(l => $"\"Tractor/Load/C{l}\""));
        string waitingList = string.Join(",", Enumerable.Range(0, levels).Select(l => $"\"Levels/L{l}/Waiting\""));
        // Any name other than "GamePlay" takes the second set. The two sets use different field
        // names for the same loss panel, UI/Lose, so a test can wait on one path for both
        // controllers.
        string own = controller == "GamePlay"
            ? $$"""
              "GameOverPanel":"UI/Lose","JoinCars":[{{cars}}],"join1":"join1","join2":"join2","CameraView":"CamView",
              "TruckSetPos":[{{parkList}}],"ster":"Ster","tillt":"Tilt"
              """
            : $$"""
              "LevelFailPanel":"UI/Lose","Cargo":[{{cargoList}}],"CargoLevel":[{{waitingList}}],"ParkCamera":"ParkCam","SliderGame":"UI/Slider"
              """;
        // Extra objects get a trailing comma here and extra controller fields a leading one, so
        // callers pass both without outer commas. The RigidBody must stay before the controller,
        // because tests take the controller as the tractor's component at index 1. The timer
        // starts as "--", which shows a test that the countdown has not written yet, and the
        // slider's maximum of 10 is the value at which a delivery completes.
        return $$"""
            {"objects":[
              {"name":"P1","position":[0,0,-50]},
              {"name":"Arrow"},
              {"name":"DriveCam"},{"name":"Cam1","active":false},{"name":"Cam2","active":false},
              {"name":"CamView","active":false},{"name":"ParkCam","active":false},
              {"name":"Ster"},{"name":"Tilt","active":false},
              {"name":"join1","components":[{"type":"AnimationPlayer","enabled":false}],
               "children":[{"name":"Hand","components":[{"type":"AnimationPlayer","enabled":false}]}]},
              {"name":"join2","active":false},
              {"name":"UI","children":[
                {"name":"Instruction","active":false,"children":[{"name":"Text","components":[{"type":"TextLabel","Text":"scene text"}]}]},
                {"name":"Timer","components":[{"type":"TextLabel","Text":"--"}]},
                {"name":"Check","components":[{"type":"TextLabel","Text":""}]},
                {"name":"Win","active":false,"children":[{"name":"Next"}]},
                {"name":"Lose","active":false},
                {"name":"Slider","components":[{"type":"Slider","Maximum":10}]}
              ]},
              {"name":"Starts","children":[{{starts}}]},
              {"name":"Parks","children":[{{parks}}]},
              {"name":"Levels","children":[{{levelRoots}}]},
              {{(extra.Length > 0 ? extra + "," : "")}}
              {"name":"Tractor","children":[{"name":"Load","children":[{{cargo}}]}],"components":[
                {"type":"RigidBody"},
                {"type":"{{controller}}",
                 "Level":[{{lists}}],"PlayerStartingPoint":[{{startList}}],"SetLevelTime":[{{times}}],
                 "InstructionPanel":"UI/Instruction","InsText":"UI/Instruction/Text","TimerText":"UI/Timer","CheckText":"UI/Check",
                 "LevelCompletePanel":"UI/Win","NextBtn":"UI/Win/Next","Arrow":"Arrow",
                 "DriveCamera":"DriveCam","Camera1":"Cam1","Camera2":"Cam2",
                 {{own}}{{(tractorExtra.Length > 0 ? "," + tractorExtra : "")}}}
              ]}
            ]}
            """;
    }
}
