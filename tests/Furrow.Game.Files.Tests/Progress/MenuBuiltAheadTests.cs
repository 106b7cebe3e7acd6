using System.Text;
using Furrow.Engine.Core;
using Furrow.Testing;

namespace Furrow.Game.Files.Tests.Progress;

/// <summary>
/// The start-up screen has the menu built on a worker thread during its 2 seconds: the load at their end swaps in
/// what was built, so the menu is the running scene in that same frame, and it is the whole menu, as a menu loaded
/// the ordinary way.
/// </summary>
public class MenuBuiltAheadTests
{
    [Fact]
    public void The_menu_built_behind_the_start_up_screen_is_current_when_its_time_is_up_and_is_the_whole_menu()
    {
        using var g = TestHost.Game();
        g.LoadScene("Loading");
        g.Frames(1);
        Assert.Equal("main", g.Runtime.Scenes.BuildingAhead);

        // The worker's build is waited for here (headless frames run far faster than real ones); the objects it made
        // are the ones that come into play.
        Assert.True(SpinWait.SpinUntil(() => g.Runtime.Scenes.BuiltAhead, TimeSpan.FromSeconds(20)), "the build ahead did not finish");
        IReadOnlyList<SceneObject> ahead = g.Runtime.Scenes.ObjectsBuiltAhead ?? throw new InvalidOperationException("the build ahead failed");
        Assert.All(ahead, o => Assert.False(o.InScene));

        // Frame by frame to the end of the 2 seconds: the menu is current in the frame they end.
        double switchedAt = double.NaN;
        double started = g.Runtime.Time.RealNow;
        while (g.Runtime.Scenes.CurrentName == "Loading" && g.Runtime.Time.RealNow - started < 3)
        {
            g.Frames(1);
            switchedAt = g.Runtime.Time.RealNow - started;
        }
        Assert.Equal("main", g.Runtime.Scenes.CurrentName);
        Assert.InRange(switchedAt, 2.0 - 1.5 * TestHost.FrameTime, 2.0 + 1.5 * TestHost.FrameTime);
        Assert.Null(g.Runtime.Scenes.BuildingAhead);
        Assert.All(ahead, o => Assert.Contains(o, g.Runtime.Roots));

        // The same objects, tags, activity and components as the menu loaded directly, and the same templates to spawn.
        using var direct = TestHost.Game();
        direct.LoadScene("main");
        Assert.Equal(Describe(direct.Runtime), Describe(g.Runtime));
        Assert.Equal(direct.Runtime.Scenes.SpawnTemplates.Order(StringComparer.Ordinal), g.Runtime.Scenes.SpawnTemplates.Order(StringComparer.Ordinal));

        // And it works: its buttons' bound operations were resolved, through the real widgets.
        g.Frames(2);
        Assert.True(g.Click("Canvas/Main/Play"), "the menu's Play button did not take the click");
        Assert.True(g.Active("Canvas/Mission"));
    }

    [Theory]
    [InlineData("ViewTest", null)]
    [InlineData("Loading", "main")]
    public void Another_load_during_the_start_up_screen_drops_the_build_and_the_menu_still_comes_whole(string other, string? buildingAfter)
    {
        using var g = TestHost.Game();
        g.LoadScene("Loading");
        g.Frames(3);
        Assert.Equal("main", g.Runtime.Scenes.BuildingAhead);
        g.Runtime.Scenes.Load(other);
        // The scene changes at the end of this frame; a start-up screen starts (and builds anew) in the next.
        g.Frames(2);
        Assert.Equal(other, g.Runtime.Scenes.CurrentName);
        Assert.Equal(buildingAfter, g.Runtime.Scenes.BuildingAhead);

        g.Runtime.Scenes.LoadNow("main");
        using var direct = TestHost.Game();
        direct.LoadScene("main");
        Assert.Equal(Describe(direct.Runtime), Describe(g.Runtime));
    }

    // Every object of the scene as a line: path, tag, activity, components in order.
    private static string Describe(Runtime runtime)
    {
        var sb = new StringBuilder();
        foreach (SceneObject root in runtime.Roots)
        {
            Walk(root, sb);
        }
        return sb.ToString();
    }

    private static void Walk(SceneObject o, StringBuilder sb)
    {
        if (o.KeepAlive)
        {
            return;
        }
        sb.Append(o.Path).Append(" [").Append(o.Tag).Append("] ").Append(o.ActiveSelf ? "on" : "off");
        foreach (Component c in o.Components)
        {
            sb.Append(' ').Append(c.GetType().Name).Append(c.Enabled ? "" : "(off)");
        }
        sb.Append('\n');
        foreach (SceneObject child in o.Children)
        {
            Walk(child, sb);
        }
    }
}
