using Furrow.Engine.Core;
using Furrow.Engine.Hosting;
using Furrow.Engine.Physics;

namespace Furrow.Engine.Tests.Behavior.Physics;

/// <summary>The desktop backend's physics warm-up runs the paths it is there for: wheels on terrain, a trigger passed, a wall met, a kinematic body in a volume.</summary>
public class PhysicsWarmUpTests
{
    [Fact]
    public void The_warm_up_cart_drives_through_its_gate_up_against_its_wall_while_the_block_sits_in_its_pen()
    {
        using Runtime runtime = PhysicsWarmUp.Run();

        Assert.Equal("physics warm-up", runtime.Scenes.CurrentName);
        Assert.DoesNotContain(runtime.Log.Lines, l => l.StartsWith("error", StringComparison.Ordinal));
        // Past the gate (z -7 to -5) and stopped by the wall, whose face is at z -12; the cart reaches 1.5 m ahead of its centre.
        float z = runtime.Find("Cart")!.Placement.Position.Z;
        Assert.InRange(z, -10.7f, -9.5f);
        Assert.All(new[] { "FL", "FR", "RL", "RR" }, w => Assert.True(runtime.FindPath($"Cart/{w}")!.Get<WheelCollider>()!.IsGrounded, w));
        // The kinematic block in its pen is the one overlap left at the end.
        Assert.Equal(1, PhysicsWorld.Of(runtime)!.TriggerOverlapCount);
    }
}
