using System.Globalization;
using Furrow.Testing;
using Xunit.Abstractions;

namespace Furrow.Game.Tests.Vehicle;

/// <summary>
/// What slows a vehicle (air drag, rolling resistance, the bodies' damping) acts per unit of time, not per physics
/// step: in the real proving ground, with physics steps half as long, a vehicle coasts down from speed as fast and
/// holds the same top speed.
/// </summary>
public sealed class StepLengthTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData("Pickup")]
    [InlineData("Tractor")]
    public void Coast_down_and_top_speed_are_the_same_with_half_the_step(string name)
    {
        VehicleFigures normal = Run(name, 0.02f);
        VehicleFigures halved = Run(name, 0.01f);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name}: 0.02 s steps: top {normal.TopKmh:0.00} km/h, coast {normal.Coast:0.000} m/s² from {normal.CoastFromKmh:0} km/h; 0.01 s steps: top {halved.TopKmh:0.00} km/h, coast {halved.Coast:0.000} m/s²"));
        Assert.Equal(normal.CoastFromKmh, halved.CoastFromKmh);
        Assert.InRange(halved.TopKmh, normal.TopKmh * 0.99f, normal.TopKmh * 1.01f);
        Assert.InRange(halved.Coast, normal.Coast * 0.95f, normal.Coast * 1.05f);
        // And it is a coast of a vehicle, not of a body in syrup: a few tenths of a metre per second squared.
        Assert.InRange(normal.Coast, 0.1f, 0.6f);
    }

    private static VehicleFigures Run(string name, float step)
    {
        var f = new VehicleFigures { Name = name };
        ProvingFigures.Straight(f, step);
        ProvingFigures.Coast(f, step);
        return f;
    }
}
