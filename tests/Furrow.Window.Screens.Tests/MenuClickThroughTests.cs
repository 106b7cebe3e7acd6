using Furrow.Engine.Core;
using Furrow.Engine.UI;
using Furrow.Testing;
using Furrow.Testing.Window;

namespace Furrow.Window.Screens.Tests;

/// <summary>
/// The real game in a real window: from the loading screen through the menu to the level scene, clicking with the
/// pointer as a player would. The pointer is the runtime's (the display has no hand on the mouse), so the click goes
/// through the same widget routing as a real one. Each panel is saved as a PNG on the way.
/// </summary>
public class MenuClickThroughTests
{
    [WindowFact]
    public void Play_mission_level_and_start_end_in_the_level_scene()
    {
        using var game = WindowHost.Game(GetType());
        TestHost host = game.Host;
        Runtime runtime = game.Runtime;
        var shots = new List<string>();
        host.LoadScene("Loading");

        host.UntilReal(() => runtime.Scenes.CurrentName == "main", 4.0, "the menu opens");
        host.RealSeconds(0.2);
        shots.Add(game.Shot("1-main.png"));

        Click(host, "Canvas/Main/Play");
        Assert.True(runtime.FindPath("Canvas/Mission")!.ActiveInTree);
        shots.Add(game.Shot("2-mission.png"));

        Click(host, "Canvas/Mission/Card/Continue");
        Assert.True(runtime.FindPath("Canvas/Levels")!.ActiveInTree);
        shots.Add(game.Shot("3-levels.png"));

        Click(host, "Canvas/Levels/Page1/Level0");
        Assert.True(runtime.FindPath("Canvas/Tractors")!.ActiveInTree);
        host.RealSeconds(0.2);
        shots.Add(game.Shot("4-tractor.png"));

        Click(host, "Canvas/Tractors/Next");
        game.DrawAhead();
        host.RealSeconds(0.3);
        Assert.True(runtime.FindPath("Canvas/Tractors/LockedButton")!.ActiveInTree);
        shots.Add(game.Shot("5-tractor-locked.png"));
        Click(host, "Canvas/Tractors/Back");

        Click(host, "Canvas/Tractors/Start");
        Assert.True(runtime.FindPath("Canvas/Loading")!.ActiveInTree);
        host.RealSeconds(0.2);
        shots.Add(game.Shot("6-loading.png"));

        host.UntilReal(() => runtime.Scenes.CurrentName == "Gameplay", 4.0, "the level loads");
        Assert.Contains("loading main scene", runtime.Log.Lines);
        foreach (string f in shots)
        {
            Assert.True(new FileInfo(f).Length > 2000, $"{f} looks empty");
        }
    }

    private static void Click(TestHost host, string path)
    {
        host.Frames(1);
        Button button = host.Comp<Button>(path);
        Assert.True(button.IsLaidOut, $"{path} is not on screen");
        int before = button.PressCount;
        Assert.True(host.Click(path), $"{path} was not pressed");
        Assert.Equal(before + 1, button.PressCount);
    }
}
