using System.Numerics;
using Furrow.Engine.Rendering;
using Furrow.Testing;

namespace Furrow.Engine.Tests.Api.Rendering;

/// <summary>The ring of ground marks: strips that go on from their last point, a fixed ring that reuses its oldest quad.</summary>
public sealed class TrackStripsTests
{
    private static (TestHost Host, TrackStrips Strips) Open(int capacity, int inUse)
    {
        var g = TestHost.Engine();
        g.Load($$"""{"objects":[{"name":"Marks","components":[{"type":"TrackStrips","Capacity":{{capacity}},"InUse":{{inUse}},"Strips":2,"Step":0.5,"FadeSeconds":10}]}]}""");
        return (g, g.Comp<TrackStrips>("Marks"));
    }

    [Fact]
    public void A_strip_starts_at_its_first_press_goes_on_from_its_last_point_and_breaks_where_it_is_lifted()
    {
        (TestHost g, TrackStrips s) = Open(100, 100);
        using (g)
        {
            s.Press(0, new Vector3(0, 0, 0), Vector3.UnitY, -Vector3.UnitZ, 1f);
            Assert.Equal(0, s.LiveCount);
            // Closer than a step: nothing yet.
            s.Press(0, new Vector3(0, 0, -0.3f), Vector3.UnitY, -Vector3.UnitZ, 1f);
            Assert.Equal(0, s.LiveCount);
            s.Press(0, new Vector3(0, 0, -1f), Vector3.UnitY, -Vector3.UnitZ, 1f);
            s.Press(0, new Vector3(0, 0, -2f), Vector3.UnitY, -Vector3.UnitZ, 1f);
            Assert.Equal(2, s.LiveCount);
            Assert.Equal(s.Marks[0].ToLeft, s.Marks[1].FromLeft);
            // Lifted: the next press starts a new strip instead of bridging the gap.
            s.Lift(0);
            s.Press(0, new Vector3(0, 0, -10f), Vector3.UnitY, -Vector3.UnitZ, 1f);
            Assert.Equal(2, s.LiveCount);
            // A strip out of range and a point that is not a number are ignored.
            s.Press(5, new Vector3(0, 0, -12f), Vector3.UnitY, -Vector3.UnitZ, 1f);
            s.Press(0, new Vector3(float.NaN, 0, -12f), Vector3.UnitY, -Vector3.UnitZ, 1f);
            Assert.Equal(2, s.LiveCount);
            // Width across the rolling direction, a hair above the ground.
            TrackStrips.Mark m = s.Marks[0];
            Assert.Equal(s.Width, Vector3.Distance(m.ToLeft, m.ToRight), 3);
            Assert.InRange(m.ToLeft.Y, 0.005f, 0.05f);
        }
    }

    [Theory]
    [InlineData(50, 50, 500)]
    [InlineData(50, 20, 500)]
    [InlineData(50, 80, 500)] // more in use than there is room for: the ring stays its size
    public void The_ring_never_grows_and_reuses_its_oldest_quad(int capacity, int inUse, int presses)
    {
        (TestHost g, TrackStrips s) = Open(capacity, inUse);
        using (g)
        {
            for (int i = 0; i <= presses; i++)
            {
                s.Press(i % 2, new Vector3(i % 2 * 3, 0, -i), Vector3.UnitY, -Vector3.UnitZ, 1f);
            }
            int ring = Math.Min(capacity, inUse);
            Assert.Equal(ring, s.LiveCount);
            Assert.True(s.Pressed >= presses - 2);
            // The newest quads are there: the last strip point pressed ends one of them.
            float newest = float.MaxValue;
            foreach (ref readonly TrackStrips.Mark m in s.Marks)
            {
                newest = MathF.Min(newest, m.ToLeft.Z);
            }
            Assert.Equal(-presses, newest, 3);
        }
    }

    [Fact]
    public void A_mark_fades_over_its_seconds_and_is_gone_after_them()
    {
        (TestHost g, TrackStrips s) = Open(10, 10);
        using (g)
        {
            s.Press(0, Vector3.Zero, Vector3.UnitY, -Vector3.UnitZ, 0.8f);
            s.Press(0, new Vector3(0, 0, -1), Vector3.UnitY, -Vector3.UnitZ, 0.8f);
            TrackStrips.Mark m = s.Marks[0];
            Assert.Equal(0.8f, s.StrengthOf(m, m.Born), 3);
            float half = s.StrengthOf(m, m.Born + 5);
            Assert.InRange(half, 0.3f, 0.79f);
            Assert.True(s.StrengthOf(m, m.Born + 8) < half);
            Assert.Equal(0f, s.StrengthOf(m, m.Born + 10));
            Assert.Equal(0f, s.StrengthOf(m, m.Born + 100));
        }
    }
}
