using System.Numerics;

namespace Furrow.Engine.Physics;

// The moving bodies' drag, in every Jitter sub-step: air drag that grows with the square of the speed, and the plain
// linear and angular damping of the bodies. Each is applied in the closed form of its own law over the sub-step, so
// what a body loses in a second does not hang on how the second is cut into steps.
public sealed partial class PhysicsWorld
{
    private void ApplyDrag(float h)
    {
        float halfRho = 0.5f * AirDensity;
        for (int i = 0; i < _bodied.Count; i++)
        {
            PhysicsEntry e = _bodied[i];
            if (!e.IsDynamic)
            {
                continue;
            }
            RigidBody b = e.Body!;
            ref Jitter2.Dynamics.RigidBodyData d = ref e.Jitter.Data;
            Vector3 v = d.Velocity;
            float scale = 1f;
            if (b.DragArea > 0f)
            {
                // dv/dt = -k v², k = ½ ρ CdA / m: over h the speed goes from v to v / (1 + k v h).
                float k = halfRho * b.DragArea / MathF.Max(0.001f, b.Mass);
                scale = 1f / (1f + k * v.Length() * h);
            }
            if (b.Drag > 0f)
            {
                scale *= MathF.Exp(-b.Drag * h);
            }
            if (scale != 1f)
            {
                d.Velocity = v * scale;
            }
            if (b.AngularDrag > 0f)
            {
                d.AngularVelocity = (Vector3)d.AngularVelocity * MathF.Exp(-b.AngularDrag * h);
            }
        }
    }
}
