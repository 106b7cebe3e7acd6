using Furrow.Engine.Input;
using Furrow.Engine.UI;
using Furrow.Game.Tests.Harness;

namespace Furrow.Game.Tests.Pause;

/// <summary>The pause panel of the real level scene, through the pointer and the keys.</summary>
public class PausePanelSceneTests
{
    private static GameHarness Paused()
    {
        var g = new GameHarness();
        g.Runtime.Settings.WriteInt("Level", 0);
        Assert.True(g.Runtime.Scenes.LoadNow("Gameplay"));
        g.Frames(2);
        g.Runtime.FindPath("Canvas/InstructionPanel")!.SetActive(false);
        Click(g, "Canvas/Hud/Controls/Pause");
        Assert.True(g.Runtime.FindPath("Canvas/PausePanel")!.ActiveSelf);
        return g;
    }

    private static void Click(GameHarness g, string path)
    {
        g.Runtime.Interface.Layout();
        g.Runtime.Input.PointerPosition = g.Runtime.FindPath(path)!.Get<Button>()!.Rect.Center;
        g.Runtime.Input.SetMouseButton(0, true);
        g.Frames(1);
        g.Runtime.Input.SetMouseButton(0, false);
        g.Frames(1);
    }

    [Fact]
    public void Escape_resumes_the_paused_level()
    {
        using GameHarness g = Paused();
        g.Runtime.Input.SetKey(Key.Escape, true);
        g.Frames(1);
        g.Runtime.Input.SetKey(Key.Escape, false);
        g.Frames(1);
        Assert.False(g.Runtime.FindPath("Canvas/PausePanel")!.ActiveSelf);
        Assert.Equal(1f, g.Runtime.Time.Scale);
    }

    [Fact]
    public void Restart_on_the_pause_panel_restarts_instead_of_resuming()
    {
        using GameHarness g = Paused();
        int loads = g.Runtime.Scenes.LoadCount;
        Click(g, "Canvas/PausePanel/Restart");
        Assert.True(g.Until(() => g.Runtime.Scenes.LoadCount > loads, 1), "the level did not restart");
    }
}
