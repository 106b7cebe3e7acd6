namespace Furrow.Game.Tests.Menu;

/// <summary>
/// The tractor panel always opens on the free first tractor without the lock, whatever was looked at before: the
/// locked second tractor, then back to the levels and a level chosen again; all with the pointer.
/// </summary>
public sealed class LockOverFirstTractorTests
{
    [Theory]
    [InlineData(0, "Canvas/Tractors/BackVechile")] // backed out of the panel while the locked tractor showed
    [InlineData(5, "Canvas/Tractors/BackVechile")]
    [InlineData(0, "Canvas/Levels/Back")]          // and on out of the level panel, then back in
    public void After_looking_at_the_locked_second_tractor_a_level_choice_shows_the_first_one_free(int missionCheck, string backOut)
    {
        using var m = new MenuDriver(s => s.WriteInt("MissionCheck", missionCheck));
        m.OpenLevels();
        m.Click(MenuDriver.LevelPath(0));
        m.Click("Canvas/Tractors/Next");
        Assert.True(m.Active("Canvas/Tractors/LockedButton"));
        m.Click("Canvas/Tractors/BackVechile");
        if (backOut == "Canvas/Levels/Back")
        {
            m.Click("Canvas/Levels/Back");
            m.OpenLevels();
        }
        m.Click(MenuDriver.LevelPath(0));
        Assert.True(m.Active("Tractor1"));
        Assert.False(m.Active("Canvas/Tractors/LockedButton"));
        Assert.Equal(0, m.Store.ReadInt("CarNo"));
        // Start is not hidden under the lock: the pointer reaches it and the level starts loading.
        m.Click("Canvas/Tractors/Start");
        Assert.Contains("Loading", m.Runtime.Log.Lines);
        Assert.True(m.Active("Canvas/Loading"));
    }

    [Fact]
    public void The_advert_routine_that_reopens_the_tractor_panel_opens_it_without_the_lock()
    {
        using var m = new MenuDriver();
        m.OpenLevels();
        m.Click(MenuDriver.LevelPath(0));
        m.Click("Canvas/Tractors/Next");
        Assert.True(m.Active("Canvas/Tractors/LockedButton"));
        // No control of the menu starts it; a scene may, by its name.
        Assert.NotNull(m.Menu.StartRoutine("LoaddingAD2"));
        m.Game.RealSeconds(2);
        Assert.True(m.Active("Tractor1"));
        Assert.False(m.Active("Canvas/Tractors/LockedButton"));
    }
}
