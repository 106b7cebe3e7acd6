using Furrow.Engine.Input;
using Furrow.Engine.UI;

namespace Furrow.Game.Tests.Level;

/// <summary>A player's hands on a level test: the pointer clicks the middle of what it aims at, keys are tapped.</summary>
public static class PointerSteps
{
    /// <summary>Clicks the middle of the object's rectangle: down for a frame, then up for a frame.</summary>
    public static void Click(this LevelTestRuntime g, string path)
    {
        g.Runtime.Interface.Layout();
        Widget w = (Widget?)g.Obj(path).Get<Button>() ?? g.Obj(path).Get<Widget>() ?? throw new InvalidOperationException($"nothing to click at {path}");
        Assert.True(w.IsLaidOut, $"{path} is not on screen");
        g.Runtime.Input.PointerPosition = w.Rect.Center;
        g.Runtime.Input.SetMouseButton(0, true);
        g.Frames(1);
        g.Runtime.Input.SetMouseButton(0, false);
        g.Frames(1);
    }

    public static void Tap(this LevelTestRuntime g, Key key)
    {
        g.Runtime.Input.SetKey(key, true);
        g.Frames(1);
        g.Runtime.Input.SetKey(key, false);
        g.Frames(1);
    }

    /// <summary>Loads the level scene on a level and tractor and closes the instructions with the pointer.</summary>
    public static void Play(this LevelTestRuntime g, int level, int carNo, int missionCheck = -1)
    {
        g.WriteInt("Level", level);
        g.WriteInt("CarNo", carNo);
        g.WriteInt("MissionCheck", missionCheck < 0 ? level : missionCheck);
        Assert.True(g.Runtime.Scenes.LoadNow("Gameplay"), string.Join("\n", g.Runtime.Log.Lines));
        g.Frames(2);
        g.Click("Canvas/InstructionPanel/Go");
        Assert.False(g.Obj("Canvas/InstructionPanel").ActiveSelf);
    }
}
