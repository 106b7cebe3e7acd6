/*
 * Covers the choice between the two tractors: which model and arrow show, when the lock lies over
 * Start, and what CarNo holds. AtTractorPanel brings a test to the panel with a given
 * MissionCheck, and the test then uses Next, Back or BackVechile. The choice is stored as soon as
 * a tractor is shown, locked or not; what the lock prevents is pressing Start.
 */
using Furrow.Engine.Core;
using Furrow.Engine.Input;

namespace Furrow.Game.Tests.Menu;

public class TractorChoiceTests
{
    /// <summary>
    /// Goes through level 0, which is open even at MissionCheck 0, so any progress value can be
    /// used. The caller owns the driver returned and must dispose it.
    /// </summary>
    private static MenuDriver AtTractorPanel(int missionCheck)
    {
        var m = new MenuDriver(s => s.WriteInt("MissionCheck", missionCheck));
        m.OpenLevels();
        m.Click(MenuDriver.LevelPath(0));
        Assert.True(m.Active("Canvas/Tractors"));
        return m;
    }

    /// <summary>
    /// The rows sit on both sides of the limit: 5 is still locked, 6 is open.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(5, true)]
    [InlineData(6, false)]
    [InlineData(14, false)]
    public void The_second_tractor_is_locked_below_MissionCheck_6_and_chosen_all_the_same(int missionCheck, bool locked)
    {
        using MenuDriver m = AtTractorPanel(missionCheck);
        m.Click("Canvas/Tractors/Next");
        Assert.Equal(locked, m.Active("Canvas/Tractors/LockedButton"));
        Assert.True(m.Active("Tractor2"));
        Assert.False(m.Active("Tractor1"));
        Assert.False(m.Active("Canvas/Tractors/Next"));
        Assert.True(m.Active("Canvas/Tractors/Back"));
        // CarNo becomes 1 even in the locked rows.
        Assert.Equal(1, m.Store.ReadInt("CarNo"));

        // The lock covers the start control: a click on Start lands on the lock.
        m.Click("Canvas/Tractors/Start");
        Assert.Equal(locked ? 0 : 1, m.Button("Canvas/Tractors/Start").PressCount);
        Assert.Equal(!locked, m.Active("Canvas/Loading"));
    }

    [Fact]
    public void The_keys_cannot_reach_Start_under_the_lock()
    {
        using MenuDriver m = AtTractorPanel(5);
        m.Click("Canvas/Tractors/Next");
        var start = m.Button("Canvas/Tractors/Start");
        // The focus is checked after each Tab, since it could pass over Start and be elsewhere by
        // the end.
        for (int i = 0; i < 6; i++)
        {
            m.Tap(Key.Tab);
            Assert.NotSame(start, m.Runtime.Interface.Focused);
        }
        foreach (Key k in (Key[])[Key.Down, Key.Right, Key.Left, Key.Up])
        {
            m.Tap(k);
            Assert.NotSame(start, m.Runtime.Interface.Focused);
        }
        // Even a focus given from outside does not let Enter through the lock.
        m.Runtime.Interface.Focus(start);
        // Enter has to test for the cover at the moment of the press, as the focus already rests
        // on Start.
        m.Tap(Key.Enter);
        Assert.Equal(0, m.Button("Canvas/Tractors/Start").PressCount);
        Assert.False(m.Active("Canvas/Loading"));
    }

    [Fact]
    public void Back_to_the_first_tractor_hides_the_lock_and_stores_0()
    {
        using MenuDriver m = AtTractorPanel(2);
        // MissionCheck 2 is below 6, so the lock is showing here and Back has something to hide.
        m.Click("Canvas/Tractors/Next");
        m.Click("Canvas/Tractors/Back");
        Assert.False(m.Active("Canvas/Tractors/LockedButton"));
        Assert.True(m.Active("Tractor1"));
        Assert.False(m.Active("Tractor2"));
        Assert.True(m.Active("Canvas/Tractors/Next"));
        Assert.False(m.Active("Canvas/Tractors/Back"));
        Assert.Equal(0, m.Store.ReadInt("CarNo"));
    }

    [Fact]
    public void Leaving_the_panel_keeps_the_choice_until_a_level_is_chosen_again()
    {
        using MenuDriver m = AtTractorPanel(8);
        m.Click("Canvas/Tractors/Next");
        m.Click("Canvas/Tractors/BackVechile");
        Assert.True(m.Active("Canvas/Levels"));
        Assert.False(m.Active("Canvas/Tractors"));
        Assert.False(m.Active("Tractor1"));
        Assert.False(m.Active("Tractor2"));
        // Leaving hides both models but writes nothing: CarNo is still 1, and Level is the 0
        // chosen on the way in.
        Assert.Equal(1, m.Store.ReadInt("CarNo"));
        Assert.Equal(0, m.Store.ReadInt("Level"));

        // Choosing a level resets the tractor, so CarNo falls from 1 to 0 and the panel opens on
        // the first one.
        m.Click(MenuDriver.LevelPath(2));
        Assert.Equal(2, m.Store.ReadInt("Level"));
        Assert.Equal(0, m.Store.ReadInt("CarNo"));
        Assert.True(m.Active("Tractor1"));
        Assert.False(m.Active("Tractor2"));
    }
}
