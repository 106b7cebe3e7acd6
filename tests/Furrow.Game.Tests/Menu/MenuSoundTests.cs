/*
 * Covers the menu's sound switch, which has three parts that should agree: the listener volume,
 * the stored Sound value and which of the two controls shows. SoundOn is the control seen while
 * sound is on, and clicking it turns sound off. The menu applies the store as it opens, so an
 * earlier visit or a leftover volume is set up through the driver's callbacks, before the menu
 * exists.
 */
using Furrow.Engine.Core;

namespace Furrow.Game.Tests.Menu;

public class MenuSoundTests
{
    [Fact]
    public void First_visit_on_an_empty_store_turns_sound_on_and_remembers_it()
    {
        // The volume starts at 0.3 so that a final 1.0 must come from the menu and not from a
        // value left untouched.
        using var m = new MenuDriver(beforeMenu: r => r.Audio.ListenerVolume = 0.3f);
        Assert.Equal(1.0f, m.Runtime.Audio.ListenerVolume);
        Assert.True(m.Active("Canvas/Main/SoundOn"));
        Assert.False(m.Active("Canvas/Main/SoundOff"));
        Assert.Equal(1.0f, m.Store.ReadFloat("Sound"));
        // S1 marks that a first visit has happened; the later-visit test seeds it to get the other
        // path.
        Assert.Equal(1, m.Store.ReadInt("S1"));
    }

    [Theory]
    [InlineData(0.0f, 1.0f, 0.0f, false)] // stored off: opens silent with the off control
    [InlineData(1.0f, 0.0f, 1.0f, true)] // back from a paused level (volume 0) with sound on: restored
    public void A_later_visit_applies_the_stored_sound(float stored, float volumeBefore, float volumeAfter, bool onShown)
    {
        // The volume beforehand is the opposite of the one expected, 1 to 0 or 0 to 1, so a menu
        // that ignored the store would fail.
        using var m = new MenuDriver(s =>
        {
            s.WriteInt("S1", 1);
            s.WriteFloat("Sound", stored);
        }, r => r.Audio.ListenerVolume = volumeBefore);
        Assert.Equal(volumeAfter, m.Runtime.Audio.ListenerVolume);
        Assert.Equal(onShown, m.Active("Canvas/Main/SoundOn"));
        Assert.Equal(!onShown, m.Active("Canvas/Main/SoundOff"));
        Assert.Equal(stored, m.Store.ReadFloat("Sound"));
    }

    [Fact]
    public void Two_clicks_of_the_switch_bring_everything_back()
    {
        using var m = new MenuDriver();
        m.Click("Canvas/Main/SoundOn");
        Assert.Equal(0.0f, m.Runtime.Audio.ListenerVolume);
        Assert.False(m.Active("Canvas/Main/SoundOn"));
        Assert.True(m.Active("Canvas/Main/SoundOff"));
        Assert.Equal(0.0f, m.Store.ReadFloat("Sound"));

        m.Click("Canvas/Main/SoundOff");
        Assert.Equal(1.0f, m.Runtime.Audio.ListenerVolume);
        Assert.True(m.Active("Canvas/Main/SoundOn"));
        Assert.False(m.Active("Canvas/Main/SoundOff"));
        Assert.Equal(1.0f, m.Store.ReadFloat("Sound"));
    }

    [Fact]
    public void After_a_half_volume_the_switch_does_nothing_and_the_next_visit_leaves_it_alone()
    {
        using var m = new MenuDriver();
        // Any value can be set this way; 0.5 is stored as given and the on control stays.
        m.Menu.Sound(0.5f);
        Assert.Equal(0.5f, m.Runtime.Audio.ListenerVolume);
        Assert.Equal(0.5f, m.Store.ReadFloat("Sound"));
        Assert.True(m.Active("Canvas/Main/SoundOn"));

        // The switch reacts to full and to silent; at 0.5 the click changes neither volume, store
        // nor controls.
        m.Click("Canvas/Main/SoundOn");
        Assert.Equal(0.5f, m.Runtime.Audio.ListenerVolume);
        Assert.Equal(0.5f, m.Store.ReadFloat("Sound"));
        Assert.True(m.Active("Canvas/Main/SoundOn"));
        Assert.False(m.Active("Canvas/Main/SoundOff"));

        // The next visit: the volume stays as the previous scene left it, the controls as the scene sets them.
        m.Runtime.Audio.ListenerVolume = 0.25f;
        // S1 was set when the menu first opened, so this load counts as a later visit. The live
        // 0.25 differs from the stored 0.5, which would show if the store were applied.
        m.Game.LoadScene("Main");
        m.Game.Frames(1);
        Assert.Equal(0.25f, m.Runtime.Audio.ListenerVolume);
        Assert.Equal(0.5f, m.Store.ReadFloat("Sound"));
        Assert.True(m.Active("Canvas/Main/SoundOn"));
        Assert.False(m.Active("Canvas/Main/SoundOff"));
    }
}
