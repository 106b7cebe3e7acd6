using System.Numerics;
using Furrow.Engine.Physics;
using Furrow.Game.Level;
using Furrow.Testing;

namespace Furrow.Game.Tests.Levels;

/// <summary>
/// The real tractor, in the real level, flung by a force no tuning gives (3e38 newtons, or an undefined one): the
/// physics puts it back where the step began, at rest, says so once, and the player drives on.
/// </summary>
public sealed class RunawayBodyTests
{
    [Theory]
    [InlineData(3e38f)]
    [InlineData(float.NaN)]
    public void A_tractor_flung_out_of_the_world_is_put_back_and_drives_on(float force)
    {
        using var g = TestHost.Level();
        g.Play(0, 0);
        LevelController c = g.Comp<LevelRelay>("Relay").Live!;
        g.GameSeconds(1);
        RigidBody body = c.Get<RigidBody>()!;
        Vector3 at = c.Placement.Position;
        // A force in the step, as a runaway solver would give: the components never see the body out of the world.
        body.AddForce(new Vector3(force, force, force));
        g.Frames(3);

        Vector3 back = c.Placement.Position;
        Assert.True(Vector3.Distance(at, back) < 0.5f, $"put back at {back}, was at {at}");
        string[] errors = [.. g.Runtime.Log.Lines.Where(l => l.StartsWith("error: ", StringComparison.Ordinal))];
        Assert.StartsWith($"error: physics: the body of '{c.Object.Path}' left the world the physics can take in a step", Assert.Single(errors));
        // Driven on: it moves again through the real wheels and physics, and the level still runs.
        var pilot = new Autopilot(g.Runtime);
        for (int k = 0; k < 60 * 4; k++)
        {
            pilot.Steer();
            g.Frames(1);
        }
        Assert.True(Vector3.Distance(back, c.Placement.Position) > 5f, $"did not drive on from {back}");
        Assert.False(g.Obj("Canvas/LosePanel").ActiveSelf);
        Assert.Single(g.Runtime.Log.Lines, l => l.StartsWith("error: ", StringComparison.Ordinal));
    }
}
