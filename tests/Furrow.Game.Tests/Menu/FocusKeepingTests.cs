using Furrow.Engine.Core;
using Furrow.Engine.Input;
using Furrow.Engine.UI;
using Furrow.Testing;

namespace Furrow.Game.Tests.Menu;

/// <summary>
/// The keyboard focus is never lost, in the real menu and level scenes through the real keys: an arrow that hides
/// itself when pressed hands the focus to its neighbour, the key help opens on its CLOSE, and the volume slider is in
/// the Tab and arrow order, where left and right move it.
/// </summary>
public sealed class FocusKeepingTests
{
    [Theory]
    [InlineData(14)]
    [InlineData(0)]
    public void Enter_on_the_tractor_arrow_that_then_hides_leaves_the_focus_on_a_neighbour(int missionCheck)
    {
        using var m = new MenuDriver(s => s.WriteInt("MissionCheck", missionCheck));
        m.OpenLevels();
        Assert.True(m.Click(MenuDriver.LevelPath(0)));
        m.Game.Frames(1);
        Button next = m.Button("Canvas/Tractors/Next");
        m.Runtime.Interface.Focus(next);
        m.Tap(Key.Enter);
        Assert.False(m.Active("Canvas/Tractors/Next"));
        Button? now = m.Runtime.Interface.Focused;
        Assert.NotNull(now);
        Assert.True(now!.CanPress, $"the focus went to {now.Object.Name}, which cannot be pressed");
        Assert.True(m.Runtime.Interface.IsUncovered(now), $"the focus went to {now.Object.Name}, under something");

        // And back: Enter on the other arrow, which hides in turn.
        Button back = m.Button("Canvas/Tractors/Back");
        m.Runtime.Interface.Focus(back);
        m.Tap(Key.Enter);
        Assert.False(m.Active("Canvas/Tractors/Back"));
        Assert.NotNull(m.Runtime.Interface.Focused);
        Assert.True(m.Runtime.Interface.Focused!.CanPress);
    }

    [Fact]
    public void The_key_help_opens_on_its_close_button_and_Enter_closes_it()
    {
        using var g = TestHost.Level();
        g.Play(0, 0);
        g.Frames(2);
        g.Tap(Key.F1);
        g.Frames(2);
        Assert.True(g.Active("Canvas/Help"));
        Assert.Same(g.Comp<Button>("Canvas/Help/Close"), g.Runtime.Interface.Focused);
        g.Tap(Key.Enter);
        Assert.False(g.Active("Canvas/Help"));
        // The pause panel behind it takes the focus back.
        g.Frames(2);
        Assert.NotNull(g.Runtime.Interface.Focused);
    }

    [Fact]
    public void Tab_and_the_arrows_reach_the_volume_slider_and_left_and_right_move_it()
    {
        using var m = new MenuDriver(s => s.WriteFloat("Sound", 0.5f));
        Button volume = m.Button("Canvas/Main/Volume");
        var slider = m.Object("Canvas/Main/Volume").Get<Slider>()!;
        bool reached = false;
        for (int k = 0; k < 12 && !reached; k++)
        {
            m.Tap(Key.Tab);
            reached = m.Runtime.Interface.Focused == volume;
        }
        Assert.True(reached, "Tab never reached the volume slider");
        float was = slider.Value;
        Assert.InRange(was, 0.3f, 1f);
        m.Tap(Key.Left);
        m.Game.Frames(1);
        Assert.Same(volume, m.Runtime.Interface.Focused);
        Assert.Equal(was - 0.1f, slider.Value, 3);
        Assert.Equal(was - 0.1f, m.Runtime.Audio.ListenerVolume, 3);
        Assert.Equal(was - 0.1f, m.Store.ReadFloat("Sound"), 3);
        m.Tap(Key.Left);
        m.Tap(Key.Right);
        m.Game.Frames(1);
        Assert.Equal(was - 0.1f, m.Store.ReadFloat("Sound"), 3);

        // From the buttons around it by the arrows: up from the website button lands on the sound row.
        m.Runtime.Interface.Focus(m.Button("Canvas/Main/Website"));
        m.Tap(Key.Up);
        Button row = m.Runtime.Interface.Focused!;
        if (row != volume)
        {
            m.Tap(Key.Right);
        }
        Assert.Same(volume, m.Runtime.Interface.Focused);

        // The pointer still drags it.
        Assert.Same(slider, m.Runtime.Interface.WidgetAt(slider.Rect.Center));
    }
}
