/*
 * Drives the fixture's tractor for twelve seconds, with throttle 1 for eight and -1 for four,
 * writes one trace line a second to the test output, and checks that it ends beyond 10 units along
 * negative Z.
 */
using Xunit.Abstractions;

namespace Furrow.Engine.Tests.Vehicles;

public class SmokeTests
{
    private readonly ITestOutputHelper _out;

    public SmokeTests(ITestOutputHelper output) => _out = output;

    [Fact]
    public void Drive_trace()
    {
        using var f = new DriveFixture();
        for (int i = 0; i < 12; i++)
        {
            f.Input.Throttle = i < 8 ? 1f : -1f;
            f.Run(1f);
            _out.WriteLine($"t={i + 1} pos={f.Tractor.Placement.Position} v={f.Driver.SpeedKmh:F1} grounded={f.Tractor.Find("FL")!.Get<Furrow.Engine.Physics.WheelCollider>()!.IsGrounded} rpm={f.Tractor.Find("FL")!.Get<Furrow.Engine.Physics.WheelCollider>()!.Rpm:F0}");
        }
        Assert.True(f.Tractor.Placement.Position.Z < -10f);
    }
}
