/*
 * Walks the game's menu from the loading scene to the level page in a hidden window, then measures
 * the drawn text of five level cards. Settings and best times are written before the menu loads,
 * and frames are run between the button presses. Misfits are gathered in a list and asserted once
 * at the end, so a single failing run names them all.
 */
using Furrow.Engine.Core;
using Furrow.Engine.Raylib;
using Furrow.Engine.UI;
using Furrow.Game.Progress;
using Furrow.Testing;

namespace Furrow.Window.Tests;

/// <summary>The level cards in the real window, with a won and an unwon level: every line keeps inside its card and off the others.</summary>
public class LevelCardFitTests
{
    /// <summary>
    /// Null when the variable is unset, and then no picture is written; the checks run either way.
    /// </summary>
    private static readonly string? ShotFolder = Environment.GetEnvironmentVariable("FURROW_SHOTS");

    [SkippableFact]
    public void The_cards_lines_with_best_times_and_targets_fit_their_cards()
    {
        string? why = DisplayCheck.WhyNoDisplay();
        Skip.If(why is not null, why);
        string data = Directory.CreateTempSubdirectory("furrow-window-").FullName;
        try
        {
            // Both usings end with the try block, the runtime first and then the window, so the
            // folder they share is deleted only after they are disposed.
            using var window = new RaylibBackend(new WindowSettings { Width = 800, Height = 500, Hidden = true, LimitFrameRate = false, Folder = data });
            using Runtime runtime = GameComposition.CreateRuntime(data, logToStandardOutput: false, deterministicAdverts: true);
            var host = TestHost.Over(runtime, window);
            runtime.Settings.WriteInt("MissionCheck", 3);
            BestTimes.Of(runtime).Record(0, 0, 14.2f, 38f);
            BestTimes.Of(runtime).Record(1, 0, 33.3f, 49f);
            // The way the game comes to the menu: the loading scene brings up the advert layer first.
            host.LoadScene("Loading");
            host.Frames(1);
            host.LoadScene("main");
            host.Frames(2);
            // The window reads the real pointer, so the buttons are pressed directly (their clicks are tested headless).
            Assert.True(host.Obj("Canvas/Main/Play").Get<Button>()!.Press());
            host.Frames(2);
            Assert.True(host.Obj("Canvas/Mission/Card/Continue").Get<Button>()!.Press());
            host.Frames(3);
            if (ShotFolder is not null)
            {
                window.SaveScreenshot(Path.Combine(ShotFolder, "level-cards-800x500.png"));
            }
            var faults = new List<string>();
            for (int level = 0; level < 5; level++)
            {
                string card = $"Canvas/Levels/Page1/Level{level}";
                PixelRect box = runtime.FindPath(card)!.Get<Button>()!.Rect;
                TextLabel info = runtime.FindPath(card + "/Info")!.Get<TextLabel>()!;
                TextLabel record = runtime.FindPath(card + "/Record")!.Get<TextLabel>()!;
                foreach (TextLabel l in new[] { info, record })
                {
                    PixelRect r = l.DrawnBounds;
                    // A drawn size of zero counts as a fault, so text that was never drawn cannot
                    // pass. Only the bottom edge has leeway: with a card ending at 200, text
                    // ending at 200.5 passes and at 201 fails.
                    if (l.DrawnSize <= 0f || r.X < box.X || r.Right > box.Right || r.Y < box.Y || r.Bottom > box.Bottom + 0.5f)
                    {
                        faults.Add($"level {level}: {l.Object.Name} \"{l.Text}\" at {r} leaves its card {box}");
                    }
                    // Shrinking by up to a tenth is accepted: Size 20 at Scale 0.5 asks for 10 px,
                    // so 9.5 passes and 8.5 is a fault.
                    if (l.DrawnSize < l.Size * l.Scale * 0.9f)
                    {
                        faults.Add($"level {level}: {l.Object.Name} \"{l.Text}\" shrank to {l.DrawnSize:0.0} px");
                    }
                }
                // Compares heights only, so the info must end above the record, give or take half
                // a pixel, even if they sit side by side.
                if (info.DrawnBounds.Bottom > record.DrawnBounds.Y + 0.5f)
                {
                    faults.Add($"level {level}: the info \"{info.Text}\" runs into the record \"{record.Text}\"");
                }
            }
            Assert.True(faults.Count == 0, string.Join("\n", faults));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
