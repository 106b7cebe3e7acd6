/*
 * Runs scenes through DriveFixture and counts trigger and touch events with EventLog components
 * placed on both parties. Each test finds its objects by path, runs simulated time, then compares
 * the counters, so an event that is lost, doubled or sent to the wrong object shows up as a wrong
 * number. Objects are moved by writing Placement.Position, and the change is only visible in the
 * counters after a further Run. Enters and leaves are running totals, which is why later
 * assertions build on earlier ones in the same test.
 */
using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Engine.Tests.Behavior.Vehicles;

namespace Furrow.Engine.Tests.Regression.Physics;

/// <summary>
/// Bodies switched to kinematic (a tractor frozen at the end of a level, a parked loader) keep truthful trigger
/// events, and touches reach the child collider that actually touched.
/// </summary>
public class KinematicTriggerTests
{
    [Fact]
    public void A_frozen_tractor_inside_a_static_volume_stays_inside_until_it_is_moved_out()
    {
        // The box is centred at y 2 and is 4 high, so it spans y 0 to 4, x -5 to 5 and z -6 to 6.
        // A tractor at the origin is inside, and one at x 40 is far outside.
        const string zone = """
            { "name": "Yard", "position": [0, 2, 0], "components": [ { "type": "BoxCollider", "IsTrigger": true, "Size": [10, 4, 12] }, { "type": "EventLog" } ] },
            """;
        using var f = new DriveFixture(zone);
        // The log has to be on the tractor before the first Run. Both logs then count from the
        // same step, which the equal stay totals further down depend on.
        EventLog onTractor = f.Tractor.Add<EventLog>();
        EventLog yard = f.Runtime.FindPath("Yard")!.Get<EventLog>()!;
        f.Run(0.5f);
        Assert.Equal((1, 0), (yard.Enters, yard.Leaves));
        f.Body.Freeze();
        // Taken after the freeze, so that the 140 stays demanded below can only come from the
        // three seconds in which the body is kinematic.
        int stays = yard.Stays;
        f.Run(3f);
        Assert.Equal((1, 0), (yard.Enters, yard.Leaves));
        Assert.Equal((1, 0), (onTractor.Enters, onTractor.Leaves));
        // Still inside: stay goes on every step on both sides.
        Assert.True(yard.Stays >= stays + 140, $"stays {yard.Stays - stays}");
        Assert.Equal(yard.Stays, onTractor.Stays);
        // Moving the frozen tractor out by hand is a real leave, and back in a real enter.
        f.Tractor.Placement.Position = new Vector3(40f, 0.2f, 0f);
        f.Run(0.2f);
        Assert.Equal((1, 1), (yard.Enters, yard.Leaves));
        Assert.Equal(1, onTractor.Leaves);
        f.Tractor.Placement.Position = new Vector3(0f, 0.2f, 0f);
        f.Run(0.2f);
        Assert.Equal((2, 1), (yard.Enters, yard.Leaves));
    }

    [Fact]
    public void A_drop_zone_on_a_frozen_tractor_keeps_the_crate_resting_in_it()
    {
        // The fixture's own tractor stands out of the way; this one carries a drop zone over its bonnet.
        string hauler = """
            { "template": "tractor_red", "name": "Hauler", "position": [0, 0.1, 0],
              "children": [ { "name": "DropZone", "position": [0, 1.9, -1.0],
                              "components": [ { "type": "BoxCollider", "IsTrigger": true, "Size": [1.6, 1.0, 1.4] }, { "type": "EventLog" } ] } ] },
            { "name": "Crate", "position": [0, 2.0, -1.0],
              "components": [ { "type": "RigidBody", "Mass": 20 }, { "type": "BoxCollider", "Size": [0.6, 0.6, 0.6] }, { "type": "EventLog" } ] },
            """;
        // Starting the fixture's tractor 60 units away on x keeps it out of the drop zone, so the
        // single enter counted below belongs to the crate.
        using var f = new DriveFixture(hauler, start: new Vector3(60f, 0.2f, 0f));
        SceneObject tractor = f.Runtime.FindPath("Hauler")!;
        SceneObject crate = f.Runtime.FindPath("Crate")!;
        EventLog zone = f.Runtime.FindPath("Hauler/DropZone")!.Get<EventLog>()!;
        EventLog onCrate = crate.Get<EventLog>()!;
        f.Run(1f);
        // The zone's centre is near y 0.1 + 1.9 = 2.0, so it reaches down to about 1.5. A crate
        // 0.6 high whose centre rests between 1.5 and 1.9 has its top between 1.8 and 2.2, which
        // is inside the zone.
        Assert.InRange(crate.Placement.Position.Y, 1.5f, 1.9f);
        Assert.Equal((1, 0), (zone.Enters, zone.Leaves));
        Assert.Same(crate, zone.LastOther);
        // Freezing the carrier turns the zone's own body kinematic while the crate stays dynamic.
        // The unchanged (1, 0) afterwards rules out a leave and second enter caused by the switch.
        tractor.Get<RigidBody>()!.Freeze();
        f.Run(3f);
        Assert.InRange(crate.Placement.Position.Y, 1.5f, 1.9f);
        Assert.Equal((1, 0), (zone.Enters, zone.Leaves));
        Assert.Equal((1, 0), (onCrate.Enters, onCrate.Leaves));
        // Lifting the crate away is a leave.
        crate.Placement.Position = new Vector3(0f, 6f, 8f);
        f.Run(0.1f);
        Assert.Equal(1, zone.Leaves);
        Assert.Equal(1, onCrate.Leaves);
    }

    [Fact]
    public void A_static_volume_and_a_kinematic_body_moved_into_it_meet()
    {
        const string scene = """
            { "name": "Zone", "position": [0, 3, 0], "components": [ { "type": "BoxCollider", "IsTrigger": true, "Size": [4, 2, 4] }, { "type": "EventLog" } ] },
            { "name": "Lift", "position": [20, 3, 0],
              "components": [ { "type": "RigidBody", "Mass": 50, "IsKinematic": true }, { "type": "BoxCollider", "Size": [1, 1, 1] }, { "type": "EventLog" } ] },
            """;
        using var f = new DriveFixture(scene, start: new Vector3(50f, 0.2f, 0f));
        SceneObject lift = f.Runtime.FindPath("Lift")!;
        EventLog zone = f.Runtime.FindPath("Zone")!.Get<EventLog>()!;
        f.Run(0.2f);
        // The lift spans x 19.5 to 20.5 and the zone x -2 to 2, so nothing may have been reported
        // yet.
        Assert.Equal(0, zone.Enters);
        // Neither side is a dynamic body here: the zone has no RigidBody and the lift is kinematic
        // from its data. The lift therefore hangs at the zone's centre for the whole second
        // instead of falling out.
        lift.Placement.Position = new Vector3(0f, 3f, 0f);
        f.Run(1f);
        Assert.Equal((1, 0), (zone.Enters, zone.Leaves));
        Assert.Same(lift, zone.LastOther);
        Assert.Equal((1, 0), (lift.Get<EventLog>()!.Enters, lift.Get<EventLog>()!.Leaves));
        lift.Placement.Position = new Vector3(20f, 3f, 0f);
        f.Run(0.1f);
        Assert.Equal(1, zone.Leaves);
    }

    [Fact]
    public void A_touch_reaches_the_child_collider_that_touched_and_not_its_sibling()
    {
        // The body sits on the root, which has no collider of its own. Foot's underside starts at
        // 3 - 0.5 - 0.1 = 2.4 and Mast's at 3 + 1.5 - 1 = 3.5, so an upright landing touches the
        // ground with Foot alone.
        const string scene = """
            { "name": "Crate", "position": [0, 3, 0], "components": [ { "type": "RigidBody", "Mass": 10 }, { "type": "EventLog" } ],
              "children": [
                { "name": "Foot", "position": [0, -0.5, 0], "components": [ { "type": "BoxCollider", "Size": [1, 0.2, 1] }, { "type": "EventLog" } ] },
                { "name": "Mast", "position": [0, 1.5, 0], "components": [ { "type": "BoxCollider", "Size": [0.2, 2, 0.2] }, { "type": "EventLog" } ] } ] },
            """;
        using var f = new DriveFixture(scene, start: new Vector3(50f, 0.2f, 0f));
        SceneObject crate = f.Runtime.FindPath("Crate")!;
        SceneObject ground = f.Runtime.FindPath("Ground")!;
        // Added before the first Run so the ground's count includes the landing and can be
        // compared with the crate's.
        ground.Add<EventLog>();
        f.Run(1.5f);
        EventLog root = crate.Get<EventLog>()!;
        EventLog foot = crate.Find("Foot")!.Get<EventLog>()!;
        EventLog mast = crate.Find("Mast")!.Get<EventLog>()!;
        Assert.True(root.Touches >= 1);
        // The root owns the body and Foot owns the shape that hit, and both must hear the same
        // number of touches.
        Assert.Equal(root.Touches, foot.Touches);
        Assert.Same(ground, foot.LastOther);
        Assert.Equal(0, mast.Touches);
        // The ground hears of the body it met, once per touch, not once per shape.
        Assert.Equal(root.Touches, ground.Get<EventLog>()!.Touches);
        Assert.Same(crate, ground.Get<EventLog>()!.LastOther);
    }
}
