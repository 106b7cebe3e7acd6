/*
 * Builds the level's interface as a tree of JSON objects, each with a name, components and
 * children. Canvas and ThirdCanvas are the entry points; the other methods make one panel each or
 * are small helpers for rectangles, labels, buttons and flags. Behaviour is wired by text: a
 * button lists target objects and operation names, and some components hold paths such as
 * "Canvas/Hud/Speed/Text". Renaming or moving an object therefore means changing the strings that
 * refer to it, here and in code that looks it up. Panels marked Off start hidden.
 */
using System.Text.Json.Nodes;
using static LevelGen.J;

namespace LevelGen;

/// <summary>The level's widgets: heads-up display, instruction, win, loss, drop and pause panels, the on-foot controls.</summary>
internal static class Interface
{
    private const string Green = "#2f6b34";
    private const string Cream = "#fdf6e3";
    private const string Gold = "#f4d35e";

    /// <summary>
    /// Both anchors get the same point, so the widget keeps its size whatever the parent's size.
    /// Anchor and pivot run from 0 to 1 with y growing downwards, and the offset then shifts the
    /// pivot. The pause button, with anchor and pivot (1, 0) and offset (-20, 66), has its right
    /// edge 20 in from the right and its top 66 down.
    /// </summary>
    private static JsonObject Rect(double ax, double ay, double w, double h, double px = 0.5, double py = 0.5, double ox = 0, double oy = 0) =>
        C("UiRect", ("AnchorMin", V2(ax, ay)), ("AnchorMax", V2(ax, ay)), ("Pivot", V2(px, py)), ("Size", V2(w, h)), ("Offset", V2(ox, oy)));

    /// <summary>
    /// The anchors sit at opposite corners and the size adds nothing to them, so the widget
    /// stretches over its whole parent.
    /// </summary>
    private static JsonObject Fill() => C("UiRect", ("AnchorMin", V2(0, 0)), ("AnchorMax", V2(1, 1)), ("Size", V2(0, 0)));

    private static JsonObject Label(string text, double size, string colour = Cream, string font = "bold") =>
        C("TextLabel", ("Text", text), ("Size", size), ("Color", colour), ("Font", font), ("Shadow", true));

    private static JsonObject Panel(string colour, double roundness = 0.2) => C("Panel", ("Color", colour), ("Roundness", roundness));

    /// <summary>
    /// The operations are stored in the order given, so a button with two of them lists the first
    /// argument first.
    /// </summary>
    private static JsonObject Press(params (string Target, string Operation)[] ops) =>
        C("Button", ("OnPress", Arr(ops.Select(o => (JsonNode?)new JsonObject { ["target"] = o.Target, ["operation"] = o.Operation }))));

    private static JsonObject Btn(string name, string text, JsonObject rect, string colour, params (string, string)[] ops) =>
        Obj(name, rect, Panel(colour, 0.35), Press(ops)).Kids(Obj("Text", Fill(), Label(text, 26)));

    public static JsonObject Canvas()
    {
        JsonObject canvas = Obj("Canvas", C("Canvas"));
        canvas.Kids(Hud(), Instruction(), Win(), Lose(), DropPanel(), Pause(),
            Obj("LoadingAd", Fill(), Panel("#000000cc", 0)).Off().Kids(Obj("Text", Fill(), Label("LOADING...", 48))));
        return canvas;
    }

    /// <summary>The top-right banner (320 x 50) stays on screen in the level; the corner buttons sit below it.</summary>
    private const double BelowBanner = 66;

    /// <summary>
    /// Steer, Tilt and Both share one rectangle, and Steer alone starts visible; showing two
    /// together would stack them. The left column leaves gaps between its boxes: points 14 to 70,
    /// steering 84 to 136, speed 150 to 206. The delivery bar starts at 88, ten under the timer's
    /// end at 78, and gets its level list from LevelPlan, so a new delivery level needs no change
    /// here.
    /// </summary>
    private static JsonObject Hud()
    {
        JsonObject hud = Obj("Hud", Fill());
        hud.Kids(
            Obj("Timer", Rect(0.5, 0, 180, 64, 0.5, 0, 0, 14), Panel("#00000088", 0.4)).Kids(Obj("Text", Fill(), Label("--", 40, Gold))),
            Obj("Points", Rect(0, 0, 170, 56, 0, 0, 20, 14), Panel("#00000088", 0.4)).Kids(Obj("Text", Fill(), Label("0 / 0", 32))),
            Obj("Speed", Rect(0, 0, 170, 56, 0, 0, 20, 150), Panel("#00000088", 0.4), C("SpeedText", ("Label", "Canvas/Hud/Speed/Text"), ("Cars", Paths(["TractorRed", "TractorGreen"]))))
                .Kids(Obj("Text", Fill(), Label("0 km/h", 28))),
            Obj("Delivery", Rect(0.5, 0, 360, 22, 0.5, 0, 0, 88), C("Slider", ("Maximum", 10), ("Interactable", false), ("ShowHandle", false)),
                C("LevelOnly", ("Levels", Arr(LevelPlan.All.Where(l => l.Delivery).Select(l => (JsonNode?)JsonValue.Create(l.Index)))))),
            Obj("Careful", Rect(0.5, 0.4, 800, 80)).Off().Kids(Obj("Text", Fill(), Label("BE CAREFUL WITH THE CARGO!", 46, "#ff5a4e"))),
            Obj("Controls", Fill()).Kids(
                Btn("Pause", "II", Rect(1, 0, 64, 64, 1, 0, -20, BelowBanner), Green, ("PauseMenu", "PGame")),
                Btn("CameraButton", "CAM", Rect(1, 0, 96, 64, 1, 0, -96, BelowBanner), Green, ("Relay", "CameraChange"))),
            Btn("Steer", "WHEEL", Rect(0, 0, 120, 52, 0, 0, 20, 84), "#3d5a80", ("PauseMenu", "Steer")),
            Btn("Tilt", "TILT", Rect(0, 0, 120, 52, 0, 0, 20, 84), "#3d5a80", ("PauseMenu", "Tilt")).Off(),
            Btn("Both", "BUTTONS", Rect(0, 0, 120, 52, 0, 0, 20, 84), "#3d5a80", ("PauseMenu", "BothWay")).Off());
        return hud;
    }

    /// <summary>
    /// Returns the outer, screen-filling object, not the box. Widgets that callers add are
    /// therefore siblings of Box and are placed from the centre of the screen. To stay inside the
    /// 620 x 400 box they must keep within 310 sideways and 200 up or down.
    /// </summary>
    private static JsonObject Dialog(string name, string title, string titleColour) =>
        Obj(name, Fill(), Panel("#00000099", 0)).Kids(
            Obj("Box", Rect(0.5, 0.5, 620, 400), Panel(Green, 0.12)).Kids(
                Obj("Title", Rect(0.5, 0, 600, 80, 0.5, 0, 0, 20), Label(title, 54, titleColour))));

    /// <summary>
    /// Unlike the other dialogs this one is not switched off, so it is showing when the level
    /// starts. Its text is empty here and has to be filled in at run time.
    /// </summary>
    private static JsonObject Instruction()
    {
        JsonObject p = Dialog("InstructionPanel", "MISSION", Gold);
        p.Kids(
            Obj("Text", Rect(0.5, 0.5, 560, 170, 0.5, 0.5, 0, -10), Label("", 32)),
            Btn("Go", "GO!", Rect(0.5, 0.5, 200, 64, 0.5, 0.5, 0, 140), "#c0392b",
                ("Relay", "InstExit"), ("CarChooser", "SetLevel")));
        return p;
    }

    /// <summary>
    /// The badge's animation starts disabled and something must enable it; its keys then grow the
    /// badge from a fifth of its size to full. The three buttons are 170 wide and 190 apart, which
    /// leaves gaps of 20 and puts the outer edges at 275, inside the box's 310.
    /// </summary>
    private static JsonObject Win()
    {
        JsonObject p = Dialog("WinPanel", "LEVEL COMPLETE", Gold).Off();
        p.Kids(
            Obj("Badge", Rect(0.5, 0.5, 120, 120, 0.5, 0.5, 0, -40), Panel(Gold, 1), C("AnimationPlayer", ("enabled", false), ("Keys", Arr(
            [
                new JsonObject { ["Time"] = 0, ["Scale"] = V(0.2, 0.2, 0.2) },
                new JsonObject { ["Time"] = 0.4, ["Scale"] = V(1, 1, 1) },
            ])))),
            Btn("Next", "NEXT", Rect(0.5, 0.5, 170, 64, 0.5, 0.5, 190, 130), "#27ae60", ("PauseMenu", "Next")),
            Btn("Restart", "RESTART", Rect(0.5, 0.5, 170, 64, 0.5, 0.5, 0, 130), "#2980b9", ("PauseMenu", "Reload")),
            Btn("Home", "HOME", Rect(0.5, 0.5, 170, 64, 0.5, 0.5, -190, 130), "#7f8c8d", ("PauseMenu", "Home")));
        return p;
    }

    /// <summary>
    /// The menu button runs the same operation, "Next", as the win panel's NEXT button, so a change
    /// to that operation reaches both.
    /// </summary>
    private static JsonObject Lose()
    {
        JsonObject p = Dialog("LosePanel", "LEVEL FAILED", "#ff6b5e").Off();
        p.Kids(
            Obj("Badge", Rect(0.5, 0.5, 120, 120, 0.5, 0.5, 0, -40), Panel("#c0392b", 1), C("AnimationPlayer", ("enabled", false))),
            Btn("Restart", "RESTART", Rect(0.5, 0.5, 170, 64, 0.5, 0.5, 100, 130), "#2980b9", ("PauseMenu", "Reload")),
            Btn("Menu", "MENU", Rect(0.5, 0.5, 170, 64, 0.5, 0.5, -100, 130), "#7f8c8d", ("PauseMenu", "Next")));
        return p;
    }

    private static JsonObject DropPanel()
    {
        JsonObject p = Dialog("DropPanel", "CARGO DROPPED", "#ff6b5e").Off();
        p.Kids(
            Obj("Text", Rect(0.5, 0.5, 560, 100, 0.5, 0.5, 0, -20), Label("Drive slower on the bends next time.", 30)),
            Btn("Restart", "RESTART", Rect(0.5, 0.5, 170, 64, 0.5, 0.5, 100, 130), "#2980b9", ("PauseMenu", "Reload")),
            Btn("Menu", "MENU", Rect(0.5, 0.5, 170, 64, 0.5, 0.5, -100, 130), "#7f8c8d", ("PauseMenu", "Next")));
        return p;
    }

    /// <summary>
    /// Resume and Back must list the same two operations, or Escape and the button would leave the
    /// game in different states.
    /// </summary>
    private static JsonObject Pause()
    {
        JsonObject p = Dialog("PausePanel", "PAUSED", Cream).Off();
        p.Kids(
            // Resume (and Escape) also bring back the on-foot controls when the pause came from the on-foot phase.
            Btn("Resume", "RESUME", Rect(0.5, 0.5, 240, 60, 0.5, 0.5, 0, -40), "#27ae60", ("PauseMenu", "RGame"), ("Levels/L2", "Resumed")),
            Btn("Restart", "RESTART", Rect(0.5, 0.5, 170, 60, 0.5, 0.5, -190, 60), "#2980b9", ("PauseMenu", "Reload")),
            Btn("Menu", "MENU", Rect(0.5, 0.5, 170, 60, 0.5, 0.5, 0, 60), "#7f8c8d", ("PauseMenu", "Next")),
            Btn("Home", "HOME", Rect(0.5, 0.5, 170, 60, 0.5, 0.5, 190, 60), "#7f8c8d", ("PauseMenu", "Home")),
            // Escape resumes: a back control without a place on screen, so it must take neither the pointer nor the focus.
            Obj("Back", Press(("PauseMenu", "RGame"), ("Levels/L2", "Resumed"))).Also("IsBack").Also("TakesPointer", false));
        return p;
    }

    /// <summary>
    /// Sets the flag on the last component in the list, so the button has to come last on any
    /// object passed in; on Back it is the sole component. An object without components comes back
    /// unchanged, and returning the object lets calls be chained.
    /// </summary>
    private static JsonObject Also(this JsonObject o, string flag, bool value = true)
    {
        if (o["components"] is JsonArray a && a[^1] is JsonObject button)
        {
            button[flag] = value;
        }
        return o;
    }

    /// <summary>
    /// The whole canvas starts hidden, and its three bottom buttons are also off by themselves, so
    /// showing the canvas does not reveal them. Wave fills the middle place between Again and Menu:
    /// at 220 wide and 250 apart, they can all show at once with gaps of 30.
    /// </summary>
    public static JsonObject ThirdCanvas()
    {
        JsonObject c = Obj("ThirdCanvas", C("Canvas", ("SortOrder", 1))).Off();
        c.Kids(
            Obj("Hint", Rect(0.5, 0, 900, 50, 0.5, 0, 0, 90), Label("WALK TO THE FARMHOUSE DOOR (WASD OR THE STICK)", 28, Gold)),
            Obj("Joystick", Rect(0, 1, 180, 180, 0, 1, 40, -40), Panel("#ffffff44", 1)).Kids(
                Obj("Knob", Rect(0.5, 0.5, 80, 80), Panel("#ffffffaa", 1))),
            Btn("Pause", "II", Rect(1, 0, 64, 64, 1, 0, -20, BelowBanner), Green, ("PauseMenu", "PGameThird")),
            Btn("Again", "PLAY AGAIN", Rect(0.5, 1, 220, 60, 0.5, 1, -250, -40), "#2980b9", ("PauseMenu", "Reload")).Off(),
            Btn("Menu", "MENU", Rect(0.5, 1, 220, 60, 0.5, 1, 250, -40), "#7f8c8d", ("PauseMenu", "Next")).Off(),
            Btn("Wave", "WAVE", Rect(0.5, 1, 220, 60, 0.5, 1, 0, -40), Green, ("PauseMenu", "A1_Active")).Off());
        return c;
    }
}
