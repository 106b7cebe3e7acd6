using Xunit;

namespace Furrow.Testing;

/// <summary>Steps the fault tests share on the real level scene.</summary>
public static class PointerSteps
{
    /// <summary>Loads the level scene on a level and tractor and closes the instructions with the pointer.</summary>
    public static void Play(this TestHost g, int level, int carNo, int missionCheck = -1)
    {
        g.WriteInt("Level", level);
        g.WriteInt("CarNo", carNo);
        g.WriteInt("MissionCheck", missionCheck < 0 ? level : missionCheck);
        g.LoadScene("Gameplay");
        g.Frames(2);
        Assert.True(g.Click("Canvas/InstructionPanel/Go"), "the instructions' Go did not take the click");
        Assert.False(g.Obj("Canvas/InstructionPanel").ActiveSelf);
    }
}
