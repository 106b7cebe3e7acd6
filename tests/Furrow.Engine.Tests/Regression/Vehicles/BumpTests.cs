using System.Globalization;
using System.Numerics;
using Furrow.Engine.Tests.Behavior.Vehicles;
using Xunit.Abstractions;

namespace Furrow.Engine.Tests.Regression.Vehicles;

/// <summary>A heavy tractor meets an obstacle at speed: it climbs it or is stopped, it is not thrown into the air.</summary>
public class BumpTests
{
    private readonly ITestOutputHelper _out;

    public BumpTests(ITestOutputHelper output) => _out = output;

    [Theory]
    [InlineData("log", 0.35f)]
    [InlineData("step", 0.6f)]
    public void A_tractor_at_top_speed_is_not_launched_by_an_obstacle(string kind, float height)
    {
        // Ahead of the tractor (it faces -Z) after a run-up long enough for its top speed.
        string half = (height / 2f).ToString(CultureInfo.InvariantCulture);
        string obstacle = kind == "log"
            ? $$"""{ "name": "Log", "position": [0, {{half}}, -90], "components": [ { "type": "CylinderCollider", "Radius": {{half}}, "Height": 6, "Direction": 0 } ] },"""
            : $$"""{ "name": "Deck", "position": [0, {{half}}, -110], "components": [ { "type": "BoxCollider", "Size": [8, {{height.ToString(CultureInfo.InvariantCulture)}}, 40] } ] },""";
        using var f = new DriveFixture(obstacle);
        f.Input.Throttle = 1f;
        f.Run(2f);
        float ride = f.Tractor.Placement.Position.Y;
        float highest = ride;
        float speedAtHit = 0f;
        for (int i = 0; i < 60 * 14; i++)
        {
            f.Host.Frames(1);
            Vector3 p = f.Tractor.Placement.Position;
            if (speedAtHit == 0f && p.Z < -82f)
            {
                speedAtHit = f.Driver.SpeedKmh;
            }
            // Measured over the obstacle and just past it; on the step the new ride height is the deck's.
            if (p.Z < -80f && p.Z > -105f)
            {
                highest = MathF.Max(highest, p.Y);
            }
        }
        // Once on the step, the ride height is the deck's.
        float onTop = f.Tractor.Placement.Position.Z < -95f ? height : 0f;
        float rise = highest - ride - onTop;
        _out.WriteLine($"{kind} {height} m at {speedAtHit:F1} km/h: rose {rise:F2} m above the ride height; now at {f.Tractor.Placement.Position}, {f.Driver.SpeedKmh:F1} km/h");
        Assert.True(speedAtHit > 25f, $"only {speedAtHit} km/h at the obstacle");
        Assert.True(rise < 0.6f, $"thrown {rise:F2} m up");
    }
}
