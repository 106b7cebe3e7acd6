using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Engine.UI;
using Furrow.Testing;
using Furrow.Game.Level;

namespace Furrow.Game.Tests.Level;

public sealed class MissionTests
{
    // A sender that feeds "stay" events inside the physics steps, as the physics world does.
    private static string Sender(int level, int index) =>
        $$"""{"name":"Sender","components":[{"type":"StaySender","Receiver":"Tractor","Volume":"Levels/L{{level}}/CheckPoints/CP{{index}}"}]}""";

    /// <summary>
    /// The volume index must name a point of the given route, since the sender refers to that
    /// checkpoint by its path.
    /// </summary>
    private static TestHost Start(string controller, string[] route, int level, int missionCheck, int volumeIndex)
    {
        var g = TestHost.Level();
        g.WriteInt("Level", level);
        g.WriteInt("MissionCheck", missionCheck);
        g.Load(LevelFixture.Scene(controller, route: route, extra: Sender(level, volumeIndex)));
        g.Frames(1);
        return g;
    }

    /// <summary>
    /// The loop counts physics steps and not frames. If a frame held several steps, it could run
    /// past the requested number.
    /// </summary>
    private static void Steps(TestHost g, int steps)
    {
        long end = g.Runtime.Time.Steps + steps;
        while (g.Runtime.Time.Steps < end)
        {
            g.Frames(1);
        }
    }

    /// <summary>
    /// At 0.02 s a step, 100 steps make 2.00 s, which is not yet enough; step 101 passes the limit.
    /// Parking then freezes the body, moves the tractor to the level's parking point and opens the
    /// next route point.
    /// </summary>
    [Fact]
    public void Parking_needs_more_than_two_seconds_in_the_volume()
    {
        using TestHost g = Start("GamePlay", ["Bus_Park", "EndPoint"], level: 2, missionCheck: 0, volumeIndex: 0);
        g.FrameSeconds = 0.02f;
        var sender = g.Comp<StaySender>("Sender");
        SceneObject park = g.Obj("Levels/L2/CheckPoints/CP0");
        sender.Sending = true;
        Steps(g, 100);
        Assert.False(park.IsDestroyed);
        Assert.False(g.Obj("Tractor").Get<RigidBody>()!.IsKinematic);
        Steps(g, 1);
        // The step reaches the limit, and one more frame lets the checkpoint's destruction take
        // effect.
        g.Frames(1);
        Assert.True(park.IsDestroyed);
        RigidBody body = g.Obj("Tractor").Get<RigidBody>()!;
        Assert.True(body.IsKinematic);
        Assert.Equal(AxisLocks.All, body.Locks);
        Assert.Equal(g.Obj("Parks/T2").Placement.Position, g.Obj("Tractor").Placement.Position);
        Assert.Equal("1 / 2", g.Comp<TextLabel>("UI/Check").Text);
        Assert.False(g.Obj("Arrow").ActiveSelf);
        Assert.True(g.Obj("Levels/L2/CheckPoints/CP1").ActiveSelf);
        // Parking does not end the level.
        Assert.False(GamePlay.StopCo);
    }

    /// <summary>
    /// The first visit of 75 steps gives 1.5 s, and 30 steps outside the volume must not change it.
    /// Another 25 steps bring exactly 2.0 s, so one more is needed to park.
    /// </summary>
    [Fact]
    public void Parking_time_carries_over_between_visits_and_the_wait_sequence_animates_join1()
    {
        using TestHost g = Start("GamePlay", ["Bus_Park", "EndPoint"], level: 0, missionCheck: 0, volumeIndex: 0);
        g.FrameSeconds = 0.02f;
        var sender = g.Comp<StaySender>("Sender");
        var c = g.Comp<GamePlay>("Tractor");
        SceneObject park = g.Obj("Levels/L0/CheckPoints/CP0");
        sender.Sending = true;
        Steps(g, 75);
        sender.Sending = false;
        Steps(g, 30);
        Assert.InRange(c.time, 1.49f, 1.51f);
        sender.Sending = true;
        Steps(g, 25);
        Assert.False(park.Exists && !park.IsDestroyPending && park.IsDestroyed);
        Steps(g, 1);
        Assert.False(park.Exists);
        SceneObject join1 = g.Obj("join1");
        var anim = join1.Get<AnimationPlayer>()!;
        var hand = join1.Children[0].Get<AnimationPlayer>()!;
        // The wait sequence acts 2 s after parking: nothing has happened at 1.9 s, while at 2.1 s
        // join1 animates and the view camera is on. The hand below it follows later, by 3.6 s.
        g.GameSeconds(1.9);
        Assert.False(anim.Enabled);
        g.GameSeconds(0.2);
        Assert.True(anim.Enabled);
        Assert.True(g.Obj("CamView").ActiveSelf);
        Assert.False(hand.Enabled);
        g.GameSeconds(1.5);
        Assert.True(hand.Enabled);
    }

    /// <summary>
    /// Each step in the volume adds 0.1 to the bar, so 60 steps give 6. The 50 steps away take
    /// nothing off, and 40 more fill it to 10, the last of them completing the delivery. Level and
    /// "MissionCheck" are both 7, so the win unlocks 8 and its panel waits 4.5 s.
    /// </summary>
    [Fact]
    public void Delivery_progress_carries_over_between_visits()
    {
        using TestHost g = Start("GamePlay1", ["CheckPoints", "comleting"], level: 7, missionCheck: 7, volumeIndex: 1);
        g.FrameSeconds = 0.02f;
        var sender = g.Comp<StaySender>("Sender");
        var slider = g.Comp<Slider>("UI/Slider");
        SceneObject tractor = g.Obj("Tractor");
        // Reaching the first point opens the second, which is the delivery volume the sender
        // refers to.
        g.Runtime.SendTriggerEnter(tractor, g.Obj("Levels/L7/CheckPoints/CP0"));
        g.Frames(1);
        sender.Sending = true;
        Steps(g, 60);
        sender.Sending = false;
        Steps(g, 50);
        Assert.InRange(slider.Value, 5.99f, 6.01f);
        sender.Sending = true;
        Steps(g, 39);
        Assert.False(g.Comp<GamePlay1>("Tractor").x is false);
        Steps(g, 1);
        Assert.False(g.Comp<GamePlay1>("Tractor").x);
        Assert.Equal("2 / 2", g.Comp<TextLabel>("UI/Check").Text);
        Assert.False(g.Obj("Arrow").ActiveSelf);
        double took = g.Until(() => g.Obj("UI/Win").ActiveSelf, 10);
        Assert.InRange(took, 4.4, 4.6);
        Assert.Equal(8, g.ReadInt("MissionCheck"));
    }

    /// <summary>
    /// At 0.1 a step, 300 steps would add 30, far more than the 9 this bar can hold. Completion
    /// therefore depends on the bar reaching 10, not on it being full.
    /// </summary>
    [Fact]
    public void A_bar_with_another_maximum_never_completes()
    {
        using TestHost g = Start("GamePlay1", ["comleting"], level: 1, missionCheck: 0, volumeIndex: 0);
        g.FrameSeconds = 0.02f;
        g.Comp<Slider>("UI/Slider").Maximum = 9f;
        g.Comp<StaySender>("Sender").Sending = true;
        Steps(g, 300);
        Assert.True(g.Comp<GamePlay1>("Tractor").x);
        Assert.True(g.Obj("Levels/L1/CheckPoints/CP0").Exists);
    }

    /// <summary>
    /// The same "Bus_Park" tag that means parking for GamePlay means a pick-up for GamePlay1. Level
    /// 6 unlocks 7 if it is the highest level and changes nothing if 3 is stored, but loads cargo 6
    /// both times. Level 7 loads cargo 0.
    /// </summary>
    [Theory]
    [InlineData(6, 6, 7, 6)]
    [InlineData(6, 3, 3, 6)]
    [InlineData(7, 0, 0, 0)]
    public void Pick_up_stops_the_clock_loads_the_cargo_then_wins(int level, int missionCheck, int after, int cargoIndex)
    {
        using TestHost g = Start("GamePlay1", ["Bus_Park"], level, missionCheck, volumeIndex: 0);
        g.FrameSeconds = 0.02f;
        var c = g.Comp<GamePlay1>("Tractor");
        c.InstExit();
        // The countdown first writes 60 after 1 s and 59 after 2 s, so stopping it at 2.5 s leaves
        // the 59 checked at the end.
        g.GameSeconds(2.5);
        g.Comp<StaySender>("Sender").Sending = true;
        Steps(g, 1);
        // A single stay event is enough to start the pick-up, unlike parking, and sending stops so
        // that the rest runs on its own.
        g.Comp<StaySender>("Sender").Sending = false;
        // Unlocked at once, without a log line; the countdown is stopped.
        Assert.Equal(after, g.ReadInt("MissionCheck"));
        Assert.Equal(1, g.Runtime.Routines.CountRunning(c, "Fadded"));
        Assert.Equal(0, g.Runtime.Routines.CountRunning(c, "TimerCo"));
        // The cargo changes over 2 s after the pick-up, between the checks at 1.95 s and 2.05 s.
        g.GameSeconds(1.95);
        Assert.False(g.Obj($"Tractor/Load/C{cargoIndex}").ActiveSelf);
        g.GameSeconds(0.1);
        Assert.True(g.Obj($"Tractor/Load/C{cargoIndex}").ActiveSelf);
        Assert.False(g.Obj($"Levels/L{cargoIndex}/Waiting").ActiveSelf);
        Assert.True(g.Obj("ParkCam").ActiveSelf);
        Assert.False(g.Obj("DriveCam").ActiveSelf);
        Assert.True(g.Obj("Tractor").Get<RigidBody>()!.IsKinematic);
        double took = g.Until(() => g.Obj("UI/Win").ActiveSelf, 10);
        // 1 s to the win sequence, then its 1.5 s wait: 4.5 s after the pick-up in every case, since the
        // pick-up has already moved "MissionCheck" on (or was not the highest level).
        Assert.InRange(took, 2.45, 2.55);
        Assert.DoesNotContain(g.Runtime.Log.Lines, l => l.EndsWith(" is the next mission ", StringComparison.Ordinal));
        Assert.Equal(after, g.ReadInt("MissionCheck"));
        Assert.Equal("59", g.Comp<TextLabel>("UI/Timer").Text);
    }
}
