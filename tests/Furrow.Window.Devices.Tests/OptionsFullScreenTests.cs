using Furrow.Engine.Core;
using Furrow.Engine.UI;
using Furrow.Testing;
using Furrow.Testing.Window;

namespace Furrow.Window.Devices.Tests;

/// <summary>The PICTURE page's FULL SCREEN row switches the real window, and says so; the window comes back to its size.</summary>
public sealed class OptionsFullScreenTests
{
    [WindowFact]
    public void The_full_screen_row_switches_the_window_both_ways()
    {
        // A shown window: a hidden one is never made full screen.
        using WindowHost w = WindowHost.Game(GetType(), new WindowOptions { Width = 1024, Height = 600, Hidden = false, FastForward = false });
        TestHost g = w.Host;
        g.LoadScene("Loading");
        g.Frames(1);
        g.LoadScene("main");
        g.Frames(2);
        Assert.True(g.Click("Canvas/Main/Options"));
        Assert.True(g.Click("Canvas/Options/Box/Tabs/Picture"));
        const string row = "Canvas/Options/Box/Pages/Picture/Full";
        Assert.Equal("OFF", g.Comp<TextLabel>(row + "/Value").Text);
        Assert.True(g.Click(row + "/More"));
        g.Frames(3);
        Assert.True(w.Runtime.Display.IsFullscreen);
        Assert.Equal("ON", g.Comp<TextLabel>(row + "/Value").Text);
        Assert.True(g.Click(row + "/Less"));
        g.Frames(3);
        Assert.False(w.Runtime.Display.IsFullscreen);
        Assert.Equal("OFF", g.Comp<TextLabel>(row + "/Value").Text);
        Assert.Equal(new System.Numerics.Vector2(1024, 600), w.Runtime.Input.ScreenSize);
    }
}
