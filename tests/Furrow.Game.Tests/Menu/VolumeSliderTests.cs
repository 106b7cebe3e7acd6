/*
 * Tests the volume slider and the sound switch together in a small scene of their own. A drag
 * flows from the slider to the listener volume and the Sound setting, and a press of the switch
 * flows back to the slider. Input is set as a state and takes effect as frames run, so each change
 * is followed by frames before anything is read.
 */
using Furrow.Engine.Core;
using Furrow.Engine.UI;
using Furrow.Testing;

namespace Furrow.Game.Tests.Menu;

public sealed class VolumeSliderTests
{
    /// <summary>
    /// On and Off lie on the same spot with Off inactive at first, so one is shown in place of the
    /// other, and both call SetSound. The slider is anchored higher or lower than they are, so a
    /// drag on it does not touch the switch.
    /// </summary>
    private const string Scene = """
        {"objects":[
          {"name":"Ads","components":[{"type":"AdsScript","isTest":true}]},
          {"name":"Menu","components":[{"type":"levelSelection","SoundOn":"Canvas/On","SoundOff":"Canvas/Off"},
            {"type":"VolumeSlider","Menu":"Menu","Slider":"Canvas/Volume"}]},
          {"name":"Canvas","components":[{"type":"Canvas"}],"children":[
            {"name":"On","components":[{"type":"UiRect","AnchorMin":[0.5,0.3],"AnchorMax":[0.5,0.3],"Size":[200,60]},{"type":"Panel"},
              {"type":"Button","OnPress":[{"target":"/Menu","operation":"SetSound"}]}]},
            {"name":"Off","active":false,"components":[{"type":"UiRect","AnchorMin":[0.5,0.3],"AnchorMax":[0.5,0.3],"Size":[200,60]},{"type":"Panel"},
              {"type":"Button","OnPress":[{"target":"/Menu","operation":"SetSound"}]}]},
            {"name":"Volume","components":[{"type":"UiRect","AnchorMin":[0.5,0.5],"AnchorMax":[0.5,0.5],"Size":[400,30]},{"type":"Slider"}]}
          ]}
        ]}
        """;

    [Fact]
    public void Dragging_the_slider_sets_and_stores_the_volume_and_it_follows_the_switch()
    {
        using var g = TestHost.Level();
        g.Load(Scene);
        g.Frames(3);
        var slider = g.Comp<Slider>("Canvas/Volume");
        Assert.Equal(1f, slider.Value);
        // Drag from the middle to a quarter with the pointer.
        g.Runtime.Interface.Layout();
        // Read after the layout, since the pointer positions below are worked out from this
        // rectangle as left edge plus a share of the width.
        PixelRect r = slider.Rect;
        g.Runtime.Input.PointerPosition = new System.Numerics.Vector2(r.X + r.Width * 0.5f, r.Center.Y);
        // The button goes down in the middle and a frame passes before the pointer moves, which
        // makes this a drag and not a press at the target.
        g.Runtime.Input.SetMouseButton(0, true);
        g.Frames(1);
        g.Runtime.Input.PointerPosition = new System.Numerics.Vector2(r.X + r.Width * 0.25f, r.Center.Y);
        g.Frames(2);
        Assert.Equal(0.25f, g.Runtime.Audio.ListenerVolume, 2);
        g.Runtime.Input.SetMouseButton(0, false);
        g.Frames(2);
        // The volume was read in mid-drag; the stored value is read after the release.
        Assert.Equal(0.25f, g.Runtime.Settings.ReadFloat("Sound"), 2);
        // Dragged to the very left it is silent, the switch shows "off" and toggles back to full.
        g.Runtime.Input.PointerPosition = new System.Numerics.Vector2(r.X + 8f, r.Center.Y);
        g.Runtime.Input.SetMouseButton(0, true);
        g.Frames(1);
        // This is 20 beyond the left edge: the drag goes on outside the slider and the value stops
        // at exactly 0.
        g.Runtime.Input.PointerPosition = new System.Numerics.Vector2(r.X - 20f, r.Center.Y);
        g.Frames(1);
        g.Runtime.Input.SetMouseButton(0, false);
        g.Frames(2);
        Assert.Equal(0f, g.Runtime.Settings.ReadFloat("Sound"));
        Assert.True(g.Active("Canvas/Off"));
        // From silence the switch goes to full volume, not back to the earlier 0.25.
        Assert.True(g.Click("Canvas/Off"));
        g.Frames(1);
        Assert.Equal(1f, g.Runtime.Audio.ListenerVolume);
        Assert.Equal(1f, slider.Value);
    }
}
