/*
 * Works the options screen as a player would and checks the effect where it shows: in the stored
 * settings, the sound levels, the shadow flags and the tractor's speed. The level tests start from
 * PausedLevelWithOptions, which hands over a running host that the caller must dispose, and can go
 * back to driving through ResumeWithThePointer. CloseAdvert has to follow a pause, since an advert
 * may come up with it. The menu tests use MenuDriver instead. Object paths are built on Screen and
 * Controls, and Tabs gives the page order.
 */
using Furrow.Engine.Audio;
using Furrow.Engine.Core;
using Furrow.Engine.Input;
using Furrow.Engine.UI;
using Furrow.Engine.Vehicles;
using Furrow.Game.Level;
using Furrow.Game.Options;
using Furrow.Game.Progress;
using Furrow.Game.Tests.Menu;
using Furrow.Testing;

namespace Furrow.Game.Tests.Options;

/// <summary>The options screen in the real menu and level scenes, through the pointer, the keys and the pad.</summary>
public sealed class OptionsScreenTests
{
    private const string Screen = "Canvas/Options";
    private const string Controls = "Canvas/Options/Box/Pages/Controls";

    /// <summary>
    /// In page order: the walk at the end compares the index in this array with screen.Page, so
    /// reordered tabs need the same change here.
    /// </summary>
    private static readonly string[] Tabs = ["Sound", "Controls", "Driving", "Picture", "Interface"];

    [Fact]
    public void The_menus_options_button_opens_the_screen_and_back_closes_it_giving_the_focus_back()
    {
        using var m = new MenuDriver();
        // The focus is put on the button first because the end of the test expects it there again
        // after Back.
        m.Runtime.Interface.Focus(m.Button("Canvas/Main/Options"));
        m.Tap(Key.Enter);
        OptionsScreen screen = m.Game.Comp<OptionsScreen>(Screen);
        Assert.True(screen.IsOpen);
        Assert.Equal(0, screen.Page);
        // The main panel's buttons lie under the screen: the keys cannot reach them.
        Assert.False(m.Runtime.Interface.IsUncovered(m.Button("Canvas/Main/Play")));
        Assert.True(m.Click(Screen + "/Box/Back"));
        Assert.False(screen.IsOpen);
        Assert.Same(m.Button("Canvas/Main/Options"), m.Runtime.Interface.Focused);
    }

    /// <summary>A level under way in the real level scene with the real tractor, paused, its options screen open.</summary>
    private static TestHost PausedLevelWithOptions(int level = 0)
    {
        TestHost g = TestHost.Game();
        g.LoadScene("Loading");
        g.Frames(1);
        // Level and car are stored before the scene loads, so that the level starts with them.
        // Sound at 1 keeps the master volume from lowering the levels checked later.
        g.WriteInt("Level", level);
        g.WriteInt("CarNo", 0);
        g.Runtime.Settings.WriteFloat("Sound", 1f);
        g.LoadScene("Gameplay");
        g.Frames(2);
        g.Comp<LevelRelay>("Relay").InstExit();
        g.GameSeconds(1.2);
        // Escape pauses the level, and an advert that comes up with the pause is closed before the
        // pointer goes for the panel.
        g.Tap(Key.Escape);
        CloseAdvert(g);
        Assert.True(g.Active("Canvas/PausePanel"));
        Assert.True(g.Click("Canvas/PausePanel/Options"));
        Assert.True(g.Comp<OptionsScreen>(Screen).IsOpen);
        return g;
    }

    /// <summary>
    /// Does nothing when no advert is up, so it can follow a pause whether or not one was shown.
    /// The two frames let the game act on the close before the next click.
    /// </summary>
    private static void CloseAdvert(TestHost g)
    {
        if (g.Runtime.Ads.Overlay is not null)
        {
            g.Runtime.Ads.Close();
            g.Frames(2);
        }
    }

    /// <summary>
    /// Undoes the two opening steps in reverse, the options first and then the pause panel; a time
    /// scale of 1 shows that the level is running again.
    /// </summary>
    private static void ResumeWithThePointer(TestHost g)
    {
        Assert.True(g.Click(Screen + "/Box/Back"));
        Assert.True(g.Click("Canvas/PausePanel/Resume"));
        Assert.Equal(1f, g.Runtime.Time.Scale);
    }

    [Fact]
    public void Accelerate_rebound_to_I_on_the_pause_menus_options_drives_the_real_tractor_and_the_old_key_no_longer_does()
    {
        using TestHost g = PausedLevelWithOptions();
        Assert.True(g.Click("Canvas/Options/Box/Tabs/Controls"));
        Assert.True(g.Click(Controls + "/Accelerate/First"));
        OptionsScreen screen = g.Comp<OptionsScreen>(Screen);
        Assert.True(screen.Waiting);
        Assert.Equal("PRESS A KEY", g.Comp<TextLabel>(Controls + "/Accelerate/First/Label").Text);
        g.Tap(Key.I);
        Assert.False(screen.Waiting);
        Assert.Equal((int)Key.I, SettingKeys.Accelerate.Key1.Read(g.Runtime));
        Assert.Equal("I", g.Comp<TextLabel>(Controls + "/Accelerate/First/Label").Text);
        // The key that answered the wait did not also move the focus or press a button, nor resume the level.
        Assert.True(screen.IsOpen);
        Assert.True(g.Active("Canvas/PausePanel"));
        ResumeWithThePointer(g);

        VehicleDriver tractor = g.Comp<VehicleDriver>("TractorRed");
        g.Hold(Key.Up, 2.0);
        Assert.InRange(tractor.SpeedKmh, -1f, 1f);
        g.Hold(Key.I, 3.0);
        Assert.True(tractor.SpeedKmh > 8f, $"the tractor went {tractor.SpeedKmh} km/h on I");
        // The key help and the mission panel say the new key.
        Assert.Contains("I LEFT DOWN RIGHT", g.Comp<TextLabel>("Canvas/Help/Box/Keys").Text, StringComparison.Ordinal);
        Assert.Contains("I LEFT DOWN RIGHT DRIVE", g.Comp<TextLabel>("Canvas/InstructionPanel/Info").Text, StringComparison.Ordinal);
    }

    /// <summary>
    /// Accelerate's first key starts as Up. Pressing S puts S there and hands Up to Brake's slot 1;
    /// pressing W swaps Accelerate's own two keys, as slots count from 0. The Escape row names no
    /// other action, which sends the test into the cancel branch.
    /// </summary>
    [Theory]
    [InlineData(Key.S, "Brake", 1, (int)Key.Up)]
    [InlineData(Key.W, "Accelerate", 1, (int)Key.Up)]
    [InlineData(Key.Escape, "", 0, 0)]
    public void A_key_bound_elsewhere_swaps_places_and_escape_cancels_the_wait(Key pressed, string other, int otherSlot, int otherGets)
    {
        using TestHost g = PausedLevelWithOptions();
        Assert.True(g.Click("Canvas/Options/Box/Tabs/Controls"));
        Assert.True(g.Click(Controls + "/Accelerate/First"));
        g.Tap(pressed);
        OptionsScreen screen = g.Comp<OptionsScreen>(Screen);
        Assert.False(screen.Waiting);
        Assert.True(screen.IsOpen, "the Escape that cancels the wait does not close the screen");
        string prompt = g.Comp<TextLabel>(Screen + "/Box/Prompt").Text;
        if (other.Length == 0)
        {
            Assert.Equal((int)Key.Up, SettingKeys.Accelerate.Key1.Read(g.Runtime));
            Assert.Equal(screen.IdlePrompt, prompt);
            return;
        }
        Assert.Equal((int)pressed, SettingKeys.Accelerate.Key1.Read(g.Runtime));
        ControlSetting c = SettingKeys.Controls.First(x => x.Action == other);
        Assert.Equal(otherGets, c.KeyAt(otherSlot).Read(g.Runtime));
        Assert.Contains("SWAPPED", prompt, StringComparison.Ordinal);
        // No key is bound twice.
        int[] keys = SettingKeys.Controls.SelectMany(x => new[] { x.Key1.Read(g.Runtime), x.Key2.Read(g.Runtime) }).Where(k => k != 0).ToArray();
        // Zeros were filtered out, so several slots holding 0 do not count as a duplicate.
        Assert.Equal(keys.Length, keys.Distinct().Count());
    }

    [Fact]
    public void A_pad_control_swaps_with_the_action_that_had_it_and_reset_puts_the_page_back()
    {
        using TestHost g = PausedLevelWithOptions();
        Assert.True(g.Click("Canvas/Options/Box/Tabs/Controls"));
        Assert.True(g.Click(Controls + "/Accelerate/Pad"));
        Assert.Equal("PRESS ON THE PAD", g.Comp<TextLabel>(Controls + "/Accelerate/Pad/Label").Text);
        g.Tap(PadButton.South);
        // A straight exchange: Accelerate gives up the right trigger for South, and Handbrake,
        // which had South, receives the trigger.
        Assert.Equal((int)PadControl.South, SettingKeys.Accelerate.Pad.Read(g.Runtime));
        Assert.Equal((int)PadControl.RightTrigger, SettingKeys.Handbrake.Pad.Read(g.Runtime));
        Assert.Equal("RT", g.Comp<TextLabel>(Controls + "/Handbrake/Pad/Label").Text);
        // One press of Reset has to restore both actions, not just the one that was rebound by
        // hand.
        Assert.True(g.Click(Screen + "/Box/Reset"));
        Assert.Equal((int)PadControl.RightTrigger, SettingKeys.Accelerate.Pad.Read(g.Runtime));
        Assert.Equal((int)PadControl.South, SettingKeys.Handbrake.Pad.Read(g.Runtime));
    }

    [Fact]
    public void Pause_bound_to_a_trigger_by_pulling_it_pauses_the_level_as_the_trigger_passes_half_way()
    {
        using TestHost g = PausedLevelWithOptions();
        Assert.True(g.Click("Canvas/Options/Box/Tabs/Controls"));
        Assert.True(g.Click(Controls + "/Pause/Pad"));
        // A trigger already half pulled does not answer; one pulled past half way does.
        g.Runtime.Input.PadRightTrigger = 0.3f;
        g.Frames(2);
        Assert.True(g.Comp<OptionsScreen>(Screen).Waiting);
        g.Runtime.Input.PadRightTrigger = 0.9f;
        g.Frames(1);
        // Released here so that the later pull to 0.8 is a new crossing of half way and not the
        // tail of this one.
        g.Runtime.Input.PadRightTrigger = 0f;
        g.Frames(1);
        Assert.Equal((int)PadControl.RightTrigger, SettingKeys.Pause.Pad.Read(g.Runtime));
        // Accelerate had the right trigger: it takes Pause's Start.
        Assert.Equal((int)PadControl.Start, SettingKeys.Accelerate.Pad.Read(g.Runtime));
        ResumeWithThePointer(g);
        g.GameSeconds(0.5);
        g.Runtime.Input.PadRightTrigger = 0.8f;
        g.Frames(2);
        CloseAdvert(g);
        Assert.True(g.Active("Canvas/PausePanel"));
        // Held, it does not resume the level at every frame.
        g.Frames(10);
        Assert.True(g.Active("Canvas/PausePanel"));
    }

    /// <summary>
    /// Each entry holds the row's name on the Sound page, the group it must change and the settings
    /// key it must write.
    /// </summary>
    public static TheoryData<string, SoundGroup, string> Volumes => new()
    {
        { "Engine", SoundGroup.Engine, "EngineVolume" },
        { "Effects", SoundGroup.Effects, "EffectsVolume" },
        { "Interface", SoundGroup.Interface, "InterfaceVolume" },
    };

    [Theory]
    [MemberData(nameof(Volumes))]
    public void Each_volumes_less_button_lowers_its_group_at_once_and_the_level_it_plays_at(string row, SoundGroup group, string key)
    {
        using TestHost g = PausedLevelWithOptions();
        string path = "Canvas/Options/Box/Pages/Sound/" + row;
        // Three presses at 10 a step take the volume from 100 to 70, stored as a whole number and
        // applied to the group as 0.7.
        for (int i = 0; i < 3; i++)
        {
            Assert.True(g.Click(path + "/Less"));
        }
        Assert.Equal(70, g.Runtime.Settings.ReadInt(key));
        Assert.Equal(0.7f, g.Runtime.Audio.GroupVolume(group), 4);
        Assert.Equal("70", g.Comp<TextLabel>(path + "/Value").Text);
        Assert.Equal(0.7f, g.Comp<Slider>(path + "/Bar").Value / 100f, 4);
        var source = new SoundSourceProbe(g.Runtime, group);
        // The source's half volume times the group's 0.7 gives 0.35.
        Assert.Equal(0.5f * 0.7f, g.Runtime.Audio.LevelOf(source.Source), 4);
        // The other groups are where they were.
        foreach (SoundGroup other in Enum.GetValues<SoundGroup>().Where(x => x != group))
        {
            Assert.Equal(1f, g.Runtime.Audio.GroupVolume(other));
        }
    }

    /// <summary>A source at half volume in a group (the level's own sources answer the same way).</summary>
    private sealed class SoundSourceProbe
    {
        /// <summary>
        /// Borrows the tractor's own source and overwrites its group and volume without putting
        /// them back, so the change lasts as long as the test's host.
        /// </summary>
        public SoundSourceProbe(Runtime runtime, SoundGroup group)
        {
            Source = runtime.FindPath("TractorRed")!.Get<SoundSource>()!;
            Source.Group = group;
            Source.Volume = 0.5f;
        }

        public SoundSource Source { get; }
    }

    [Fact]
    public void The_picture_pages_quality_row_steps_the_preset_the_effects_read()
    {
        using TestHost g = PausedLevelWithOptions();
        Assert.True(g.Click("Canvas/Options/Box/Tabs/Picture"));
        const string row = "Canvas/Options/Box/Pages/Picture/Quality";
        Assert.Equal("MEDIUM", g.Comp<TextLabel>(row + "/Value").Text);
        // The presets run LOW 0, MEDIUM 1, HIGH 2. The presses go from 1 to 2, stay at 2, then go
        // down through 1 to 0.
        Assert.True(g.Click(row + "/More"));
        Assert.Equal(2, Furrow.Game.Effects.PictureQuality.Of(g.Runtime));
        Assert.Equal("HIGH", g.Comp<TextLabel>(row + "/Value").Text);
        // At the end of its choices a press stays there.
        Assert.True(g.Click(row + "/More"));
        Assert.Equal(2, g.Runtime.Settings.ReadInt("Quality"));
        Assert.True(g.Click(row + "/Less"));
        Assert.True(g.Click(row + "/Less"));
        Assert.Equal("LOW", g.Comp<TextLabel>(row + "/Value").Text);
        Assert.Equal(0, Furrow.Game.Effects.PictureQuality.Of(g.Runtime));
    }

    [Fact]
    public void The_quality_row_switches_the_shadows_between_none_the_blobs_and_the_sun_s_map()
    {
        using TestHost g = PausedLevelWithOptions();
        Assert.True(g.Click("Canvas/Options/Box/Tabs/Picture"));
        const string row = "Canvas/Options/Box/Pages/Picture/Quality";
        Furrow.Engine.Rendering.SceneEffects effects = Furrow.Engine.Rendering.SceneEffects.Of(g.Runtime);
        // What the drawing is told in the next frame: (shadows at all, from the sun's map) after each press.
        (string? Press, bool Shadows, bool Map)[] steps =
        [
            (null, true, false),
            ("More", true, true),
            ("Less", true, false),
            ("Less", false, false),
            ("More", true, false),
        ];
        foreach ((string? press, bool shadows, bool map) in steps)
        {
            if (press is not null)
            {
                Assert.True(g.Click(row + "/" + press));
            }
            // Without this frame the flags could still be those of the step before.
            g.Frames(1);
            string shown = g.Comp<TextLabel>(row + "/Value").Text;
            Assert.True(effects.DrawShadows == shadows && effects.ShadowMap == map,
                $"{shown}: shadows {effects.DrawShadows} (expected {shadows}), map {effects.ShadowMap} (expected {map})");
        }
    }

    [Fact]
    public void The_master_row_is_the_stored_sound_that_the_menus_switch_and_slider_keep()
    {
        using var m = new MenuDriver();
        // A new store reads full sound, so one press down gives 0.9 in the store and 90 on the
        // row.
        Assert.Equal(1f, m.Store.ReadFloat("Sound"));
        Assert.True(m.Click("Canvas/Main/Options"));
        Assert.True(m.Click(Screen + "/Box/Pages/Sound/Master/Less"));
        Assert.Equal(0.9f, m.Store.ReadFloat("Sound"), 4);
        Assert.Equal(0.9f, m.Runtime.Audio.ListenerVolume, 4);
        Assert.Equal("90", m.Game.Comp<TextLabel>(Screen + "/Box/Pages/Sound/Master/Value").Text);
        Assert.True(m.Click(Screen + "/Box/Back"));
        // The menu's own slider shows the same value.
        Assert.Equal(0.9f, m.Game.Comp<Slider>("Canvas/Main/Volume").Value, 2);
    }

    /// <summary>
    /// Writes the settings out as one string so that two moments can be compared. An unset name
    /// appears as "-", so a first write shows as a change even when it stores the default. The int
    /// and the float reading are both kept, so a change to either kind of value shows.
    /// </summary>
    private static string Stored(Runtime r) =>
        string.Join(",", SettingKeys.All.Select(s => s.Name + "=" + (r.Settings.Has(s.Name) ? r.Settings.ReadInt(s.Name) + "/" + r.Settings.ReadFloat(s.Name) : "-")));

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_keyboard_only_or_pad_only_walk_reaches_every_page_and_changes_an_option_on_each(bool pad)
    {
        using var m = new MenuDriver();
        // Keeps the walk the same for both devices: each step names a key and its pad counterpart,
        // and pad decides which one is tapped.
        void Press(Key key, PadButton button)
        {
            if (pad)
            {
                m.Tap(button);
            }
            else
            {
                m.Tap(key);
            }
        }
        InterfaceSystem ui = m.Runtime.Interface;
        ui.Focus(m.Button("Canvas/Main/Options"));
        Press(Key.Enter, PadButton.South);
        OptionsScreen screen = m.Game.Comp<OptionsScreen>(Screen);
        Assert.True(screen.IsOpen);
        // Each turn starts with the focus on the tab of the page being shown; opening the screen
        // does this for page 0, and the end of each turn must do it for the next.
        for (int page = 0; page < Tabs.Length; page++)
        {
            Assert.Equal(page, screen.Page);
            Assert.Same(m.Button(Screen + "/Box/Tabs/" + Tabs[page]), ui.Focused);
            // Down from the tab into the page's first row.
            Press(Key.Down, PadButton.DpadDown);
            Assert.StartsWith(Screen + "/Box/Pages/" + Tabs[page] + "/", ui.Focused?.Object.Path ?? "", StringComparison.Ordinal);
            if (page == 1 && pad)
            {
                // Across to the pad's place of the first action.
                Press(Key.Right, PadButton.DpadRight);
                Press(Key.Right, PadButton.DpadRight);
                Assert.Equal(Controls + "/Accelerate/Pad", ui.Focused?.Object.Path);
            }
            // Taken just before the activation, so the comparison after it sees this row's change
            // alone.
            string before = Stored(m.Runtime);
            Press(Key.Enter, PadButton.South);
            if (page == 1)
            {
                // A binding waits; the keyboard walk cancels with Escape, the pad walk binds the pad's X.
                Assert.True(screen.Waiting);
                Press(Key.Escape, PadButton.West);
                Assert.False(screen.Waiting);
                Assert.True(screen.IsOpen);
                // Expected to differ for the pad, which has bound West, and to be the same for the
                // keyboard, whose wait was cancelled.
                Assert.Equal(pad, before != Stored(m.Runtime));
            }
            else
            {
                Assert.NotEqual(before, Stored(m.Runtime));
            }
            // Up to the tabs, across to the next one, and in.
            Press(Key.Up, PadButton.DpadUp);
            Assert.StartsWith(Screen + "/Box/Tabs/", ui.Focused?.Object.Path ?? "", StringComparison.Ordinal);
            if (page + 1 < Tabs.Length)
            {
                // The check above accepts any of the tabs, so the focus is set on the current one;
                // from there a single step right is the next page.
                ui.Focus(m.Button(Screen + "/Box/Tabs/" + Tabs[page]));
                Press(Key.Right, PadButton.DpadRight);
                Press(Key.Enter, PadButton.South);
            }
        }
        Press(Key.Escape, PadButton.East);
        Assert.False(screen.IsOpen);
        Assert.Same(m.Button("Canvas/Main/Options"), ui.Focused);
    }
}
