/*
 * Checks what the level cards say against two sources: the level records in data/levels.json and
 * the stored progress. Root finds the repository from the test binaries, so the first test reads
 * the JSON of the source tree and rebuilds each card's kind from it. The second test seeds
 * MissionCheck and one best time before the menu opens, because the card texts are read straight
 * after that. It then clicks its way from the level panel to the tractor panel, so its later steps
 * depend on the earlier ones.
 */
using System.Text.Json;
using Furrow.Engine.UI;
using Furrow.Game.Progress;
using Furrow.Game.Menu;

namespace Furrow.Game.Tests.Menu;

/// <summary>The level cards, the lock messages and the volume slider in the real menu scene.</summary>
public sealed class LevelCardSceneTests
{
    private static string Root
    {
        get
        {
            // Climbs from the test output folder to the first ancestor holding Furrow.slnx. At the
            // top of the file system Parent is null, which ends the loop and leads to the
            // exception.
            for (DirectoryInfo? d = new(AppContext.BaseDirectory); d is not null; d = d.Parent)
            {
                if (File.Exists(Path.Combine(d.FullName, "Furrow.slnx")))
                {
                    return d.FullName;
                }
            }
            throw new InvalidOperationException("the tests run outside the repository");
        }
    }

    [Fact]
    public void The_cards_kinds_and_countdowns_are_those_of_the_level_records()
    {
        using var m = new MenuDriver();
        var cards = m.Object("Menu").Get<LevelCards>()!;
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Root, "data", "levels.json")));
        JsonElement levels = doc.RootElement.GetProperty("levels");
        Assert.Equal(levels.GetArrayLength(), cards.Seconds.Count);
        Assert.Equal(m.Menu.b.Length, cards.Names.Count);
        foreach (JsonElement l in levels.EnumerateArray())
        {
            int index = l.GetProperty("level").GetInt32();
            // The first match wins: cargo is tested before farmer, and farmer before towCar. A
            // cargo whose kind is anything but "pickup" counts as DELIVER, and a level with none
            // of the three is DRIVE.
            string kind = l.TryGetProperty("cargo", out JsonElement cargo)
                ? cargo.GetProperty("kind").GetString() == "pickup" ? "PICK UP" : "DELIVER"
                : l.TryGetProperty("farmer", out _) ? "ON FOOT" : l.TryGetProperty("towCar", out _) ? "TOW" : "DRIVE";
            Assert.Equal(l.GetProperty("seconds").GetInt32(), cards.Seconds[index]);
            Assert.Equal(kind, cards.Kinds[index]);
            Assert.Equal(LevelCards.InfoLine(cards.Names[index], kind, cards.Seconds[index]),
                m.Object(MenuDriver.LevelPath(index) + "/Info").Get<TextLabel>()!.Text);
        }
    }

    [Fact]
    public void Cards_show_best_times_and_medals_and_a_click_on_a_locked_card_or_tractor_says_how_to_unlock_it()
    {
        using var m = new MenuDriver(s => s.WriteInt("MissionCheck", 2), rt => BestTimes.Of(rt).Record(0, 0, 14.2f, 38f));
        // Under the best time, how it stands against the medals (14.2 s of a 38 s countdown is gold).
        Assert.Equal("BEST 0:14.2\nGOLD TIME", m.Object(MenuDriver.LevelPath(0) + "/Record").Get<TextLabel>()!.Text);
        Assert.True(m.Object(MenuDriver.LevelPath(0) + "/Medal").ActiveSelf);
        Assert.Same(MedalArt.ForMedal(Medal.Gold), m.Object(MenuDriver.LevelPath(0) + "/Medal").Get<ImageWidget>()!.Texture);
        // Not won yet: the gold time to aim at (half of level 1's 49 s).
        Assert.Equal("NOT WON YET\nGOLD IN 0:24.5", m.Object(MenuDriver.LevelPath(1) + "/Record").Get<TextLabel>()!.Text);
        // The number in the text equals the card's zero-based index: with MissionCheck at 2, card
        // 3 is still locked and asks for level 3.
        Assert.Equal("WIN LEVEL 3\nTO UNLOCK", m.Object(MenuDriver.LevelPath(3) + "/Record").Get<TextLabel>()!.Text);
        m.OpenLevels();
        Assert.False(m.Click(MenuDriver.LevelPath(3)));
        Assert.True(m.Active("Canvas/Notice"));
        Assert.Equal(LockNotice.LevelMessage(3), m.Object("Canvas/Notice/Text").Get<TextLabel>()!.Text);
        Assert.True(m.Active("Canvas/Levels"));
        // The second tractor while level 6 is locked: its lock covers the start control and says why.
        Assert.True(m.Click(MenuDriver.LevelPath(1)));
        Assert.True(m.Click("Canvas/Tractors/Next"));
        Assert.True(m.Active("Canvas/Tractors/LockedButton"));
        // Lets the notice raised by the locked card run out, otherwise the check after the next
        // click could pass on the old one.
        m.Game.RealSeconds(3);
        Assert.False(m.Active("Canvas/Notice"));
        m.Click("Canvas/Tractors/LockedButton");
        Assert.True(m.Active("Canvas/Notice"));
        Assert.Contains("WIN LEVEL 6", m.Object("Canvas/Notice/Text").Get<TextLabel>()!.Text, StringComparison.Ordinal);
    }
}
