/*
 * Guards rules that hold across the menu scene: the click sound comes first on a button, the menu
 * starts with one panel open, and usable buttons can be reached. Each test opens its own
 * MenuDriver. Two of them sweep the widgets instead of naming buttons, so a button added to a
 * visited panel is checked without a change here. The sweep over the panels moves through the menu
 * as a player would, and its order matters because each click needs the panel opened before it.
 */
using Furrow.Engine.Core;
using Furrow.Engine.UI;
using Furrow.Game.Menu;

namespace Furrow.Game.Tests.Menu;

public class MenuSceneTests
{
    [Fact]
    public void Every_button_plays_the_click_first()
    {
        using var m = new MenuDriver();
        var buttons = new List<Button>();
        m.Object("Canvas").GetAllInChildren(buttons, includeInactive: true);
        Assert.True(buttons.Count > 20);
        foreach (Button b in buttons)
        {
            // At least two handlers: the click sound at index 0 and something for the button to do
            // after it.
            Assert.True(b.OnPress.Count >= 2, b.ToString());
            // The options screen (shared with the level, which has no menu) plays the same click through its own source.
            if (b.Object.Path.StartsWith("Canvas/Options/", StringComparison.Ordinal))
            {
                Assert.Equal(nameof(Furrow.Game.Options.OptionsScreen.Click), b.OnPress[0].Method.Name);
                Assert.IsType<Furrow.Game.Options.OptionsScreen>(b.OnPress[0].Target);
                continue;
            }
            Assert.Equal(nameof(levelSelection.PlayAudio), b.OnPress[0].Method.Name);
            Assert.IsType<levelSelection>(b.OnPress[0].Target);
        }
    }

    [Fact]
    public void The_menu_opens_on_the_main_panel_with_every_other_panel_and_both_tractors_hidden()
    {
        using var m = new MenuDriver();
        Assert.True(m.Active("Canvas/Main"));
        foreach (string p in (string[])["Canvas/Mission", "Canvas/Levels", "Canvas/Tractors", "Canvas/Loading", "Tractor1", "Tractor2"])
        {
            Assert.False(m.Active(p), p);
        }
        Assert.Equal(14, m.Menu.b.Length);
        Assert.Null(m.Runtime.FindPath("AdsManager")?.Get<levelSelection>());
    }

    [Fact]
    public void On_every_panel_each_usable_button_is_inside_the_window_and_uncovered()
    {
        using var m = new MenuDriver(s => s.WriteInt("MissionCheck", 14));
        var seen = new HashSet<string>();
        // Layout runs first so that the rectangles belong to the panel just opened. Buttons that
        // cannot be pressed are skipped, and a panel with fewer than two usable ones fails, so an
        // empty panel cannot pass unnoticed.
        void Check(string panel)
        {
            m.Runtime.Interface.Layout();
            int count = 0;
            foreach (Widget w in m.Runtime.Interface.DrawOrder)
            {
                if (w is not Button b || !b.CanPress)
                {
                    continue;
                }
                count++;
                seen.Add(b.Object.Path);
                Assert.True(b.Rect.X >= 0 && b.Rect.Y >= 0 && b.Rect.Right <= 1280 && b.Rect.Bottom <= 720, $"{panel}: {b.Object.Path} at {b.Rect}");
                Assert.True(m.Runtime.Interface.IsUncovered(b), $"{panel}: {b.Object.Path} is covered");
            }
            Assert.True(count >= 2, panel);
        }
        Check("main");
        m.OpenLevels();
        Check("levels 1");
        m.Click("Canvas/Levels/Lnext1");
        Check("levels 2");
        m.Click("Canvas/Levels/Lnext2");
        Check("levels 3");
        // Level 12 is on page 3 (1 + 12 / 5), the page now showing; the stored MissionCheck of 14
        // is what lets it be chosen.
        m.Click(MenuDriver.LevelPath(12));
        Check("tractor 1");
        m.Click("Canvas/Tractors/Next");
        Check("tractor 2");
        m.Click("Canvas/Tractors/BackVechile");
        m.Click("Canvas/Levels/Back");
        Check("mission");
        // Paths are kept in a set, so a button met on several panels counts once towards the 25.
        Assert.True(seen.Count >= 25, string.Join(", ", seen));
    }

    [Fact]
    public void Quick_presses_each_play_the_click_over_the_last()
    {
        using var m = new MenuDriver();
        Assert.Equal("click", m.Menu.clip?.Name);
        int before = m.Runtime.Audio.ShotsPlayed;
        // No frame runs between the two presses, so both sounds have to be counted as separate
        // shots.
        m.Button("Canvas/Main/SoundOn").Press();
        m.Button("Canvas/Main/SoundOff").Press();
        Assert.Equal(before + 2, m.Runtime.Audio.ShotsPlayed);
        Assert.Same(m.Menu.aud, m.Runtime.Audio.PendingShots[^1].Source);
    }
}
