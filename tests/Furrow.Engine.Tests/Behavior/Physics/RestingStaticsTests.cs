using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Engine.Tests.Behavior.Vehicles;

namespace Furrow.Engine.Tests.Behavior.Physics;

/// <summary>
/// Static colliders rest in Jitter (so the broadphase does not re-scan them every step) while every body stays
/// awake: volumes still hear of bodies entering, staying every step and leaving, however long a body stands still.
/// </summary>
public class RestingStaticsTests
{
    private const string Yard = """
        { "name": "Yard", "position": [0, 2, 0], "components": [ { "type": "BoxCollider", "IsTrigger": true, "Size": [10, 4, 12] }, { "type": "EventLog" } ] },
        """;

    private static void AssertOnlyStaticsRest(PhysicsWorld world)
    {
        int resting = 0;
        foreach (Jitter2.Dynamics.RigidBody b in world.Jitter.RigidBodies)
        {
            if (b.MotionType == Jitter2.Dynamics.MotionType.Static)
            {
                Assert.False(b.IsActive, "a static collider is still active");
                resting++;
            }
            else
            {
                Assert.True(b.IsActive, $"a {b.MotionType} body fell asleep");
            }
        }
        Assert.True(resting > 0);
    }

    private const string Ground = """
        { "name": "Ground", "components": [
          { "type": "Terrain", "Data": { "Size": [200, 200], "Amplitude": 0.05, "Wavelength": 80, "Seed": 3, "Resolution": 65 } },
          { "type": "TerrainCollider" } ] },
        """;

    [Fact]
    public void The_first_step_on_new_ground_leaves_its_triangles_alone()
    {
        // The ground's ~8000 triangles get their bounds once, when the body is made, and leave the moving set then:
        // the first step (just after a level loads) refreshes only the bodies that move, not every triangle again.
        using var f = new DriveFixture(Yard, Ground, start: new Vector3(0f, 0.4f, 0f));
        f.Host.Frames(1);
        f.World.Sync();
        Assert.Equal(0, f.World.Steps);
        Jitter2.Collision.DynamicTree tree = f.World.Jitter.DynamicTree;
        int statics = 0;
        foreach (Jitter2.Dynamics.RigidBody b in f.World.Jitter.RigidBodies)
        {
            if (b.MotionType == Jitter2.Dynamics.MotionType.Static)
            {
                foreach (Jitter2.Collision.Shapes.RigidBodyShape shape in b.Shapes)
                {
                    Assert.False(tree.IsActive(shape), "a static shape is in the broadphase's moving set");
                    statics++;
                }
            }
        }
        Assert.True(statics > 8000, $"only {statics} static shapes");
        // The ground still holds the tractor up, and the volume still hears it.
        f.Run(1f);
        Assert.InRange(f.Tractor.Placement.Position.Y, -0.5f, 1f);
        Assert.Equal(1, f.Runtime.FindPath("Yard")!.Get<EventLog>()!.Enters);
    }

    [Fact]
    public void A_parked_tractor_in_a_static_volume_hears_stay_every_step_and_leaves_when_driven_out()
    {
        using var f = new DriveFixture(Yard);
        EventLog onTractor = f.Tractor.Add<EventLog>();
        EventLog yard = f.Runtime.FindPath("Yard")!.Get<EventLog>()!;
        f.Run(1f);
        Assert.Equal((1, 0), (yard.Enters, yard.Leaves));
        // Parked for half a minute: long past Jitter's usual second before a still body sleeps.
        long steps = f.World.Steps;
        int stays = yard.Stays;
        f.Run(30f);
        AssertOnlyStaticsRest(f.World);
        Assert.Equal(f.World.Steps - steps, yard.Stays - stays);
        Assert.Equal(yard.Stays, onTractor.Stays);
        Assert.Equal((1, 0), (yard.Enters, yard.Leaves));
        // It drives off at once, without a wake-up, and the volume hears it go.
        Vector3 parked = f.Tractor.Placement.Position;
        f.Input.Throttle = 1f;
        f.RunUntil(() => yard.Leaves > 0, 10f);
        Assert.Equal((1, 1), (yard.Enters, yard.Leaves));
        Assert.Equal(1, onTractor.Leaves);
        Assert.True(Vector3.Distance(parked, f.Tractor.Placement.Position) > 5f);
    }

    [Fact]
    public void A_frozen_tractor_in_a_static_volume_keeps_its_stays_and_a_thawed_one_leaves()
    {
        using var f = new DriveFixture(Yard);
        EventLog yard = f.Runtime.FindPath("Yard")!.Get<EventLog>()!;
        f.Run(0.5f);
        f.Body.Freeze();
        long steps = f.World.Steps;
        int stays = yard.Stays;
        f.Run(20f);
        AssertOnlyStaticsRest(f.World);
        Assert.Equal(f.World.Steps - steps, yard.Stays - stays);
        Assert.Equal((1, 0), (yard.Enters, yard.Leaves));
        f.Body.IsKinematic = false;
        f.Body.Locks = AxisLocks.None;
        f.Input.Throttle = 1f;
        f.RunUntil(() => yard.Leaves > 0, 10f);
        Assert.Equal((1, 1), (yard.Enters, yard.Leaves));
    }

    [Fact]
    public void A_crate_that_lands_on_a_resting_platform_touches_it_and_can_be_pushed_after_a_long_rest()
    {
        const string scene = """
            { "name": "Platform", "position": [0, 1, 0], "components": [ { "type": "BoxCollider", "Size": [4, 2, 4] }, { "type": "EventLog" } ] },
            { "name": "Crate", "position": [0, 4, 0], "components": [ { "type": "RigidBody", "Mass": 10 }, { "type": "BoxCollider", "Size": [1, 1, 1] }, { "type": "EventLog" } ] },
            """;
        using var f = new DriveFixture(scene, start: new Vector3(50f, 0.2f, 0f));
        SceneObject crate = f.Runtime.FindPath("Crate")!;
        EventLog onCrate = crate.Get<EventLog>()!;
        EventLog platform = f.Runtime.FindPath("Platform")!.Get<EventLog>()!;
        f.Run(20f);
        Assert.InRange(crate.Placement.Position.Y, 2.4f, 2.6f);
        Assert.Equal(1, onCrate.Touches);
        Assert.Equal(1, platform.Touches);
        Assert.Equal("Platform", onCrate.LastOther!.Name);
        AssertOnlyStaticsRest(f.World);
        // A push after twenty seconds' rest moves it at once (a sleeping body would need waking first).
        crate.Get<RigidBody>()!.Velocity = new Vector3(4f, 0f, 0f);
        f.Run(0.1f);
        Assert.True(crate.Placement.Position.X > 0.2f, $"crate at {crate.Placement.Position}");
    }

    [Fact]
    public void A_static_volume_moved_by_the_game_onto_a_standing_body_reports_it()
    {
        const string zone = """
            { "name": "Zone", "position": [30, 2, 0], "components": [ { "type": "BoxCollider", "IsTrigger": true, "Size": [8, 4, 8] }, { "type": "EventLog" } ] },
            """;
        using var f = new DriveFixture(zone);
        SceneObject zoneObject = f.Runtime.FindPath("Zone")!;
        EventLog log = zoneObject.Get<EventLog>()!;
        f.Run(10f);
        Assert.Equal(0, log.Enters);
        zoneObject.Placement.Position = new Vector3(0f, 2f, 0f);
        f.Run(0.2f);
        Assert.Equal((1, 0), (log.Enters, log.Leaves));
        zoneObject.Placement.Position = new Vector3(-30f, 2f, 0f);
        f.Run(0.2f);
        Assert.Equal((1, 1), (log.Enters, log.Leaves));
    }
}
