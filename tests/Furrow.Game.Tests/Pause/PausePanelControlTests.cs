/*
 * Opens the pause panel in the real level and checks what its buttons and the Escape key lead to.
 * Pause brings a fresh host to the paused state and returns the panel, a test then acts by pointer
 * or keyboard, and AssertDid compares the outcome with an effect string. That string is either
 * "resumed" or the name of the scene that must be current afterwards.
 */
using Furrow.Engine.Core;
using Furrow.Engine.Input;
using Furrow.Testing;

namespace Furrow.Game.Tests.Pause;

/// <summary>
/// The pause panel of the real level scene, worked as a player does: each button clicked with the pointer, or reached
/// with Tab and pressed with Enter, does its own thing; Escape resumes.
/// </summary>
public sealed class PausePanelControlTests
{
    /// <summary>
    /// The Tab counts encode the focus order from a freshly opened panel, so moving or adding a
    /// button there means changing them.
    /// </summary>
    public static TheoryData<string, int, string> Buttons() => new()
    {
        // button, Tab presses that reach it, what it does
        { "Resume", 1, "resumed" },
        { "Restart", 2, "Gameplay" },
        { "Menu", 3, "Main" },
        { "Home", 4, "Loading" },
    };

    /// <summary>
    /// The returned object belongs to this run of the level; AssertDid later uses it to tell
    /// whether that run has ended.
    /// </summary>
    private static SceneObject Pause(TestHost g)
    {
        g.Play(0, 0);
        g.Frames(10);
        g.Click("Canvas/Hud/Controls/Pause");
        SceneObject panel = g.Obj("Canvas/PausePanel");
        Assert.True(panel.ActiveSelf);
        Assert.True(g.Runtime.Time.Scale < 0.01f);
        return panel;
    }

    private static void AssertDid(TestHost g, SceneObject panel, string effect)
    {
        g.Frames(2);
        if (effect == "resumed")
        {
            Assert.False(panel.ActiveSelf);
            Assert.Equal(1f, g.Runtime.Time.Scale);
            Assert.Equal("Gameplay", g.Runtime.Scenes.CurrentName);
            return;
        }
        // The scene name cannot prove a restart, because it is "Gameplay" before and after. The
        // destroyed panel shows that the old scene really went away.
        Assert.True(panel.IsDestroyed, "the level scene is still there");
        Assert.Equal(effect, g.Runtime.Scenes.CurrentName);
        if (effect == "Gameplay")
        {
            Assert.True(g.Obj("Canvas/InstructionPanel").ActiveSelf);
        }
    }

    [Theory]
    [MemberData(nameof(Buttons))]
    public void Each_pause_button_clicked_with_the_pointer_does_its_own_thing(string button, int tabs, string effect)
    {
        // The rows are shared with the keyboard test; a click has no use for the Tab count.
        _ = tabs;
        using var g = TestHost.Level();
        SceneObject panel = Pause(g);
        g.Click("Canvas/PausePanel/" + button);
        AssertDid(g, panel, effect);
    }

    [Theory]
    [MemberData(nameof(Buttons))]
    public void Each_pause_button_reached_with_tab_and_pressed_with_enter_does_its_own_thing(string button, int tabs, string effect)
    {
        using var g = TestHost.Level();
        SceneObject panel = Pause(g);
        for (int k = 0; k < tabs; k++)
        {
            g.Tap(Key.Tab);
        }
        // Checking the focus before Enter makes a wrong Tab order fail here and not as a puzzling
        // wrong effect.
        Assert.Same(g.Obj("Canvas/PausePanel/" + button), g.Runtime.Interface.Focused?.Object);
        g.Tap(Key.Enter);
        AssertDid(g, panel, effect);
    }

    [Fact]
    public void Escape_resumes_and_the_back_control_takes_neither_the_pointer_nor_the_focus()
    {
        using var g = TestHost.Level();
        SceneObject panel = Pause(g);
        // A click on the panel's empty box does nothing.
        g.Click("Canvas/PausePanel/Box");
        Assert.True(panel.ActiveSelf);
        // Eight presses are twice the number of buttons, enough to go past the last one and show
        // what follows it.
        for (int k = 0; k < 8; k++)
        {
            g.Tap(Key.Tab);
            Assert.NotEqual("Back", g.Runtime.Interface.Focused?.Object.Name);
        }
        g.Tap(Key.Escape);
        AssertDid(g, panel, "resumed");
    }
}
