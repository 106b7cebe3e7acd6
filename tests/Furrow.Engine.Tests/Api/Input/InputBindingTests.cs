/*
 * Each test starts its own engine through TestHost, changes a binding or the dead zone on the
 * runtime's InputState, feeds in raw keys or a stick position, and runs frames before reading an
 * axis.
 */
using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Input;
using Furrow.Testing;

namespace Furrow.Engine.Tests.Api.Input;

/// <summary>The input layer's bindings: the driving axes follow the keys and pad controls bound to their actions.</summary>
public sealed class InputBindingTests
{
    [Fact]
    public void The_driving_axes_follow_rebound_keys_and_the_old_keys_stop()
    {
        using var g = TestHost.Engine();
        InputState input = g.Runtime.Input;
        input.BindingOf(InputActions.Accelerate).Set(Key.I, Key.None, PadControl.RightTrigger);
        input.SetKey(Key.Up, true);
        g.Frames(30);
        // Up is still held here, so zero shows that the old key no longer drives the axis.
        Assert.Equal(0f, input.Vertical);
        input.SetKey(Key.Up, false);
        input.SetKey(Key.I, true);
        g.Frames(30);
        Assert.Equal(1f, input.Vertical);
    }

    /// <summary>
    /// Past the zone the expected value is (stick - zone) / (1 - zone): 0.425 / 0.85 = 0.5 in the
    /// second case.
    /// </summary>
    [Theory]
    [InlineData(0.15f, 0.1f, 0f)]
    [InlineData(0.15f, 0.575f, 0.5f)]
    [InlineData(0.4f, 0.5f, 1f / 6f)]
    [InlineData(0f, 0.1f, 0.1f)]
    public void The_stick_reads_past_its_dead_zone_scaled_to_full_travel(float zone, float stick, float steer)
    {
        using var g = TestHost.Engine();
        InputState input = g.Runtime.Input;
        input.StickDeadZone = zone;
        input.PadStick = new Vector2(stick, 0f);
        g.Frames(1);
        Assert.Equal(steer, input.Horizontal, 4);
    }
}
