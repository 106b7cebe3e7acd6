/*
 * Drives whole levels in a hosted game and checks which recorded run the GhostRace component
 * races, what the HUD and the win panel say about it, and what is stored afterwards. A test first
 * writes the settings, best times or ghost file it needs, then calls Play, because the choice of
 * ghost is checked as soon as the level has started. Win steers an Autopilot until the
 * MissionReport is made and leaves the win panel ready for input. The host carries the stored
 * state from one scene to the next, which is how the menu marks, the toggle and the rematch are
 * followed across loads.
 */
using Furrow.Engine.Input;
using Furrow.Game.Ghost;
using Furrow.Game.Level;
using Furrow.Game.Progress;
using Furrow.Testing;
using Xunit.Abstractions;

namespace Furrow.Game.Files.Tests.Ghost;

/// <summary>Whom a level is raced against, the G key, the rematch on the win panel and the mark for beating the autopilot.</summary>
public sealed class RivalTests(ITestOutputHelper output)
{
    /// <summary>
    /// Looks the component up in the current scene, so a test calls it again after each Play or
    /// rematch rather than keep the earlier reference.
    /// </summary>
    private static GhostRace Race(TestHost g) => g.Comp<GhostRace>("Ghost");

    /// <summary>Drives the level to its win with an autopilot (faster than the shipped one when asked) and waits for the win panel.</summary>
    private static void Win(TestHost g, float cruise = 30f)
    {
        // The pilot steers once per poll of the condition below, so the tractor is driven just as
        // long as the wait lasts.
        var pilot = new Autopilot(g.Runtime) { Cruise = cruise };
        g.Until(() =>
        {
            pilot.Steer();
            return g.Comp<MissionReport>("Desk").Reported;
        }, 90, "the win");
        Assert.True(g.Active("Canvas/WinPanel"));
        // The panel's buttons take the pointer and the keys a frame after it opens.
        g.RealSeconds(0.2);
    }

    /// <summary>
    /// Makes a player's ghost out of the shipped run for the same level and tractor. The recorded
    /// drive and its route stay as shipped, and just the driver flag and the total time change, so
    /// the run still fits the present route. Call it before Play, or the level starts without it.
    /// </summary>
    private static void StoreOwnGhost(TestHost g, int level, int tractor, float seconds)
    {
        GhostRun run = GhostFile.Read(File.ReadAllBytes(GhostStore.Of(g.Runtime).ShippedPathOf(level, tractor)), out _)!;
        run.ByAutopilot = false;
        run.TotalSeconds = seconds;
        string path = GhostStore.Of(g.Runtime).PathOf(level, tractor)!;
        // A new data folder need not have the ghost folder yet, and WriteAllBytes does not create
        // one.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, GhostFile.Write(run));
    }

    [Fact]
    public void On_a_fresh_install_the_autopilots_ghost_is_raced_and_beating_it_earns_its_mark_on_the_win_panel_and_the_level_card()
    {
        using TestHost g = TestHost.Game();
        g.Play(0, 0);
        GhostRace race = Race(g);
        // No own run exists, so the autopilot's run is taken. Assert.Same checks that the raced
        // run is that very object.
        Assert.Null(race.OwnRun);
        Assert.NotNull(race.AutopilotRun);
        Assert.Same(race.AutopilotRun, race.Raced);
        Assert.True(race.Shown);
        // Kept for the comparison after the win, where this run's time has to be below it.
        float autopilot = race.AutopilotRun!.TotalSeconds;
        Assert.Equal("GHOST: AUTOPILOT " + MedalRules.Clock(autopilot), g.Comp<Furrow.Engine.UI.TextLabel>("Canvas/Hud/Rival").Text);
        // A faster driver is ahead at the first checkpoint: the split is shown with its sign.
        var pilot = new Autopilot(g.Runtime) { Cruise = 35f, HoldSpeed = true };
        g.Until(() =>
        {
            pilot.Steer();
            return g.Active("Canvas/Hud/Split");
        }, 30, "the first split");
        string split = g.Comp<Furrow.Engine.UI.TextLabel>("Canvas/Hud/Split/Text").Text;
        output.WriteLine($"first split {split}");
        Assert.StartsWith("\u2212", split, StringComparison.Ordinal);
        Assert.Equal(GhostRace.Ahead, g.Comp<Furrow.Engine.UI.TextLabel>("Canvas/Hud/Split/Text").Color);
        // Waits half a second past the set show time, so the split must have closed by itself.
        g.GameSeconds(race.SplitShowSeconds + 0.5);
        Assert.False(g.Active("Canvas/Hud/Split"));
        // A second pilot takes over in the middle of the same run. There is no Play in between, so
        // the time checked below belongs to the drive that showed the split.
        Win(g, 35f);
        float time = g.Comp<MissionReport>("Desk").Elapsed;
        output.WriteLine($"autopilot's ghost {autopilot:0.00} s, this run {time:0.00} s");
        Assert.True(time < autopilot);
        Assert.True(race.BeatAutopilotNow);
        Assert.True(g.Active("Canvas/WinPanel/Beaten"));
        Assert.True(g.Active("Canvas/WinPanel/Race"));
        // BeatAutopilotNow speaks of this win; this is the mark kept for the level and tractor,
        // still there once the scene is left.
        Assert.True(BestTimes.Of(g.Runtime).BeatAutopilot(0, 0));
        Assert.StartsWith("SPLITS VS AUTOPILOT\n1  ", g.Comp<Furrow.Engine.UI.TextLabel>("Canvas/WinPanel/Splits").Text, StringComparison.Ordinal);

        // The menu's first card shows both marks: a ghost waiting and the autopilot beaten.
        g.LoadScene("Main");
        g.Frames(2);
        Assert.True(g.Obj("Canvas/Levels/Page1/Level0/Ghost").ActiveSelf);
        Assert.True(g.Obj("Canvas/Levels/Page1/Level0/Beaten").ActiveSelf);
        // Level 1 was not played, so its card has to stay bare. Marks drawn on the wrong card
        // would be caught here.
        Assert.False(g.Obj("Canvas/Levels/Page1/Level1/Ghost").ActiveSelf);
        Assert.False(g.Obj("Canvas/Levels/Page1/Level1/Beaten").ActiveSelf);
    }

    [Fact]
    public void A_win_slower_than_the_autopilot_earns_no_mark_and_a_win_without_a_new_best_offers_no_rematch()
    {
        using TestHost g = TestHost.Game();
        // Puts a best of 5 s on record, far below what the slow drive takes, so the win that
        // follows is no new best.
        BestTimes.Of(g.Runtime).Record(0, 0, 5f, 38f);
        g.Play(0, 0);
        // A cruise of 24 against the helper's default of 30 makes the run slower than the shipped
        // ghost.
        Win(g, 24f);
        GhostRace race = Race(g);
        Assert.False(race.BeatAutopilotNow);
        Assert.False(g.Active("Canvas/WinPanel/Beaten"));
        Assert.False(g.Active("Canvas/WinPanel/Race"));
        // Without a new best no ghost is kept, neither in the component nor on disk, and so there
        // is nothing to offer a rematch against.
        Assert.Null(race.Saved);
        Assert.False(File.Exists(GhostStore.Of(g.Runtime).PathOf(0, 0)));
        Assert.False(BestTimes.Of(g.Runtime).BeatAutopilot(0, 0));
    }

    /// <summary>
    /// With 0 the player's own ghost goes first and the autopilot's fills in when there is none.
    /// With 1 the autopilot's is raced although an own ghost exists. The 7 has the same outcome as
    /// 0, so an odd stored number still gives a race.
    /// </summary>
    public static TheoryData<int, bool, bool> Rivals() => new()
    {
        // Stored rival, whether the player has a ghost, which is raced: own (true) or the autopilot's (false).
        { 0, true, true },
        { 0, false, false },
        { 1, true, false },
        { 7, true, true },
    };

    [Theory]
    [MemberData(nameof(Rivals))]
    public void The_stored_rival_chooses_the_ghost(int rival, bool hasOwn, bool racesOwn)
    {
        using TestHost g = TestHost.Game();
        // Written as a bare number under the setting's name, which lets the 7 row through as
        // easily as the others.
        g.WriteInt(SettingKeys.Rival.Name, rival);
        if (hasOwn)
        {
            StoreOwnGhost(g, 4, 1, 30.5f);
        }
        g.Play(4, 1, missionCheck: 6);
        GhostRace race = Race(g);
        Assert.NotNull(race.Raced);
        Assert.Equal(!racesOwn, race.Raced!.ByAutopilot);
        // The stored 30.5 s has to read 0:30.5. The autopilot's time is put through
        // MedalRules.Clock, so a newly recorded ghost needs no change here.
        Assert.Equal(racesOwn ? "GHOST: YOUR BEST 0:30.5" : "GHOST: AUTOPILOT " + MedalRules.Clock(race.AutopilotRun!.TotalSeconds), g.Comp<Furrow.Engine.UI.TextLabel>("Canvas/Hud/Rival").Text);
        Assert.True(race.GhostModel!.ActiveSelf);
        // Tractor 1 has the green model as its ghost and the red one stays hidden; the tests with
        // tractor 0 look at Ghost/Red.
        Assert.Same(g.Obj("Ghost/Green"), race.GhostModel);
        Assert.False(g.Obj("Ghost/Red").ActiveSelf);
    }

    [Fact]
    public void With_no_rival_there_is_no_ghost_and_no_split()
    {
        using TestHost g = TestHost.Game();
        SettingKeys.Rival.Write(g.Runtime, (int)Rival.None);
        // An own ghost is there to be raced, so a null Raced below comes from the setting and not
        // from a lack of runs.
        StoreOwnGhost(g, 0, 0, 30f);
        g.Play(0, 0);
        GhostRace race = Race(g);
        Assert.Null(race.Raced);
        Assert.False(race.Shown);
        Assert.False(g.Obj("Ghost/Red").ActiveSelf);
        Assert.Equal("", g.Comp<Furrow.Engine.UI.TextLabel>("Canvas/Hud/Rival").Text);
        var pilot = new Autopilot(g.Runtime);
        g.Until(() =>
        {
            pilot.Steer();
            // No split will appear to wait for, so the controller's counter tells that the
            // checkpoint was passed. The two frames after it give a wrongly shown split time to
            // appear.
            return pilot.Controller.counter > 0;
        }, 30, "the first checkpoint");
        g.Frames(2);
        Assert.False(g.Active("Canvas/Hud/Split"));
    }

    public static TheoryData<string> ToggleInputs() => new() { "G", "pad" };

    [Theory]
    [MemberData(nameof(ToggleInputs))]
    public void G_hides_the_ghost_and_shows_it_again_and_the_choice_is_kept_for_the_next_level(string input)
    {
        using TestHost g = TestHost.Game();
        g.Play(0, 0);
        GhostRace race = Race(g);
        Assert.True(race.Shown);
        // Key and shoulder button have to work the same switch, so the whole test runs once with
        // each.
        void Toggle()
        {
            if (input == "G")
            {
                g.Tap(Key.G);
            }
            else
            {
                g.Tap(PadButton.LeftShoulder);
            }
        }
        Toggle();
        Assert.False(race.Shown);
        Assert.False(g.Obj("Ghost/Red").ActiveSelf);
        Assert.Equal(0, g.ReadInt(SettingKeys.Ghost.Name));
        // Starting the level again shows that the stored 0 is read back at the start.
        g.Play(0, 0);
        race = Race(g);
        Assert.False(race.Shown);
        // Hidden is not the same as no rival: the run is still loaded, which lets the next toggle
        // bring the ghost back.
        Assert.NotNull(race.Raced);
        Toggle();
        Assert.True(race.Shown);
        Assert.True(g.Obj("Ghost/Red").ActiveSelf);
        Assert.Equal(1, g.ReadInt(SettingKeys.Ghost.Name));
    }

    public static TheoryData<string> RematchInputs() => new() { "pointer", "Enter", "pad" };

    [Theory]
    [MemberData(nameof(RematchInputs))]
    public void RACE_YOUR_BEST_restarts_at_once_against_the_new_ghost(string input)
    {
        using TestHost g = TestHost.Game();
        // Even a player who races the autopilot meets the new ghost in the rematch.
        SettingKeys.Rival.Write(g.Runtime, (int)Rival.Autopilot);
        g.Play(0, 0);
        // No time is on record yet, so this win is a new best and leaves its ghost in Saved.
        Win(g);
        GhostRace won = Race(g);
        GhostRun saved = won.Saved ?? throw new Xunit.Sdk.XunitException("no ghost was saved");
        Assert.True(g.Active("Canvas/WinPanel/Race"));
        // Counted before the input, so the check below can demand exactly one load: the level
        // itself, with no stop at the menu.
        int loads = g.Runtime.Scenes.LoadCount;
        switch (input)
        {
            case "pointer":
                Assert.True(g.Click("Canvas/WinPanel/Race"));
                break;
            case "Enter":
                // NEXT has the focus as the panel opens; the rematch sits above the row of buttons.
                Assert.True(g.Comp<Furrow.Engine.UI.Button>("Canvas/WinPanel/Next").IsFocused);
                g.Tap(Key.Up);
                Assert.True(g.Comp<Furrow.Engine.UI.Button>("Canvas/WinPanel/Race").IsFocused);
                g.Tap(Key.Enter);
                break;
            default:
                g.Tap(PadButton.DpadUp);
                Assert.True(g.Comp<Furrow.Engine.UI.Button>("Canvas/WinPanel/Race").IsFocused);
                g.Tap(PadButton.South);
                break;
        }
        g.Frames(2);
        Assert.Equal(loads + 1, g.Runtime.Scenes.LoadCount);
        Assert.True(g.Active("Canvas/InstructionPanel"));
        GhostRace race = Race(g);
        Assert.NotNull(race.OwnRun);
        Assert.Same(race.OwnRun, race.Raced);
        // The equal time ties the raced run to the one saved at the win.
        Assert.Equal(saved.TotalSeconds, race.Raced!.TotalSeconds);
        // The next start goes back to the stored rival.
        g.Play(0, 0);
        Assert.True(Race(g).Raced!.ByAutopilot);
    }
}
