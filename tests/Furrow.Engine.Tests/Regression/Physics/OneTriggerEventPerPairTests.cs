using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Tests.Behavior.Vehicles;

namespace Furrow.Engine.Tests.Regression.Physics;

/// <summary>
/// A body with several colliders (solid ones on children, and a trigger of its own on a child, as the tractor's drop
/// volume is) hears a volume once per physics step: one enter, one stay a step, one leave when the last collider is out.
/// </summary>
public class OneTriggerEventPerPairTests
{
    // A sled with two solid runners and a trigger of its own, pushed along the ground through a long zone.
    private const string Scene = """
        { "name": "Zone", "position": [0, 1, -20], "components": [ { "type": "BoxCollider", "IsTrigger": true, "Size": [8, 2, 10] }, { "type": "EventLog" } ] },
        { "name": "Sled", "position": [0, 0.6, 0], "components": [ { "type": "RigidBody", "Mass": 50 }, { "type": "EventLog" } ],
          "children": [
            { "name": "Left", "position": [-1, 0, 0], "components": [ { "type": "BoxCollider", "Size": [0.4, 0.4, 3] } ] },
            { "name": "Right", "position": [1, 0, 0], "components": [ { "type": "BoxCollider", "Size": [0.4, 0.4, 3] } ] },
            { "name": "Sense", "position": [0, 0.6, 0], "components": [ { "type": "BoxCollider", "IsTrigger": true, "Size": [3, 0.8, 3] }, { "type": "EventLog" } ] } ] },
        """;

    [Fact]
    public void A_body_with_several_colliders_and_a_trigger_of_its_own_hears_a_volume_once_per_step()
    {
        using var f = new DriveFixture(Scene, start: new Vector3(60f, 0.2f, 0f));
        SceneObject sled = f.Runtime.FindPath("Sled")!;
        EventLog onSled = sled.Get<EventLog>()!;
        EventLog zone = f.Runtime.FindPath("Zone")!.Get<EventLog>()!;
        var body = sled.Get<Furrow.Engine.Physics.RigidBody>()!;
        f.Run(0.3f);
        long steps = 0;
        long firstStay = -1;
        int staysBefore = 0;
        long stepsInside = 0;
        while (sled.Placement.Position.Z > -34f && steps < 2000)
        {
            body.Velocity = new Vector3(0, body.Velocity.Y, -4f);
            int before = onSled.Stays;
            f.Runtime.RunFrame(0.02f);
            steps++;
            int stayed = onSled.Stays - before;
            Assert.InRange(stayed, 0, 1);
            if (stayed == 1)
            {
                stepsInside++;
                if (firstStay < 0)
                {
                    firstStay = steps;
                    staysBefore = before;
                }
            }
        }
        Assert.Equal(0, staysBefore);
        Assert.True(stepsInside > 50, $"only {stepsInside} steps inside, sled at {sled.Placement.Position} after {steps} steps");
        Assert.Equal((1, 1), (onSled.Enters, onSled.Leaves));
        Assert.Equal(stepsInside, onSled.Stays);
        Assert.Equal("Zone", onSled.LastOther!.Name);
        // The zone hears of the sled's body once, and of the sled's own trigger (its own object) once.
        Assert.Equal((2, 2), (zone.Enters, zone.Leaves));
    }
}
