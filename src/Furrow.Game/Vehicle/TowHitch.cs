// Why it exists: a tow car's hitch joint must be joined to the tractor the player chose, known only once the level runs.
using Furrow.Engine.Core;
using Furrow.Engine.Physics;

namespace Furrow.Game.Vehicle;

/// <summary>
/// Hitches a tow car to whichever tractor takes part in the level: the car's hitch joint (switched off in the data)
/// is given that tractor's body and switched on once both bodies stand where the level set them.
/// </summary>
public sealed class TowHitch : Component
{
    public List<SceneObject?> Tractors = [];

    private int _steps;

    protected override void OnStep()
    {
        // One step lets the physics take the tractor's start placement before the joint records its rest pose.
        if (++_steps != 2)
        {
            return;
        }
        HitchJoint? joint = Get<HitchJoint>();
        if (joint is null)
        {
            return;
        }
        for (int k = 0; k < Tractors.Count; k++)
        {
            SceneObject? t = Tractors[k];
            RigidBody? body = t is not null && t.ActiveInTree ? t.Get<RigidBody>() : null;
            if (body is not null)
            {
                joint.ConnectedBody = body;
                joint.Enabled = true;
                return;
            }
        }
    }
}
