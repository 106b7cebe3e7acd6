using Furrow.Engine.Core;
using Furrow.Testing;
using Xunit.Abstractions;
using Furrow.Game.Level;

namespace Furrow.Game.Tests.Levels;

/// <summary>The autopilot plays the real level scene on the real physics: every level is won within its countdown.</summary>
public sealed class LevelRunTests(ITestOutputHelper output)
{
    public static TheoryData<int, int> All()
    {
        var d = new TheoryData<int, int>();
        for (int car = 0; car < 2; car++)
        {
            for (int l = 0; l < 14; l++)
            {
                d.Add(l, car);
            }
        }
        return d;
    }

    private static TestHost Open(int level, int carNo)
    {
        var g = TestHost.Level();
        g.Play(level, carNo);
        return g;
    }

    [Theory]
    [MemberData(nameof(All))]
    public void The_autopilot_wins_the_level_within_its_countdown(int level, int carNo)
    {
        using TestHost g = Open(level, carNo);
        var pilot = new Autopilot(g.Runtime);
        LevelController c = pilot.Controller;
        int countdown = c.SetLevelTime[level];
        double start = g.Runtime.Time.Now;
        double finished = -1;
        SceneObject win = g.Obj("Canvas/WinPanel");
        SceneObject lose = g.Obj("Canvas/LosePanel");
        SceneObject dropped = g.Obj("Canvas/DropPanel");
        // What the level sees of the tractor's stays: the parking time when it parks; the stays (one a physics step,
        // each raising the bar by 0.1) until the delivery bar is full, and the game time they took.
        double parked = -1, deliveryFrom = -1, delivered = -1;
        int deliveryStays = 0;
        while (!win.ActiveSelf && !lose.ActiveSelf && !dropped.ActiveSelf && g.Runtime.Time.Now - start < countdown + 15)
        {
            pilot.Steer();
            float bar = c is GamePlay1 { SliderGame: { } s } ? s.Value : 0f;
            g.Frames(1);
            if (finished < 0 && g.Runtime.Routines.CountRunning(c, "TimerCo") == 0)
            {
                finished = g.Runtime.Time.Now - start;
            }
            if (c is GamePlay towing && parked < 0 && towing.time > 2f)
            {
                parked = towing.time;
            }
            if (c is GamePlay1 { SliderGame: { } slider } cargo)
            {
                if (slider.Value > bar)
                {
                    deliveryStays += Math.Max(1, (int)MathF.Round((slider.Value - bar) / 0.1f));
                }
                if (deliveryFrom < 0 && slider.Value > bar)
                {
                    deliveryFrom = g.Runtime.Time.Now - g.Runtime.Time.Delta;
                }
                if (delivered < 0 && !cargo.x)
                {
                    delivered = g.Runtime.Time.Now - deliveryFrom;
                }
            }
        }
        string stays = (parked >= 0 ? $", parked after {parked:0.00} s of stay" : "") + (delivered >= 0 ? $", delivered after {deliveryStays} stays ({deliveryStays * 0.02:0.00} s; {delivered:0.00} s of game time by frames)" : "");
        output.WriteLine($"level {level} tractor {carNo}: autopilot {finished:0.0} s, countdown {countdown} s ({finished / countdown:P0}){stays}");
        Assert.DoesNotContain(g.Runtime.Log.Lines, l => l.StartsWith("error", StringComparison.Ordinal));
        Assert.True(win.ActiveSelf, $"not won; log: {string.Join(" | ", g.Runtime.Log.Lines.TakeLast(8))}");
        Assert.InRange(finished, 1, countdown);
        // Won with a third of the countdown or more to spare: the tractors' feel leaves the levels as fair as they were.
        Assert.True(finished <= countdown * 2.0 / 3.0, $"won with only {countdown - finished:0.0} s of {countdown} s to spare");
        Assert.Equal(level + 1, g.ReadInt("MissionCheck"));
        // Every point of the route counted: the counter reaches its total.
        Assert.Equal($"{c.count} / {c.count}", c.CheckText!.Text);
        if (parked >= 0)
        {
            Assert.InRange(parked, 2.0, 2.021);
        }
        if (delivered >= 0)
        {
            Assert.InRange(deliveryStays, 100, 101);
            Assert.InRange(delivered, 1.95, 2.05);
        }
    }

    [Theory]
    [InlineData(4, 0)]
    [InlineData(9, 1)]
    public void Driving_into_the_pond_loses(int level, int carNo)
    {
        using TestHost g = Open(level, carNo);
        var pilot = new Autopilot(g.Runtime) { Override = g.Obj("Water/Pond").Placement.Position };
        SceneObject lose = g.Obj("Canvas/LosePanel");
        double took = g.Until(() =>
        {
            pilot.Steer();
            return lose.ActiveSelf;
        }, 60);
        Assert.True(lose.ActiveSelf);
        Assert.False(g.Obj("Canvas/WinPanel").ActiveSelf);
        Assert.False(pilot.Controller.fail);
        output.WriteLine($"level {level}: in the pond after {took:0.0} s");
    }
}
