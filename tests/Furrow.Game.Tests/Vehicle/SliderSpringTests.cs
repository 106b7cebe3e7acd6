/*
 * Pins down how a released slider walks back to zero, on a small scene with a canvas slider, its
 * spring and a pair of hand hints. The tests start the walk either by calling the spring directly
 * or by pressing and releasing the pointer, then step real time and compare exact values. They
 * also count the running routines, because a walk that has stopped changing the value may still be
 * running. Times are a tenth of a second per step, with the first step taken at once.
 */
using Furrow.Engine.Core;
using Furrow.Engine.UI;
using Furrow.Game.Tests.Harness;
using Furrow.Testing;
using Furrow.Game.Vehicle;

namespace Furrow.Game.Tests.Vehicle;

public sealed class SliderSpringTests
{
    // A slider that springs back: taken hold of it stops the walk, let go it starts it (as the level scene binds it).
    private static string Scene(float min, float max, float value, bool whole = true) => $$"""
        {"objects":[
          {"name":"Canvas","components":[{"type":"Canvas"}],"children":[
            {"name":"Slider","components":[
              {"type":"UiRect","AnchorMin":[0.5,0.5],"AnchorMax":[0.5,0.5],"Size":[400,40]},
              {"type":"Slider","Minimum":{{min}},"Maximum":{{max}},"WholeNumbers":{{(whole ? "true" : "false")}},"Value":{{value}},
               "OnPointerDown":[{"target":"Spring","operation":"Down"}],
               "OnPointerUp":[{"target":"Spring","operation":"DecIncSlider"}]}]}]},
          {"name":"Spring","components":[{"type":"TractorUpDown","SliderGame":"Canvas/Slider"}]},
          {"name":"Hints","components":[{"type":"HandOnOf","ButtonHand":"Hand0","Button1Hand":"Hand1"}]},
          {"name":"Hand0"},{"name":"Hand1","active":false}
        ]}
        """;

    /// <summary>
    /// The one frame lets the scene run before a test touches it. The caller owns the returned host
    /// and has to dispose it, which each test does through its own using declaration.
    /// </summary>
    private static (TestHost, Slider, TractorUpDown) Start(float min, float max, float value)
    {
        var f = Fixture.Open(Scene(min, max, value));
        f.Frames(1);
        return (f, f.Comp<Slider>("Canvas/Slider"), f.Comp<TractorUpDown>("Spring"));
    }

    [Theory]
    [InlineData(12f, 7f, 2f, -3f)]
    [InlineData(-12f, -7f, -2f, 3f)]
    public void The_walk_steps_five_every_tenth_of_a_second_and_stops_on_or_past_zero(float from, float first, float second, float last)
    {
        var (f, slider, spring) = Start(-20, 20, from);
        using TestHost _ = f;
        spring.DecIncSlider();
        // No frame has run since the call, so the first step of five is taken inside DecIncSlider
        // itself and only the later ones wait.
        Assert.Equal(first, slider.Value);
        f.RealSeconds(0.1);
        Assert.Equal(second, slider.Value);
        f.RealSeconds(0.1);
        Assert.Equal(last, slider.Value);
        f.RealSeconds(2);
        Assert.Equal(last, slider.Value);
        // An unchanged value alone would not prove the end of the walk. There is one routine for
        // each direction, and neither may be left running.
        Assert.Equal(0, f.Runtime.Routines.CountRunning(spring, "DecreseSlider") + f.Runtime.Routines.CountRunning(spring, "IncreseSlider"));
    }

    [Fact]
    public void Zero_starts_nothing_and_no_slider_starts_nothing()
    {
        var (f, slider, spring) = Start(-20, 20, 0);
        using TestHost _ = f;
        spring.DecIncSlider();
        f.RealSeconds(0.5);
        Assert.Equal(0f, slider.Value);
        // Checked apart from the value, since a routine that ran on at zero would leave the value
        // the same.
        Assert.Empty(f.Runtime.Routines.Running);
        spring.SliderGame = null;
        spring.DecIncSlider();
        Assert.Empty(f.Runtime.Routines.Running);
    }

    [Fact]
    public void Down_after_the_first_step_holds_the_value_for_good()
    {
        var (f, slider, spring) = Start(-20, 20, 12);
        using TestHost _ = f;
        spring.DecIncSlider();
        f.Frames(1);
        // One frame is a sixtieth of a second, well short of the tenth before the second step, so
        // Down arrives between 7 and 2.
        spring.Down();
        f.RealSeconds(3);
        Assert.Equal(7f, slider.Value);
    }

    [Fact]
    public void A_minimum_above_zero_keeps_the_walk_writing_until_Down()
    {
        var (f, slider, spring) = Start(5, 20, 12);
        using TestHost _ = f;
        spring.DecIncSlider();
        f.RealSeconds(1);
        // The walk goes 12, 7 and then aims at 2, but the slider's minimum holds it at 5. As zero
        // is out of reach, the routine has no end of its own and is still counted below.
        Assert.Equal(5f, slider.Value);
        Assert.Equal(1, f.Runtime.Routines.CountRunning(spring, "DecreseSlider"));
        spring.Down();
        f.Frames(1);
        Assert.Equal(0, f.Runtime.Routines.CountRunning(spring, "DecreseSlider"));
        Assert.Equal(5f, slider.Value);
    }

    [Fact]
    public void A_minimum_of_zero_ends_the_walk_exactly_at_zero()
    {
        var (f, slider, spring) = Start(0, 20, 12);
        using TestHost _ = f;
        spring.DecIncSlider();
        f.RealSeconds(1);
        // From 2 the next step would be -3, as in the walk with a negative minimum. Here the limit
        // holds it at 0, which also meets the condition for stopping.
        Assert.Equal(0f, slider.Value);
        Assert.Empty(f.Runtime.Routines.Running);
    }

    [Fact]
    public void At_time_scale_one_ten_thousandth_the_walk_halts_until_play_resumes()
    {
        var (f, slider, spring) = Start(-20, 20, 12);
        using TestHost _ = f;
        spring.DecIncSlider();
        f.Runtime.Time.Scale = 0.0001f;
        // Sixty real seconds at this scale are only 0.006 game seconds, less than the tenth a step
        // waits for, so the wait follows scaled time.
        f.RealSeconds(60);
        Assert.Equal(7f, slider.Value);
        f.Runtime.Time.Scale = 1f;
        // Slightly more than one wait and well under two, so exactly one step is due.
        f.RealSeconds(0.12);
        Assert.Equal(2f, slider.Value);
    }

    [Fact]
    public void Taking_hold_stops_the_walk_and_letting_go_starts_it_through_the_pointer()
    {
        var (f, slider, spring) = Start(-20, 20, 0);
        using TestHost _ = f;
        // The rectangle is read straight after this, so the layout has to be worked out first.
        f.Runtime.Interface.Layout();
        UiRectOf(slider, out float x, out float y, out float w);
        // Press at the point of value 12 (a fifth of the width to the right of the middle) and let go there.
        f.Runtime.Input.PointerPosition = new System.Numerics.Vector2(x + w * 32f / 40f, y);
        f.Runtime.Input.SetMouseButton(0, true);
        f.Frames(1);
        Assert.Equal(12f, slider.Value);
        f.RealSeconds(0.5);
        Assert.Equal(12f, slider.Value);
        f.Runtime.Input.SetMouseButton(0, false);
        f.Frames(1);
        // The release starts the walk through the scene's OnPointerUp binding, and its first step
        // shows within the same frame.
        Assert.Equal(7f, slider.Value);
        f.RealSeconds(0.3);
        Assert.Equal(-3f, slider.Value);
        // Taking hold again in the middle of a walk stops it where it is.
        slider.Value = 12f;
        spring.DecIncSlider();
        // A value v lies at (v + 20) / 40 of the width, so 27/40 is 7, where the walk's first step
        // has just put the slider. The press therefore leaves the value alone, and only a walk
        // still running could change it.
        f.Runtime.Input.PointerPosition = new System.Numerics.Vector2(x + w * 27f / 40f, y);
        f.Runtime.Input.SetMouseButton(0, true);
        f.Frames(1);
        f.RealSeconds(0.5);
        Assert.Equal(7f, slider.Value);
        Assert.Equal(0, f.Runtime.Routines.CountRunning(spring, "DecreseSlider"));
    }

    [Fact]
    public void The_hand_hint_moves_on_and_stays_moved_after_two_presses()
    {
        var (f, _, _) = Start(-20, 20, 0);
        using TestHost _f = f;
        var hints = f.Comp<HandOnOf>("Hints");
        hints.ButtonDown();
        // The second press must not swap the hands back.
        hints.ButtonDown();
        Assert.True(f.Obj("Hand1").ActiveSelf);
        Assert.False(f.Obj("Hand0").ActiveSelf);
    }

    /// <summary>
    /// Gives the left edge, not the centre, for x, so that a fraction of the width can be added to
    /// it to reach a value.
    /// </summary>
    private static void UiRectOf(Slider s, out float x, out float centreY, out float width)
    {
        x = s.Rect.X;
        centreY = s.Rect.Center.Y;
        width = s.Rect.Width;
    }
}
