using System.Numerics;
using Jitter2;

namespace Furrow.Engine.Physics;

// Wheel colliders inside the Jitter step: ground found once per fixed step, suspension and tyres in every sub-step.
public sealed partial class PhysicsWorld
{
    private int _tyrePasses = 1;
    private int _tyreSweeps;

    private void PrepareWheels()
    {
        // The wheels read the ground through the terrains' area indices, made to match the areas as they are now.
        Sync();
        for (int i = 0; i < _terrains.Count; i++)
        {
            _terrains[i].Source?.Data?.RefreshAreaIndex();
        }
        int most = 1;
        for (int i = 0; i < _wheeled.Count; i++)
        {
            PhysicsEntry e = _wheeled[i];
            if (e.Wheels.Count == 0 || !e.IsDynamic)
            {
                continue;
            }
            float speed = ((Vector3)e.Jitter.Velocity).Length();
            for (int w = 0; w < e.Wheels.Count; w++)
            {
                WheelCollider wheel = e.Wheels[w];
                wheel.Prepare(this, e);
                most = Math.Max(most, wheel.SolverPasses(speed));
            }
        }
        // The tyre passes a wheel asks for are spread over the Jitter sub-steps.
        _tyrePasses = Math.Max(1, (most + _world.SubstepCount - 1) / _world.SubstepCount);
    }

    private void OnPreSubStep(TimeStep step)
    {
        float h = step.SubstepDt;
        _tyreSweeps += _tyrePasses;
        Vector3 g = _world.Gravity;
        for (int i = 0; i < _wheeled.Count; i++)
        {
            PhysicsEntry e = _wheeled[i];
            if (e.Wheels.Count == 0 || !e.IsDynamic)
            {
                continue;
            }
            Jitter2.Dynamics.RigidBody jb = e.Jitter;
            Vector3 gravity = jb.AffectedByGravity ? g : Vector3.Zero;
            for (int w = 0; w < e.Wheels.Count; w++)
            {
                e.Wheels[w].Suspension(jb, h);
            }
            float share = h / _tyrePasses;
            for (int pass = 0; pass < _tyrePasses; pass++)
            {
                // Each tyre impulse changes the velocities the next one sees, so a fixed order favours one side
                // (a tractor drifted left on straight ground); every other sweep runs backwards to cancel that.
                bool backwards = ((_tyreSweeps + pass) & 1) != 0;
                int count = e.Wheels.Count;
                for (int w = 0; w < count; w++)
                {
                    e.Wheels[backwards ? count - 1 - w : w].Tyre(jb, share, gravity);
                }
            }
        }
    }

    private void FinishWheels(float seconds)
    {
        for (int i = 0; i < _wheeled.Count; i++)
        {
            PhysicsEntry e = _wheeled[i];
            for (int w = 0; w < e.Wheels.Count; w++)
            {
                e.Wheels[w].Finish(seconds);
            }
        }
    }
}
