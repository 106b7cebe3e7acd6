using Furrow.Engine.Core;
using Furrow.Engine.UI;
using Furrow.Testing;
using Furrow.Game.Level;

namespace Furrow.Game.Tests.Level;

public sealed class RouteAndOutcomeTests
{
    /// <summary>
    /// The caller owns the returned host and has to dispose it, which the tests do with a using
    /// block after taking the tuple apart.
    /// </summary>
    private static (TestHost G, LevelController C, SceneObject Tractor) Start(string controller, string[]? route = null, int time = 60, int level = 0, int missionCheck = 0)
    {
        var g = TestHost.Level();
        g.WriteInt("Level", level);
        g.WriteInt("MissionCheck", missionCheck);
        g.Load(LevelFixture.Scene(controller, route: route, time: time));
        g.Frames(1);
        SceneObject tractor = g.Obj("Tractor");
        // Index 1 is the controller because the fixture puts the RigidBody first on the tractor.
        return (g, (LevelController)tractor.Components[1], tractor);
    }

    /// <summary>
    /// Reaching a point destroys it, raises the counter, shows the next point and makes that the
    /// target. After the last point there is no next one, so the target stays where it was.
    /// </summary>
    [Theory]
    [InlineData("GamePlay")]
    [InlineData("GamePlay1")]
    public void Three_pickups_count_up_reveal_the_next_point_and_log_all_collected(string controller)
    {
        (TestHost g, LevelController c, SceneObject tractor) = Start(controller);
        using (g)
        {
            // The points are looked up before the first trigger, because each is destroyed once it
            // has been reached.
            SceneObject cp0 = g.Obj("Levels/L0/CheckPoints/CP0");
            SceneObject cp1 = g.Obj("Levels/L0/CheckPoints/CP1");
            SceneObject cp2 = g.Obj("Levels/L0/CheckPoints/CP2");
            Assert.Equal("P1", c.target!.Object.Name);
            g.Runtime.SendTriggerEnter(tractor, cp0);
            g.Frames(1);
            Assert.Equal("1 / 3", g.Comp<TextLabel>("UI/Check").Text);
            Assert.True(cp0.IsDestroyed);
            Assert.True(cp1.ActiveSelf);
            Assert.False(cp2.ActiveSelf);
            Assert.Same(cp1.Placement, c.target);
            // The arrow faces the current point.
            Placement arrow = g.Obj("Arrow").Placement;
            // Both vectors have length 1, so a dot product above 0.999 means the arrow is within
            // about 2.6 degrees of the point.
            Assert.True(System.Numerics.Vector3.Dot(arrow.Forward, System.Numerics.Vector3.Normalize(cp1.Placement.Position - arrow.Position)) > 0.999f);
            g.Runtime.SendTriggerEnter(tractor, cp1);
            g.Frames(1);
            Assert.Equal("2 / 3", g.Comp<TextLabel>("UI/Check").Text);
            Assert.DoesNotContain("AllCollected", g.Runtime.Log.Lines);
            g.Runtime.SendTriggerEnter(tractor, cp2);
            g.Frames(1);
            Assert.Equal("3 / 3", g.Comp<TextLabel>("UI/Check").Text);
            Assert.Contains("AllCollected", g.Runtime.Log.Lines);
            Assert.Same(cp2.Placement, c.target);
            // A checkpoint volume after the route is done does nothing.
            SceneObject stray = g.Runtime.CreateObject("Stray");
            stray.Tag = "CheckPoints";
            g.Runtime.SendTriggerEnter(tractor, stray);
            g.Frames(1);
            Assert.False(stray.IsDestroyed);
            Assert.Equal("3 / 3", g.Comp<TextLabel>("UI/Check").Text);
        }
    }

    /// <summary>
    /// The empty array is not null, so the fixture does not put its default route in its place.
    /// </summary>
    [Fact]
    public void An_empty_route_reads_0_of_0_and_ignores_checkpoint_volumes()
    {
        (TestHost g, LevelController _, SceneObject tractor) = Start("GamePlay", route: []);
        using (g)
        {
            Assert.Equal("0 / 0", g.Comp<TextLabel>("UI/Check").Text);
            SceneObject stray = g.Runtime.CreateObject("Stray");
            stray.Tag = "CheckPoints";
            g.Runtime.SendTriggerEnter(tractor, stray);
            g.Frames(1);
            Assert.False(stray.IsDestroyed);
            Assert.Equal("0 / 0", g.Comp<TextLabel>("UI/Check").Text);
        }
    }

    /// <summary>
    /// An end point counts even after the route is complete, unlike the plain checkpoint in the
    /// test above. Three route points and one more volume tagged "EndPoint" give "4 / 3".
    /// </summary>
    [Fact]
    public void The_counter_is_not_capped_at_the_route_length()
    {
        (TestHost g, LevelController _, SceneObject tractor) = Start("GamePlay", route: ["CheckPoints", "CheckPoint2", "EndPoint"]);
        using (g)
        {
            g.Runtime.SendTriggerEnter(tractor, g.Obj("Levels/L0/CheckPoints/CP0"));
            g.Frames(1);
            g.Runtime.SendTriggerEnter(tractor, g.Obj("Levels/L0/CheckPoints/CP1"));
            g.Frames(1);
            g.Runtime.SendTriggerEnter(tractor, g.Obj("Levels/L0/CheckPoints/CP2"));
            g.Frames(1);
            SceneObject another = g.Runtime.CreateObject("Another");
            another.Tag = "EndPoint";
            g.Runtime.SendTriggerEnter(tractor, another);
            g.Frames(1);
            Assert.Equal("4 / 3", g.Comp<TextLabel>("UI/Check").Text);
        }
    }

    /// <summary>
    /// A "CheckPoint2" volume switches the arrow off through ArrowOn and leaves the target alone,
    /// where a plain checkpoint would move the target on. It still counts towards the route, so as
    /// the last point it also logs "AllCollected".
    /// </summary>
    [Fact]
    public void A_second_kind_checkpoint_as_the_last_point_logs_all_collected_and_hides_the_arrow_for_good()
    {
        (TestHost g, LevelController c, SceneObject tractor) = Start("GamePlay", route: ["CheckPoints", "CheckPoint2"]);
        using (g)
        {
            g.Runtime.SendTriggerEnter(tractor, g.Obj("Levels/L0/CheckPoints/CP0"));
            g.Frames(1);
            SceneObject second = g.Obj("Levels/L0/CheckPoints/CP1");
            Placement? before = c.target;
            g.Runtime.SendTriggerEnter(tractor, second);
            g.Frames(1);
            Assert.True(second.IsDestroyed);
            Assert.False(g.Obj("Arrow").ActiveSelf);
            Assert.False(c.ArrowOn);
            Assert.Same(before, c.target);
            Assert.Contains("AllCollected", g.Runtime.Log.Lines);
            Assert.Equal("2 / 2", g.Comp<TextLabel>("UI/Check").Text);
        }
    }

    /// <summary>
    /// The first number appears 1 s after the instructions close. The label is written before the
    /// count goes down, so it reads 1 when LevelTime is already 0, and the loss begins then.
    /// </summary>
    [Theory]
    [InlineData("GamePlay", "UI/Lose")]
    [InlineData("GamePlay1", "UI/Lose")]
    public void The_countdown_shows_60_after_a_second_counts_to_1_and_the_loss_panel_follows_2_5_seconds_later(string controller, string panel)
    {
        (TestHost g, LevelController c, SceneObject tractor) = Start(controller);
        using (g)
        {
            c.InstExit();
            Assert.False(g.Obj("UI/Instruction").ActiveSelf);
            var timer = g.Comp<TextLabel>("UI/Timer");
            g.GameSeconds(0.95);
            Assert.Equal("--", timer.Text);
            g.GameSeconds(0.07);
            Assert.Equal("60", timer.Text);
            // The waits add up to 60.02 s, just past the sixtieth tick.
            g.GameSeconds(59);
            Assert.Equal("1", timer.Text);
            Assert.Equal(0, c.LevelTime);
            double took = g.Until(() => g.Obj(panel).ActiveSelf, 10);
            Assert.InRange(took, 2.45, 2.55);
            Assert.True(tractor.Get<Furrow.Engine.Physics.RigidBody>()!.IsKinematic);
            g.GameSeconds(1.1);
            Assert.Equal(0.0001f, g.Runtime.Time.Scale);
            Assert.Equal(0f, g.Runtime.Audio.ListenerVolume);
            Assert.Equal("1", timer.Text);
            // A loss must not unlock a level, although level and "MissionCheck" are equal here.
            Assert.Equal(0, g.ReadInt("MissionCheck"));
        }
    }

    /// <summary>
    /// No first second is waited for here: the loss has begun by the time InstExit returns, before
    /// a frame has run. The panel still takes its usual 2.5 s.
    /// </summary>
    [Fact]
    public void A_countdown_of_zero_loses_as_soon_as_the_panel_closes()
    {
        (TestHost g, LevelController c, SceneObject _) = Start("GamePlay", time: 0);
        using (g)
        {
            c.InstExit();
            Assert.True(GamePlay.StopCo);
            double took = g.Until(() => g.Obj("UI/Lose").ActiveSelf, 10);
            Assert.InRange(took, 2.45, 2.55);
        }
    }

    /// <summary>
    /// When the played level equals "MissionCheck", the win raises the stored number by one and the
    /// panel comes after 4.5 s. Level 2 with 5 stored changes nothing and waits 1.5 s.
    /// </summary>
    [Theory]
    [InlineData("GamePlay", 5, 5, 6, 4.5)]
    [InlineData("GamePlay", 2, 5, 5, 1.5)]
    [InlineData("GamePlay1", 5, 5, 6, 4.5)]
    [InlineData("GamePlay1", 2, 5, 5, 1.5)]
    public void The_win_unlocks_only_the_highest_level_and_waits_for_it(string controller, int level, int missionCheck, int after, double panelAt)
    {
        (TestHost g, LevelController c, SceneObject tractor) = Start(controller, level: level, missionCheck: missionCheck);
        using (g)
        {
            c.InstExit();
            // Three seconds of play write 60, 59 and 58, which is the number that must remain
            // after the win.
            g.GameSeconds(3);
            c.OnLevelComplete();
            Assert.True(tractor.Get<Furrow.Engine.Physics.RigidBody>()!.IsKinematic);
            Assert.False(g.Obj("Arrow").ActiveSelf);
            Assert.Equal(controller == "GamePlay", g.Obj("CamView").ActiveSelf);
            double took = g.Until(() => g.Obj("UI/Win").ActiveSelf, 10);
            Assert.InRange(took, panelAt - 0.05, panelAt + 0.05);
            Assert.Equal(after, g.ReadInt("MissionCheck"));
            // The log line for an unlock is compared as a whole, including its trailing space, and
            // must be absent when nothing was unlocked.
            Assert.Equal(after != missionCheck, g.Runtime.Log.Lines.Contains(after + " is the next mission "));
            g.GameSeconds(1.05);
            Assert.Equal(0.0001f, g.Runtime.Time.Scale);
            Assert.Equal(0f, g.Runtime.Audio.ListenerVolume);
            // The countdown stopped where it was.
            Assert.Equal("58", g.Comp<TextLabel>("UI/Timer").Text);
            Assert.True(g.Obj("UI/Win/Next").ActiveSelf);
        }
    }

    /// <summary>
    /// Levels count from 0, so 13 is the last of the fixture's 14 and has no next level to offer,
    /// while 12 still has one.
    /// </summary>
    [Theory]
    [InlineData(13, false)]
    [InlineData(12, true)]
    public void Winning_level_13_hides_the_next_button(int level, bool nextShown)
    {
        (TestHost g, LevelController c, SceneObject _) = Start("GamePlay1", level: level, missionCheck: 0);
        using (g)
        {
            c.OnLevelComplete();
            g.Until(() => g.Obj("UI/Win").ActiveSelf, 10);
            Assert.Equal(nextShown, g.Obj("UI/Win/Next").ActiveSelf);
        }
    }

    /// <summary>
    /// Water counts both as a trigger volume and as a solid touch. The second contact comes while
    /// the loss sequence is running and must not start another.
    /// </summary>
    [Theory]
    [InlineData("GamePlay", false)]
    [InlineData("GamePlay", true)]
    [InlineData("GamePlay1", false)]
    [InlineData("GamePlay1", true)]
    public void Water_twice_starts_one_loss(string controller, bool byTouch)
    {
        (TestHost g, LevelController c, SceneObject tractor) = Start(controller);
        using (g)
        {
            SceneObject water = g.Runtime.CreateObject("Pond");
            water.Tag = "Water";
            for (int k = 0; k < 2; k++)
            {
                if (byTouch)
                {
                    g.Runtime.SendTouchBegin(tractor, water);
                }
                else
                {
                    g.Runtime.SendTriggerEnter(tractor, water);
                }
                g.Frames(2);
            }
            Assert.Equal(1, g.Runtime.Routines.CountRunning(c, "Failed"));
            Assert.False(c.fail);
            double took = g.Until(() => g.Obj("UI/Lose").ActiveSelf, 10);
            // Four frames have already run since the first contact, so the measured wait is a
            // little under 2.5 s and the lower bound is set wider than in the other tests.
            Assert.InRange(took, 2.3, 2.55);
        }
    }

    /// <summary>
    /// The end point unlocks when "MissionCheck" is the level plus one, and the win unlocks when it
    /// equals the level. For level 4 with 4 stored, the end point does nothing and the win makes it
    /// 5 after the long wait. With 5 stored, the end point makes it 6 at once, so the win no longer
    /// matches and waits 1.5 s. With 9 stored neither applies.
    /// </summary>
    [Fact]
    public void The_end_point_rule_is_one_higher_than_the_win_rule()
    {
        // level 4: MissionCheck 4 -> 5 (win), 5 -> 6 (end point, win skips), 9 -> 9.
        foreach ((int before, int atEnd, int after, double panelAt) in new[] { (4, 4, 5, 4.5), (5, 6, 6, 1.5), (9, 9, 9, 1.5) })
        {
            (TestHost g, LevelController _, SceneObject tractor) = Start("GamePlay", route: ["EndPoint"], level: 4, missionCheck: before);
            using (g)
            {
                SceneObject end = g.Obj("Levels/L4/CheckPoints/CP0");
                g.Runtime.SendTriggerEnter(tractor, end);
                // No frame runs between the event and these checks, so the end point has to change
                // the stored number and the counter during the event itself.
                Assert.Equal(atEnd, g.ReadInt("MissionCheck"));
                Assert.Equal("1 / 1", g.Comp<TextLabel>("UI/Check").Text);
                double took = g.Until(() => g.Obj("UI/Win").ActiveSelf, 10);
                Assert.InRange(took, panelAt - 0.05, panelAt + 0.05);
                Assert.Equal(after, g.ReadInt("MissionCheck"));
                Assert.True(end.IsDestroyed);
            }
        }
    }
}
