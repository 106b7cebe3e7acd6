using Furrow.Engine.Core;
using Furrow.Engine.UI;
using Furrow.Game.Progress;
using Furrow.Testing;
using Furrow.Testing.Window;

namespace Furrow.Window.Screens.Tests;

/// <summary>The level cards in the real window, with a won and an unwon level: every line keeps inside its card and off the others.</summary>
public class LevelCardFitTests
{
    [WindowFact]
    public void The_cards_lines_with_best_times_and_targets_fit_their_cards()
    {
        // Every frame drawn: the lines' drawn sizes are what is checked.
        using var game = WindowHost.Game(GetType(), new WindowOptions { Width = 800, Height = 500, FastForward = false });
        Runtime runtime = game.Runtime;
        TestHost host = game.Host;
        runtime.Settings.WriteInt("MissionCheck", 3);
        BestTimes.Of(runtime).Record(0, 0, 14.2f, 38f);
        BestTimes.Of(runtime).Record(1, 0, 33.3f, 49f);
        // The way the game comes to the menu: the loading scene brings up the advert layer first.
        host.LoadScene("Loading");
        host.Frames(1);
        host.LoadScene("main");
        host.Frames(2);
        Assert.True(host.Click("Canvas/Main/Play"));
        host.Frames(2);
        Assert.True(host.Click("Canvas/Mission/Card/Continue"));
        host.Frames(3);
        game.ShotAfter(0, "level-cards-800x500.png");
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
                if (l.DrawnSize <= 0f || r.X < box.X || r.Right > box.Right || r.Y < box.Y || r.Bottom > box.Bottom + 0.5f)
                {
                    faults.Add($"level {level}: {l.Object.Name} \"{l.Text}\" at {r} leaves its card {box}");
                }
                if (l.DrawnSize < l.Size * l.Scale * 0.9f)
                {
                    faults.Add($"level {level}: {l.Object.Name} \"{l.Text}\" shrank to {l.DrawnSize:0.0} px");
                }
            }
            if (info.DrawnBounds.Bottom > record.DrawnBounds.Y + 0.5f)
            {
                faults.Add($"level {level}: the info \"{info.Text}\" runs into the record \"{record.Text}\"");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
