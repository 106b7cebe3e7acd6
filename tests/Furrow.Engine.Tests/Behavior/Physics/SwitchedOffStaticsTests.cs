using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Engine.Tests.Behavior.Vehicles;
using Furrow.Testing;

namespace Furrow.Engine.Tests.Behavior.Physics;

/// <summary>
/// Static colliders on inactive objects are built with the scene and kept out of the world; switched on in play they
/// take back their Jitter body and shapes, where their object is then, and behave as if built at that moment.
/// </summary>
public class SwitchedOffStaticsTests
{
    private const string Gates = """
        { "name": "Gates", "children": [
          { "name": "G0", "position": [0, 2, -20], "components": [ { "type": "BoxCollider", "IsTrigger": true, "Size": [8, 4, 0.2] }, { "type": "EventLog" } ] },
          { "name": "G1", "active": false, "position": [0, 2, -45], "components": [ { "type": "BoxCollider", "IsTrigger": true, "Size": [8, 4, 0.2] }, { "type": "EventLog" } ] } ] },
        """;

    private static int JitterBodies(PhysicsWorld world) => world.Jitter.RigidBodies.Count;

    [Fact]
    public void A_gate_switched_on_in_play_takes_its_kept_body_and_hears_the_tractor_pass()
    {
        using var f = new DriveFixture(Gates);
        SceneObject g0 = f.Runtime.FindPath("Gates/G0")!;
        SceneObject g1 = f.Runtime.FindPath("Gates/G1")!;
        EventLog first = g0.Get<EventLog>()!;
        EventLog second = g1.Get<EventLog>()!;
        // The second gate's body is built with the scene, but it is no entry of the world and nothing meets it.
        f.World.Sync();
        int entries = f.World.BodyCount;
        int bodies = JitterBodies(f.World);
        f.Input.Throttle = 1f;
        f.RunUntil(() => first.Enters > 0, 20f);
        g0.SetActive(false);
        g1.SetActive(true);
        f.Host.Frames(1);
        f.World.Sync();
        // One entry left and one came back, and Jitter made no body for it.
        Assert.Equal((entries, bodies), (f.World.BodyCount, JitterBodies(f.World)));
        f.RunUntil(() => f.Tractor.Placement.Position.Z < -55f, 20f);
        Assert.Equal((1, 0), (first.Enters, first.Leaves));
        Assert.Equal((1, 1), (second.Enters, second.Leaves));
        Assert.Same(f.Tractor, second.LastOther);
    }

    private const string Shelf = """
        { "name": "Shelf", "position": [0, 3, 0], "components": [ { "type": "BoxCollider", "Size": [4, 0.5, 4] }, { "type": "EventLog" } ] },
        { "name": "Crate", "position": [0, 4, 0], "components": [ { "type": "RigidBody", "Mass": 10 }, { "type": "BoxCollider", "Size": [1, 1, 1] } ] },
        """;

    [Theory]
    // What changed while the shelf was off, and the height the crate then settles at on it.
    [InlineData("nothing", 3f, 3.75f)]
    [InlineData("moved", 1.5f, 2.25f)]
    [InlineData("thicker", 3f, 4.25f)]
    public void A_solid_static_switched_off_lets_go_and_comes_back_as_it_is_now(string change, float shelfY, float crateY)
    {
        using var f = new DriveFixture(Shelf, start: new Vector3(50f, 0.2f, 0f));
        SceneObject shelf = f.Runtime.FindPath("Shelf")!;
        SceneObject crate = f.Runtime.FindPath("Crate")!;
        f.Run(3f);
        Assert.InRange(crate.Placement.Position.Y, 3.7f, 3.8f);
        // Off: the resting crate falls to the ground through where the shelf was.
        shelf.SetActive(false);
        f.Run(3f);
        Assert.InRange(crate.Placement.Position.Y, 0.4f, 0.6f);
        var before = new HashSet<Jitter2.Dynamics.RigidBody>(f.World.Jitter.RigidBodies);
        shelf.Placement.Position = new Vector3(0f, shelfY, 0f);
        if (change == "thicker")
        {
            shelf.Get<BoxCollider>()!.Size = new Vector3(4f, 1.5f, 4f);
        }
        crate.Placement.Position = new Vector3(0f, shelfY + 2.5f, 0f);
        shelf.SetActive(true);
        f.Run(3f);
        Assert.InRange(crate.Placement.Position.Y, crateY - 0.05f, crateY + 0.05f);
        Assert.Equal(2, shelf.Get<EventLog>()!.Touches);
        // The same shape comes back in the kept body; a changed one is built anew in place of it.
        var after = new HashSet<Jitter2.Dynamics.RigidBody>(f.World.Jitter.RigidBodies);
        Assert.Equal(before.Count, after.Count);
        Assert.Equal(change != "thicker", before.SetEquals(after));
    }

    [Fact]
    public void A_scene_loaded_again_and_again_keeps_one_body_per_switched_off_collider()
    {
        // The first load makes the world (its first collider), later ones replace a scene with kept bodies.
        const string scene = """
            { "objects": [
              { "name": "Ground", "components": [ { "type": "BoxCollider", "Size": [100, 1, 100] } ] },
              { "name": "Later", "active": false, "children": [
                { "name": "A", "position": [0, 2, -20], "components": [ { "type": "BoxCollider", "IsTrigger": true, "Size": [8, 4, 0.2] } ] },
                { "name": "B", "position": [0, 2, -40], "components": [ { "type": "SphereCollider", "Radius": 2 } ] } ] } ] }
            """;
        using TestHost host = TestHost.Engine();
        var counts = new List<(int Entries, int Bodies)>();
        for (int load = 0; load < 3; load++)
        {
            Assert.True(host.Runtime.ReplaceSceneFromText("Yard", scene));
            host.Frames(2);
            PhysicsWorld world = PhysicsWorld.Of(host.Runtime)!;
            world.Sync();
            counts.Add((world.BodyCount, JitterBodies(world)));
        }
        // The ground is the one entry; the two switched-off colliders hold a kept body each, built anew with every
        // load and dropped with the scene (the fourth Jitter body is Jitter's own, for the world).
        Assert.All(counts, c => Assert.Equal((1, 4), c));
        host.Runtime.FindPath("Later")!.SetActive(true);
        host.Frames(1);
        PhysicsWorld w = PhysicsWorld.Of(host.Runtime)!;
        w.Sync();
        Assert.Equal((3, 4), (w.BodyCount, JitterBodies(w)));
    }

    [Fact]
    public void A_switched_off_gate_that_is_destroyed_takes_its_kept_body_with_it()
    {
        using var f = new DriveFixture(Gates);
        f.World.Sync();
        int bodies = JitterBodies(f.World);
        // A gate that was never switched on goes with the next change the world takes in (here the other gate's end).
        f.Runtime.Destroy(f.Runtime.FindPath("Gates/G1")!);
        f.Runtime.Destroy(f.Runtime.FindPath("Gates/G0")!);
        f.Host.Frames(1);
        f.World.Sync();
        Assert.Equal(bodies - 2, JitterBodies(f.World));
        // One that was on and is switched off first goes as soon as it is destroyed.
        SceneObject shelf = f.Runtime.AddFromText("{ \"objects\": [" + Shelf.Replace("\"Crate\"", "\"Box\"") + "] }")[0];
        f.Host.Frames(1);
        shelf.SetActive(false);
        f.Host.Frames(1);
        f.World.Sync();
        int withShelf = JitterBodies(f.World);
        f.Runtime.Destroy(shelf);
        f.Host.Frames(1);
        f.World.Sync();
        Assert.Equal(withShelf - 1, JitterBodies(f.World));
    }
}
