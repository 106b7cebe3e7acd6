/*
 * Covers level choice in the real menu scene: which cards are open for a given progress, what a
 * click on one stores and shows, and how the page arrows and back buttons move between panels.
 * Each test builds its own MenuDriver, whose callback sets the stored values before any scene
 * loads, so the menu starts from them.
 */
namespace Furrow.Game.Tests.Menu;

public class LevelSelectionTests
{
    /// <summary>
    /// Must equal the number of cards in the scene; the loops below use it as an exclusive bound,
    /// so the last index is 13.
    /// </summary>
    private const int Levels = 14;

    /// <summary>
    /// With 3, indexes 0 to 3 are open and 4 to 13 locked. 13 is the last index, while 14 and 40
    /// lie beyond it and must simply leave everything open.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(13)]
    [InlineData(14)]
    [InlineData(40)]
    public void Levels_up_to_MissionCheck_are_usable_and_lose_their_lock(int missionCheck)
    {
        using var m = new MenuDriver(s => s.WriteInt("MissionCheck", missionCheck));
        for (int i = 0; i < Levels; i++)
        {
            bool open = i == 0 || i <= missionCheck;
            Assert.Equal(open, m.LevelButton(i).Interactable);
            // Pins the lock as the card's first child, since the next check finds it by position.
            Assert.Equal("Lock", m.Object(MenuDriver.LevelPath(i)).Children[0].Name);
            Assert.Equal(!open, m.Object(MenuDriver.LevelPath(i)).Children[0].ActiveSelf);
        }
    }

    [Fact]
    public void A_locked_level_ignores_the_pointer_and_an_open_one_opens_the_tractor_panel()
    {
        using var m = new MenuDriver(s =>
        {
            // A value that neither click would write, so an unchanged 9 proves the locked card
            // stored nothing.
            s.WriteInt("Level", 9);
            s.WriteInt("MissionCheck", 3);
        });
        m.OpenLevels();
        Assert.True(m.Active("Canvas/Levels"));
        Assert.False(m.Active("Canvas/Mission"));
        Assert.False(m.Active("Canvas/Main"));

        m.Click(MenuDriver.LevelPath(4));
        Assert.Equal(0, m.LevelButton(4).PressCount);
        Assert.Equal(9, m.Store.ReadInt("Level"));
        Assert.True(m.Active("Canvas/Levels"));

        m.Click(MenuDriver.LevelPath(3));
        Assert.Equal(3, m.Store.ReadInt("Level"));
        Assert.Equal(0, m.Store.ReadInt("CarNo"));
        Assert.False(m.Active("Canvas/Levels"));
        Assert.True(m.Active("Canvas/Tractors"));
        Assert.True(m.Active("Tractor1"));
        Assert.False(m.Active("Tractor2"));
        Assert.True(m.Active("Canvas/Tractors/Next"));
        Assert.False(m.Active("Canvas/Tractors/Back"));
    }

    [Fact]
    public void Every_button_passes_its_own_index()
    {
        using var m = new MenuDriver(s => s.WriteInt("MissionCheck", 14));
        for (int i = 0; i < Levels; i++)
        {
            // Invokes the last press handler directly, which avoids paging to cards that are not
            // on show.
            m.LevelButton(i).OnPress[^1].Invoke();
            Assert.Equal(i, m.Store.ReadInt("Level"));
            Assert.Same(m.Object(MenuDriver.LevelPath(i)), m.Menu.b[i]);
        }
    }

    public static TheoryData<string[], string, string[]> PageSteps => new()
    {
        // Clicks from the first page, then the one object expected among the pages and the arrows that belong to it.
        { [], "Page1", ["Lnext1"] },
        { ["Lnext1"], "Page2", ["Lback1", "Lnext2"] },
        { ["Lnext1", "Lnext2"], "Page3", ["Lback2"] },
        { ["Lnext1", "Lnext2", "Lback2"], "Page2", ["Lback1", "Lnext2"] },
        { ["Lnext1", "Lback1"], "Page1", ["Lnext1"] },
    };

    [Theory]
    [MemberData(nameof(PageSteps))]
    public void Page_arrows_show_one_page_and_its_own_arrows(string[] clicks, string page, string[] arrows)
    {
        using var m = new MenuDriver(s => s.WriteInt("MissionCheck", 14));
        m.OpenLevels();
        foreach (string c in clicks)
        {
            m.Click("Canvas/Levels/" + c);
        }
        // Checks all seven objects both ways, so a page or arrow left on by mistake fails too.
        // Active looks at the whole tree, which is why the level panel must be opened first.
        foreach (string name in (string[])["Page1", "Page2", "Page3", "Lnext1", "Lback1", "Lnext2", "Lback2"])
        {
            bool expected = name == page || Array.IndexOf(arrows, name) >= 0;
            Assert.True(expected == m.Active("Canvas/Levels/" + name), $"{name} should be {(expected ? "on" : "off")}");
        }
    }

    /// <summary>
    /// Two steps back are needed, because the mission panel lies between the main and level panels.
    /// </summary>
    [Fact]
    public void Backing_out_of_the_levels_returns_to_the_mission_panel()
    {
        using var m = new MenuDriver();
        m.OpenLevels();
        m.Click("Canvas/Levels/Back");
        Assert.True(m.Active("Canvas/Mission"));
        Assert.False(m.Active("Canvas/Levels"));
        m.Click("Canvas/Mission/Card/Back");
        Assert.True(m.Active("Canvas/Main"));
        Assert.False(m.Active("Canvas/Mission"));
    }
}
