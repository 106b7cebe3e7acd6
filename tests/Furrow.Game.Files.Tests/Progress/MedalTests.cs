/*
 * Checks the medal rule, the clock text and the badge textures by calling their static methods
 * directly, with no game running. The first two tests are tables whose rows sit on and just beside
 * the boundaries. The last one samples pixels of six badges, so it notices blank or repeated
 * artwork without comparing whole images.
 */
using Furrow.Game.Progress;

namespace Furrow.Game.Files.Tests.Progress;

public sealed class MedalTests
{
    /// <summary>
    /// With 30 of 60 seconds taken, exactly half is left, which is still gold; 30.1 leaves 29.9 /
    /// 60 = 0.498 and drops to silver.
    /// </summary>
    [Theory]
    // Share of the countdown left: gold from 1/2, silver from 1/4, bronze below, bronze without a countdown.
    [InlineData(0f, 60f, Medal.Gold)]
    [InlineData(30f, 60f, Medal.Gold)]
    [InlineData(30.1f, 60f, Medal.Silver)]
    [InlineData(45f, 60f, Medal.Silver)]
    [InlineData(45.1f, 60f, Medal.Bronze)]
    [InlineData(60f, 60f, Medal.Bronze)]
    [InlineData(75f, 60f, Medal.Bronze)]
    [InlineData(10f, 0f, Medal.Bronze)]
    [InlineData(float.NaN, 60f, Medal.Bronze)]
    [InlineData(-5f, 60f, Medal.Gold)]
    public void The_medal_follows_the_share_of_the_countdown_left(float taken, float countdown, Medal expected) =>
        Assert.Equal(expected, MedalRules.For(taken, countdown));

    /// <summary>
    /// Rounding to tenths carries into the seconds: 9.96 becomes 10.0, while 599.94 stays just
    /// below ten minutes.
    /// </summary>
    [Theory]
    [InlineData(0f, "0:00.0")]
    [InlineData(9.96f, "0:10.0")]
    [InlineData(61.25f, "1:01.3")]
    [InlineData(599.94f, "9:59.9")]
    [InlineData(-1f, "-")]
    [InlineData(float.PositiveInfinity, "-")]
    public void Times_read_as_minutes_seconds_and_tenths(float seconds, string expected) =>
        Assert.Equal(expected, MedalRules.Clock(seconds));

    [Fact]
    public void Every_badge_is_painted_artwork_with_a_clear_outside_and_distinct_faces()
    {
        var faces = new HashSet<Furrow.Engine.Core.Color>();
        foreach (Furrow.Engine.Rendering.Texture t in new[]
                 {
                     MedalArt.ForMedal(Medal.Gold), MedalArt.ForMedal(Medal.Silver), MedalArt.ForMedal(Medal.Bronze),
                     MedalArt.ForLoss(LossReason.TimeUp), MedalArt.ForLoss(LossReason.Water), MedalArt.ForLoss(LossReason.CargoDropped),
                 })
        {
            Assert.Equal(0f, t.GetPixel(1, t.Height - 2).A);
            var colours = new HashSet<Furrow.Engine.Core.Color>();
            for (int y = 0; y < t.Height; y += 4)
            {
                for (int x = 0; x < t.Width; x += 4)
                {
                    colours.Add(t.GetPixel(x, y));
                }
            }
            // Not a flat disc: shading, a rim and a motif give many colours.
            Assert.True(colours.Count > 40, $"{t.Name} has only {colours.Count} colours");
            // One point off the centre is compared across the six badges, so two that share a
            // colour there fail the count below.
            faces.Add(t.GetPixel(t.Width / 2 - 20, t.Height / 2 + 30));
        }
        Assert.Equal(6, faces.Count);
        // A second request must return the same texture object, not an equal new one.
        Assert.Same(MedalArt.ForMedal(Medal.Gold), MedalArt.ForMedal(Medal.Gold));
    }
}
