using System.Text.Json.Nodes;
using static LevelGen.J;

namespace LevelGen;

// The look-around slider: held and slid it swings the chase camera round the tractor; let go it walks back to the
// middle. A hint points at it until it is first taken hold of.
internal static partial class Interface
{
    private static JsonObject LookSlider()
    {
        static JsonObject Op(string target, string operation) => new() { ["target"] = target, ["operation"] = operation };
        JsonObject look = Obj("Look", Rect(0, 0, 260, 54, 0, 0, 20, 216), Panel("#00000088", 0.4));
        look.Kids(
            Obj("Label", Rect(0, 0, 260, 20, 0, 0, 0, 2), Label("LOOK AROUND", 16, Gold)),
            Obj("Slider", Rect(0, 0, 236, 22, 0, 0, 12, 26),
                C("Slider", ("Minimum", -90), ("Maximum", 90), ("WholeNumbers", true), ("FillColor", "#4f8fbf"),
                    ("OnPointerDown", Arr([Op("Canvas/Hud/Look/Slider", "Down"), Op("Canvas/Hud/Look/Slider", "ButtonDown")])),
                    ("OnPointerUp", Arr([Op("Canvas/Hud/Look/Slider", "DecIncSlider")]))),
                C("TractorUpDown", ("SliderGame", "Canvas/Hud/Look/Slider")),
                C("HandOnOf", ("ButtonHand", "Canvas/Hud/Look/Hand"), ("Button1Hand", "Canvas/Hud/Look/Back")),
                C("LookAround", ("Source", "Canvas/Hud/Look/Slider"), ("Cameras", Paths(["RedCamera", "GreenCamera"])))),
            Obj("Hand", Rect(0, 0, 300, 26, 0, 0, 270, 24), Label("< HOLD AND SLIDE", 20, Gold)),
            Obj("Back", Rect(0, 0, 300, 26, 0, 0, 270, 24), Label("LET GO: IT SPRINGS BACK", 16, Cream, "regular")).Off());
        return look;
    }
}
