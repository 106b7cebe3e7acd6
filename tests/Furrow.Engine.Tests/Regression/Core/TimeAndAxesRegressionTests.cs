using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Input;
using Furrow.Testing;

namespace Furrow.Engine.Tests.Regression.Core;

/// <summary>Counts the fixed steps it is given.</summary>
public sealed class StepCounter : Component
{
    public int Steps;

    protected internal override void OnStep() => Steps++;
}

public class TimeAndAxesRegressionTests
{
    private static (TestHost Test, StepCounter Counter) WithCounter()
    {
        // Whole steps from the start, so that no fraction of a step is left over.
        TestHost t = TestHost.Engine();
        t.FrameSeconds = 0.02f;
        t.Load("""{ "objects": [ { "name": "C", "components": [ { "type": "StepCounter" } ] } ] }""");
        t.Frames(1);
        StepCounter counter = t.Runtime.FindPath("C")!.Get<StepCounter>()!;
        counter.Steps = 0;
        return (t, counter);
    }

    [Theory]
    // A long frame counts as at most MaxFrameDelta (0.25 s): 12 steps, the fraction kept for the next frame.
    [InlineData(10f, 0.25f, 16, 12)]
    // With the frame cap opened up, the step cap holds: 16 steps, and the rest of the time is dropped.
    [InlineData(10f, 100f, 16, 16)]
    [InlineData(1f, 100f, 5, 5)]
    public void A_long_frame_runs_a_bounded_number_of_steps_and_does_not_carry_the_backlog(float longFrame, float maxFrame, int maxSteps, int expected)
    {
        (TestHost t, StepCounter counter) = WithCounter();
        using TestHost _ = t;
        t.Runtime.Time.MaxFrameDelta = maxFrame;
        t.Runtime.Time.MaxStepsPerFrame = maxSteps;
        long before = t.Runtime.Time.Steps;

        t.FrameSeconds = longFrame;
        t.Frames(1);
        Assert.Equal(expected, counter.Steps);
        Assert.Equal(expected, t.Runtime.Time.Steps - before);

        // Normal frames afterwards run one step each: no spiral of catching up.
        t.FrameSeconds = 0.02f;
        counter.Steps = 0;
        t.Frames(10);
        Assert.InRange(counter.Steps, 10, 11);
    }

    [Fact]
    public void Steps_follow_scaled_time_exactly_over_many_frames()
    {
        (TestHost t, StepCounter counter) = WithCounter();
        using TestHost _ = t;
        t.FrameSeconds = 0.02f;
        t.Frames(50);
        Assert.Equal(50, counter.Steps);

        t.FrameSeconds = 0.005f;
        counter.Steps = 0;
        t.Frames(40);
        Assert.Equal(10, counter.Steps);

        t.Runtime.Time.Scale = 0.5f;
        t.FrameSeconds = 0.02f;
        counter.Steps = 0;
        t.Frames(40);
        Assert.Equal(20, counter.Steps);
    }

    [Fact]
    public void Keys_move_the_axes_at_their_sensitivity_fall_back_by_gravity_and_snap_through_zero()
    {
        using var t = TestHost.Engine();
        t.FrameSeconds = 0.1f;
        InputState input = t.Runtime.Input;
        float[] Run(int frames, Func<float> read)
        {
            var seen = new float[frames];
            for (int i = 0; i < frames; i++)
            {
                t.Frames(1);
                seen[i] = read();
            }
            return seen;
        }

        input.SetKey(Key.Right, true);
        Assert.Equal([0.3f, 0.6f, 0.9f, 1f, 1f], Run(5, () => input.Horizontal), Tolerance);
        input.SetKey(Key.Right, false);
        Assert.Equal([0.7f, 0.4f, 0.1f, 0f, 0f], Run(5, () => input.Horizontal), Tolerance);

        // Reversing drops to zero first, then moves at the sensitivity the other way.
        input.SetKey(Key.W, true);
        Run(4, () => input.Vertical);
        input.SetKey(Key.W, false);
        input.SetKey(Key.S, true);
        Assert.Equal([-0.3f, -0.6f], Run(2, () => input.Vertical), Tolerance);
        input.SetKey(Key.S, false);
    }

    private static readonly FloatComparer Tolerance = new(1e-4f);

    [Theory]
    [InlineData(0.1f, 0f)]
    [InlineData(0.149f, 0f)]
    [InlineData(0.575f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(-0.575f, -0.5f)]
    [InlineData(-1f, -1f)]
    public void The_stick_has_a_dead_zone_and_rescales_the_rest_to_the_full_range(float stick, float axis)
    {
        using var t = TestHost.Engine();
        t.Runtime.Input.PadStick = new Vector2(stick, stick);
        t.Frames(1);
        Assert.Equal(axis, t.Runtime.Input.Horizontal, 4);
        Assert.Equal(axis, t.Runtime.Input.Vertical, 4);
    }

    private sealed class FloatComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;

        public int GetHashCode(float obj) => 0;
    }
}
