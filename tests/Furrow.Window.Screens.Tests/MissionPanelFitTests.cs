using Furrow.Engine.Core;
using Furrow.Engine.UI;
using Furrow.Game.Level;
using Furrow.Testing;
using Furrow.Testing.Window;

namespace Furrow.Window.Screens.Tests;

/// <summary>
/// The mission panel of every level, drawn in the real window at the smallest, the usual and a large window size:
/// the instruction, the brief (time limit, targets, keys) and the GO button each keep to their own part of the box
/// at their full letter size; then the HUD's labels, which must be readable (14 px at 1280 × 720, scaled with the
/// window, never under 12 px).
/// </summary>
public class MissionPanelFitTests
{
    [WindowTheory]
    [InlineData(800, 500)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void Every_levels_mission_text_fits_its_panel_and_the_hud_labels_are_readable(int width, int height)
    {
        // Every frame drawn: the texts' drawn sizes are what is checked.
        using var game = WindowHost.Game(GetType(), new WindowOptions { Width = width, Height = height, FastForward = false });
        Runtime runtime = game.Runtime;
        TestHost host = game.Host;
        var faults = new List<string>();
        for (int level = 0; level < 14; level++)
        {
            runtime.Settings.WriteInt("Level", level);
            runtime.Settings.WriteInt("CarNo", level % 2);
            Assert.True(runtime.Scenes.LoadNow("Gameplay"));
            host.Frames(3);
            CheckPanel(runtime, level, faults);
            if (level == 1)
            {
                game.ShotAfter(0, $"mission-panel-level{level}-{width}x{height}.png");
            }
            if (level is 0 or 7)
            {
                runtime.FindPath("Relay")!.Get<LevelRelay>()!.InstExit();
                host.Frames(3);
                CheckHudLabels(runtime, level, faults);
                game.ShotAfter(0, $"hud-level{level}-{width}x{height}.png");
            }
        }
        Assert.True(faults.Count == 0, $"at {width}x{height}:\n" + string.Join("\n", faults));
    }

    private static void CheckPanel(Runtime runtime, int level, List<string> faults)
    {
        PixelRect box = runtime.FindPath("Canvas/InstructionPanel/Box")!.Get<Panel>()!.Rect;
        TextLabel title = Label(runtime, "Canvas/InstructionPanel/Box/Title");
        TextLabel text = Label(runtime, "Canvas/InstructionPanel/Text");
        TextLabel info = Label(runtime, "Canvas/InstructionPanel/Info");
        PixelRect go = runtime.FindPath("Canvas/InstructionPanel/Go")!.Get<Button>()!.Rect;
        string at = $"level {level}";
        foreach ((string name, TextLabel l) in new[] { ("title", title), ("instruction", text), ("brief", info) })
        {
            if (l.DrawnSize <= 0f)
            {
                faults.Add($"{at}: the {name} was not drawn");
                continue;
            }
            if (!Inside(l.DrawnBounds, box))
            {
                faults.Add($"{at}: the {name} runs out of the box ({l.DrawnBounds} in {box})");
            }
            if (l.DrawnSize < l.Size * l.Scale * 0.9f)
            {
                faults.Add($"{at}: the {name} shrank to {l.DrawnSize:0.0} px of {l.Size * l.Scale:0.0}");
            }
        }
        if (title.DrawnBounds.Bottom > text.DrawnBounds.Y)
        {
            faults.Add($"{at}: the instruction runs into the title ({text.DrawnBounds.Y:0} above {title.DrawnBounds.Bottom:0})");
        }
        if (text.DrawnBounds.Bottom > info.DrawnBounds.Y)
        {
            faults.Add($"{at}: the instruction runs into the brief ({text.DrawnBounds.Bottom:0} below {info.DrawnBounds.Y:0}): \"{text.Text}\"");
        }
        if (info.DrawnBounds.Bottom > go.Y)
        {
            faults.Add($"{at}: the brief runs into GO ({info.DrawnBounds.Bottom:0} below {go.Y:0})");
        }
    }

    private static void CheckHudLabels(Runtime runtime, int level, List<string> faults)
    {
        var labels = new List<TextLabel>();
        runtime.FindPath("Canvas/Hud")!.GetAllInChildren(labels, includeInactive: false);
        // 14 px at 1280 x 720, scaled with the window, and never under 12 px in the smallest one.
        float least = MathF.Max(12f, 14f * MathF.Min(runtime.Input.ScreenSize.X / 1280f, runtime.Input.ScreenSize.Y / 720f)) - 0.01f;
        foreach (TextLabel l in labels)
        {
            if (l.IsLive && l.Text.Length > 0 && l.DrawnSize < least)
            {
                faults.Add($"level {level}: HUD label {l.Object.Name} under {l.Object.Parent?.Name} (\"{l.Text}\") draws at {l.DrawnSize:0.0} px, under {least:0.0}");
            }
        }
    }

    private static TextLabel Label(Runtime runtime, string path) => runtime.FindPath(path)!.Get<TextLabel>()!;

    private static bool Inside(PixelRect r, PixelRect box) =>
        r.X >= box.X - 0.5f && r.Y >= box.Y - 0.5f && r.Right <= box.Right + 0.5f && r.Bottom <= box.Bottom + 0.5f;
}
