/*
 * Sends a tractor or a falling crate through trigger boxes in a headless world and compares what
 * the EventLog components on both sides heard. Each test builds a DriveFixture from a JSON
 * fragment, adds a log to the tractor where its side matters, runs simulated time and then checks
 * enters, stays, leaves, touches and the last other object. The later tests take objects away,
 * either from inside the enter event itself or while a body is still inside the volume, and check
 * which leaves are sent and which are not.
 */
using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Engine.Tests.Behavior.Vehicles;

namespace Furrow.Engine.Tests.Behavior.Physics;

/// <summary>Trigger volumes and touches: who hears what, and what happens when objects go inside an event.</summary>
public class TriggerEventTests
{
    /// <summary>
    /// The box is only 0.2 deep along the road, from z -60.1 to -59.9. At 30 km/h (8.33 units a
    /// second) a body moves about 0.14 in a 60th of a second, so it has few steps in which to be
    /// noticed. The trailing comma belongs to the fragment, because the fixture joins fragments
    /// into one array.
    /// </summary>
    private const string Gate = """
        { "name": "Gate", "tag": "CheckPoints", "position": [0, 2, -60],
          "components": [ { "type": "BoxCollider", "IsTrigger": true, "Size": [8, 4, 0.2] }, { "type": "EventLog" } ] },
        """;

    [Fact]
    public void A_thin_trigger_on_the_road_sees_one_enter_and_one_leave_at_top_speed()
    {
        using var f = new DriveFixture(Gate);
        EventLog onTractor = f.Tractor.Add<EventLog>();
        EventLog gate = f.Runtime.FindPath("Gate")!.Get<EventLog>()!;
        f.Input.Throttle = 1f;
        // The tractor starts at z 0 and drives towards negative z. Stopping at -90 leaves it 30
        // units past the gate, so the leave has been sent as well.
        f.RunUntil(() => f.Tractor.Placement.Position.Z < -90f, 40f);
        Assert.True(f.Driver.SpeedKmh > 30f);
        Assert.Equal((1, 1), (gate.Enters, gate.Leaves));
        // The number of stays depends on speed and step timing, so only their presence is checked.
        Assert.True(gate.Stays > 0);
        // The volume hears of the tractor's root (carrying its body), the tractor of the volume's own object.
        Assert.Same(f.Tractor, gate.LastOther);
        Assert.Equal((1, 1), (onTractor.Enters, onTractor.Leaves));
        Assert.Equal("CheckPoints", onTractor.LastOther!.Tag);
        Assert.True(Collider.HasMaterial(gate.LastOther, "Player"));
    }

    [Fact]
    public void A_child_collider_of_a_body_and_the_body_root_both_hear_the_trigger()
    {
        // The zone spans heights 2 to 4 and the crate's underside starts at 5.5, so it begins
        // outside and has to fall in. The body sits on Crate while its only box is on the child
        // Shell, and each has a log of its own.
        const string scene = """
            { "name": "Zone", "position": [0, 3, 0], "components": [ { "type": "BoxCollider", "IsTrigger": true, "Size": [4, 2, 4] }, { "type": "EventLog" } ] },
            { "name": "Crate", "position": [0, 6, 0], "components": [ { "type": "RigidBody", "Mass": 10 }, { "type": "EventLog" } ],
              "children": [ { "name": "Shell", "components": [ { "type": "BoxCollider", "Size": [1, 1, 1] }, { "type": "EventLog" } ] } ] },
            """;
        // The tractor is put at x 50, out of the way of the crate's fall.
        using var f = new DriveFixture(scene, start: new Vector3(50f, 0.2f, 0f));
        f.Run(1.5f);
        SceneObject crate = f.Runtime.FindPath("Crate")!;
        // A centre below 1 puts the crate's top below 1.5, clear of the zone's underside at 2.
        Assert.True(crate.Placement.Position.Y < 1f, $"crate at {crate.Placement.Position}");
        Assert.Equal(1, crate.Get<EventLog>()!.Enters);
        Assert.Equal(1, crate.Find("Shell")!.Get<EventLog>()!.Enters);
        EventLog zone = f.Runtime.FindPath("Zone")!.Get<EventLog>()!;
        Assert.Equal(1, zone.Enters);
        Assert.Same(crate, zone.LastOther);
        // It fell through the volume (triggers push nothing) and landed on the ground: a touch, and a leave.
        Assert.Equal(1, zone.Leaves);
        Assert.True(crate.Get<EventLog>()!.Touches >= 1);
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("destroy-now")]
    [InlineData("deactivate")]
    [InlineData("destroy-self")]
    public void Removing_objects_inside_an_enter_event_is_safe(string action)
    {
        // The search text has to match the spelling in Gate exactly, since Replace returns the
        // string unchanged when it finds nothing and the event would then have no action.
        string gate = Gate.Replace("{ \"type\": \"EventLog\" }", "{ \"type\": \"EventLog\", \"OnEnter\": \"" + action + "\" }");
        using var f = new DriveFixture(gate);
        EventLog onTractor = f.Tractor.Add<EventLog>();
        SceneObject gateObject = f.Runtime.FindPath("Gate")!;
        EventLog log = gateObject.Get<EventLog>()!;
        f.Input.Throttle = 1f;
        // A fixed time suits all four actions, including those that take the tractor away at the
        // gate so that it never gets beyond it.
        f.Run(12f);
        Assert.Equal(1, log.Enters);
        Assert.DoesNotContain(f.Runtime.Log.Lines, l => l.Contains("failed", StringComparison.Ordinal));
        switch (action)
        {
            case "destroy":
            case "destroy-now":
                Assert.True(f.Tractor.IsDestroyed);
                // No leave to or about a destroyed body.
                Assert.Equal(0, log.Leaves);
                Assert.False(f.Body.InWorld);
                break;
            case "deactivate":
                Assert.False(f.Tractor.ActiveInTree);
                Assert.False(f.Body.InWorld);
                Assert.Equal(0, onTractor.Leaves);
                break;
            // Here the gate destroys itself and the tractor drives on. The tractor was inside, yet
            // it hears no leave from a volume that is destroyed.
            default:
                Assert.True(gateObject.IsDestroyed);
                Assert.Equal(0, onTractor.Leaves);
                break;
        }
    }

    [Fact]
    public void A_volume_removed_while_a_body_is_inside_stops_reporting_and_a_new_scene_starts_clean()
    {
        // The gate becomes 40 deep and moves to z 0, so it spans -20 to 20 and the tractor is
        // inside it from the start without driving.
        using var f = new DriveFixture(Gate.Replace("[8, 4, 0.2]", "[8, 4, 40]").Replace("-60", "0"));
        EventLog onTractor = f.Tractor.Add<EventLog>();
        f.Run(0.5f);
        Assert.Equal(1, onTractor.Enters);
        int stays = onTractor.Stays;
        f.Run(0.5f);
        Assert.True(onTractor.Stays > stays);
        // Switching a volume off does send the leave to the body inside, unlike the
        // self-destroying gate in the test above.
        f.Runtime.FindPath("Gate")!.SetActive(false);
        f.Run(0.2f);
        Assert.Equal(1, onTractor.Leaves);
        stays = onTractor.Stays;
        f.Run(0.5f);
        Assert.Equal(stays, onTractor.Stays);
        // The new scene has no colliders, so any entry left in the world would have come from the
        // old one.
        Assert.True(f.Runtime.ReplaceSceneFromText("Empty", """{ "objects": [ { "name": "Nothing" } ] }"""));
        f.Run(0.2f);
        Assert.Equal(0, f.World.BodyCount);
    }
}
