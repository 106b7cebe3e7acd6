using System.Numerics;
using Jitter2;

namespace Furrow.Engine.Physics;

// Wheel colliders inside the Jitter step: ground found once per fixed step, suspension and tyres in every sub-step
// (after the bodies' drag).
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
        ApplyDrag(h);
        _tyreSweeps += _tyrePasses;
        Vector3 g = _world.Gravity;
        for (int i = 0; i < _wheeled.Count; i++)
        {
            PhysicsEntry e = _wheeled[i];
            if (e.Wheels.Count == 0 || !e.IsDynamic)
            {
                continue;
            }
            WheelCollider.SubStep(e.Wheels, e.Jitter, h, _tyrePasses, _tyreSweeps, g);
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
