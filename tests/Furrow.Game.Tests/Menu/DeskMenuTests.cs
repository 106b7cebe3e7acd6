/*
 * Tests the menu's behaviour on a small scene written as JSON, with real menu components but only
 * the objects they refer to. Start stores the progress value, loads the scene and runs a few
 * frames; each test then drives the menu with keys and pointer clicks and reads back active
 * panels, label texts, medal textures and the focused button. The buttons' OnPress entries carry
 * control from Main to Levels to Tractors, so a test must open a panel before it can use the
 * controls on it.
 */
using Furrow.Engine.Core;
using Furrow.Engine.Input;
using Furrow.Engine.UI;
using Furrow.Game.Progress;
using Furrow.Testing;

namespace Furrow.Game.Tests.Menu;

/// <summary>
/// The tests find objects by their path in the scene text, and the menu components refer to each
/// other the same way, so renaming or moving an object there means changing both the references and
/// the tests.
/// </summary>
public sealed class DeskMenuTests
{
    // Three level cards (each with a lock over it), a tractor panel whose lock covers its start control, a message
    // box, and the two panels the focus follows.
    private const string Scene = """
        {"objects":[
          {"name":"Menu","components":[{"type":"levelSelection","main":"Canvas/Main","levelsel":"Canvas/Levels",
            "VechilePannel":"Canvas/Tractors","LockedButton":"Canvas/Tractors/Lock",
            "b":["Canvas/Levels/L0","Canvas/Levels/L1","Canvas/Levels/L2"]},
            {"type":"LockNotice","Menu":"Menu","Box":"Canvas/Notice","Message":"Canvas/Notice/Text"},
            {"type":"PanelFocus","Panels":["Canvas/Main","Canvas/Levels","Canvas/Tractors"]},
            {"type":"LevelCards","Records":["Canvas/Levels/L0/Record","Canvas/Levels/L1/Record","Canvas/Levels/L2/Record"],
             "Medals":["Canvas/Levels/L0/Medal","Canvas/Levels/L1/Medal","Canvas/Levels/L2/Medal"]}]},
          {"name":"Canvas","components":[{"type":"Canvas"}],"children":[
            {"name":"Main","children":[
              {"name":"Title","components":[{"type":"UiRect","AnchorMin":[0.5,0.1],"AnchorMax":[0.5,0.1],"Size":[400,60]},{"type":"TextLabel","Text":"FARM"}]},
              {"name":"Play","components":[{"type":"UiRect","AnchorMin":[0.5,0.4],"AnchorMax":[0.5,0.4],"Size":[200,60]},{"type":"Panel"},
                {"type":"Button","OnPress":[{"target":"/Menu","operation":"ActiveLevelFromMain"}]}]},
              {"name":"Quit","components":[{"type":"UiRect","AnchorMin":[0.5,0.6],"AnchorMax":[0.5,0.6],"Size":[200,60]},{"type":"Panel"},{"type":"Button"}]}]},
            {"name":"Levels","active":false,"children":[
              {"name":"Back","components":[{"type":"UiRect","AnchorMin":[0.1,0.1],"AnchorMax":[0.1,0.1],"Size":[100,50]},{"type":"Panel"},
                {"type":"Button","IsBack":true,"OnPress":[{"target":"/Menu","operation":"BackMainFromLevel"}]}]},
              {"name":"L0","components":[{"type":"UiRect","AnchorMin":[0.3,0.5],"AnchorMax":[0.3,0.5],"Size":[150,200]},{"type":"Panel"},
                {"type":"Button","OnPress":[{"target":"/Menu","operation":"setlevel","argument":0}]}],
               "children":[{"name":"Lock","active":false},{"name":"Record","components":[{"type":"TextLabel"}]},{"name":"Medal","components":[{"type":"ImageWidget"}]}]},
              {"name":"L1","components":[{"type":"UiRect","AnchorMin":[0.5,0.5],"AnchorMax":[0.5,0.5],"Size":[150,200]},{"type":"Panel"},
                {"type":"Button","OnPress":[{"target":"/Menu","operation":"setlevel","argument":1}]}],
               "children":[{"name":"Lock","components":[{"type":"UiRect","AnchorMin":[0,0],"AnchorMax":[1,1]},{"type":"Panel","TakesPointer":false}]},
                 {"name":"Record","components":[{"type":"TextLabel"}]},{"name":"Medal","components":[{"type":"ImageWidget"}]}]},
              {"name":"L2","components":[{"type":"UiRect","AnchorMin":[0.7,0.5],"AnchorMax":[0.7,0.5],"Size":[150,200]},{"type":"Panel"},
                {"type":"Button","OnPress":[{"target":"/Menu","operation":"setlevel","argument":2}]}],
               "children":[{"name":"Lock","components":[{"type":"UiRect","AnchorMin":[0,0],"AnchorMax":[1,1]},{"type":"Panel","TakesPointer":false}]},
                 {"name":"Record","components":[{"type":"TextLabel"}]},{"name":"Medal","components":[{"type":"ImageWidget"}]}]}]},
            {"name":"Tractors","active":false,"children":[
              {"name":"Start","components":[{"type":"UiRect","AnchorMin":[0.5,0.8],"AnchorMax":[0.5,0.8],"Size":[200,60]},{"type":"Panel"},{"type":"Button"}]},
              {"name":"Lock","active":false,"components":[{"type":"UiRect","AnchorMin":[0.5,0.8],"AnchorMax":[0.5,0.8],"Size":[220,80]},{"type":"Panel"}]}]},
            {"name":"Notice","active":false,"children":[{"name":"Text","components":[{"type":"TextLabel"}]}]}
          ]}
        ]}
        """;

    /// <summary>
    /// The order matters: the progress value and whatever the callback stores are in place before
    /// the scene loads, so the menu components start with them. A missionCheck of 1 leaves cards L0
    /// and L1 open and L2 locked. The caller owns the returned host and disposes it.
    /// </summary>
    private static TestHost Start(int missionCheck = 0, Action<TestHost>? before = null)
    {
        var g = TestHost.Level();
        g.WriteInt("MissionCheck", missionCheck);
        before?.Invoke(g);
        g.Load(Scene);
        g.Frames(3);
        return g;
    }

    /// <summary>
    /// Levels are counted from zero in the scene and from one in the messages: card L2 is reported
    /// as level 3, and the win that unlocks it is level 2, which is card L1.
    /// </summary>
    [Fact]
    public void Clicking_a_locked_card_says_which_win_unlocks_it_and_the_message_goes_again()
    {
        using TestHost g = Start(missionCheck: 1);
        g.Tap(Key.Enter);
        Assert.True(g.Active("Canvas/Levels"));
        // The click reports false because the locked card does not take it, yet the notice must
        // still appear and the Levels panel must stay open.
        Assert.False(g.Click("Canvas/Levels/L2"));
        Assert.True(g.Active("Canvas/Notice"));
        Assert.Equal("LEVEL 3 IS LOCKED\nWIN LEVEL 2 TO UNLOCK IT", g.Comp<TextLabel>("Canvas/Notice/Text").Text);
        Assert.True(g.Active("Canvas/Levels"));
        // The notice is left alone for three seconds of real time and must have closed without any
        // further input.
        g.RealSeconds(3);
        Assert.False(g.Active("Canvas/Notice"));
        // An unlocked card says nothing and opens the tractor panel.
        Assert.True(g.Click("Canvas/Levels/L1"));
        Assert.False(g.Active("Canvas/Notice"));
        Assert.True(g.Active("Canvas/Tractors"));
        // The lock over the second tractor.
        g.Obj("Canvas/Tractors/Lock").SetActive(true);
        // This lock is 220 by 80 around the same anchor as the 200 by 60 Start button, so it
        // covers the button completely. The result of the click is not checked, only the message
        // it brings up.
        g.Click("Canvas/Tractors/Lock");
        Assert.Equal("THIS TRACTOR IS LOCKED\nWIN LEVEL 6 TO UNLOCK IT", g.Comp<TextLabel>("Canvas/Notice/Text").Text);
    }

    /// <summary>
    /// Walks through the panels with Enter, Escape and one click, running a frame after each change
    /// before the focus is read.
    /// </summary>
    [Fact]
    public void Every_panel_opens_with_its_first_button_focused_so_Enter_works_at_once()
    {
        using TestHost g = Start(missionCheck: 2);
        Assert.Equal(g.Comp<Button>("Canvas/Main/Play"), g.Runtime.Interface.Focused);
        g.Tap(Key.Enter);
        g.Frames(1);
        // The back button is skipped: the first card is the one Enter should choose.
        Assert.Equal(g.Comp<Button>("Canvas/Levels/L0"), g.Runtime.Interface.Focused);
        // Escape acts as the Back button, the one marked IsBack, and returns to Main, where Play
        // must have the focus again.
        g.Tap(Key.Escape);
        g.Frames(1);
        Assert.True(g.Active("Canvas/Main"));
        Assert.Equal(g.Comp<Button>("Canvas/Main/Play"), g.Runtime.Interface.Focused);
        // After a click too.
        Assert.True(g.Click("Canvas/Main/Play"));
        g.Frames(1);
        Assert.Equal(g.Comp<Button>("Canvas/Levels/L0"), g.Runtime.Interface.Focused);
        // Enter presses card L0 without any pointer, which opens the Tractors panel; its lock is
        // inactive here and Start is its only button.
        g.Tap(Key.Enter);
        g.Frames(1);
        Assert.True(g.Active("Canvas/Tractors"));
        Assert.Equal(g.Comp<Button>("Canvas/Tractors/Start"), g.Runtime.Interface.Focused);
    }

    [Fact]
    public void Level_cards_show_the_best_time_and_medal_or_what_unlocks_them()
    {
        using TestHost g = Start(missionCheck: 1, before: h =>
        {
            // Two tractors have a record on level 0. The slower 25 s is stored last, so a card
            // that showed the latest time, or only the first tractor's, would fail; it must show
            // the lowest, 21.3 s.
            BestTimes.Of(h.Runtime).Record(0, 1, 21.3f, 60f);
            BestTimes.Of(h.Runtime).Record(0, 0, 25f, 60f);
        });
        Assert.Equal("BEST 0:21.3", g.Comp<TextLabel>("Canvas/Levels/L0/Record").Text);
        // Level 1 is open at a missionCheck of 1 but has no stored time, so its card differs both
        // from a won card and from the locked one after it.
        Assert.Equal("NOT WON YET", g.Comp<TextLabel>("Canvas/Levels/L1/Record").Text);
        Assert.Equal("WIN LEVEL 2\nTO UNLOCK", g.Comp<TextLabel>("Canvas/Levels/L2/Record").Text);
        // The gold target is half the countdown, so 30 s for the 60 s stored with the record, and
        // 21.3 s is well inside it.
        Assert.Same(MedalArt.ForMedal(Medal.Gold), g.Comp<ImageWidget>("Canvas/Levels/L0/Medal").Texture);
        Assert.False(g.Obj("Canvas/Levels/L1/Medal").ActiveSelf);
    }
}
