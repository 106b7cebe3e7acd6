using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Input;
using Furrow.Testing;
using Furrow.Game.Hud;
using Furrow.Game.Level;

namespace Furrow.Game.Tests.Levels;

/// <summary>
/// The guidance arrow as the cab view shows it, in the real level scene: tipped up so that the driver sees its head
/// as a sign pointing the way, its shaft left out, still turning towards the next gate, never tipping further frame
/// after frame; back in the chase view it lies as before, shaft and all.
/// </summary>
public sealed class CabArrowTests
{
    [Fact]
    public void In_the_cab_the_arrow_stands_up_towards_the_next_gate_and_lies_down_again_in_the_chase_view()
    {
        using var g = TestHost.Level();
        g.Play(0, 0);
        LevelController c = g.Comp<LevelRelay>("Relay").Live!;
        SceneObject arrow = c.Arrow!;
        SceneObject shaft = arrow.Child("Shaft")!;
        g.Frames(10);
        Vector3 chaseNose = Nose(arrow);
        Assert.True(MathF.Abs(chaseNose.Y) < 0.5f, $"the chase view's arrow is not lying (nose {chaseNose})");
        Assert.True(shaft.ActiveInTree);

        g.Tap(Key.C);
        Assert.True(c.Object.Get<CabArrow>()!.InCab);
        for (int frame = 0; frame < 180; frame += 30)
        {
            g.Frames(30);
            Vector3 nose = Nose(arrow);
            // Tipped 80 degrees up from aiming at the gate (which lies a little below the arrow).
            Assert.InRange(nose.Y, 0.9f, 1f);
            Vector3 toGate = c.target!.Position - arrow.Placement.Position;
            Vector2 aim = Vector2.Normalize(new Vector2(toGate.X, toGate.Z));
            Vector2 flat = Vector2.Normalize(new Vector2(nose.X, nose.Z));
            Assert.True(Vector2.Dot(aim, flat) > 0.95f, $"frame {frame}: the tipped arrow leans away from the gate ({flat} against {aim})");
            Assert.False(shaft.ActiveInTree);
        }

        // An arrow that nobody aims any more (as when the route is done) keeps its tip and does not go on turning.
        c.ArrowOn = false;
        g.Frames(2);
        Quaternion held = arrow.Placement.Rotation;
        g.Frames(60);
        Assert.True(MathF.Abs(Quaternion.Dot(held, arrow.Placement.Rotation)) > 0.99999f);

        g.Tap(Key.C);
        g.Tap(Key.C);
        Assert.False(c.Object.Get<CabArrow>()!.InCab);
        Vector3 back = Nose(arrow);
        Assert.True(MathF.Abs(back.Y) < 0.5f, $"back in the chase view the arrow still stands (nose {back})");
        Assert.True(shaft.ActiveInTree);
    }

    // The arrow points along its -Z.
    private static Vector3 Nose(SceneObject arrow) => Vector3.Transform(-Vector3.UnitZ, arrow.Placement.Rotation);
}
