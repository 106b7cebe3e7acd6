// Why it exists: the farmer's on-foot movement (joystick, keys, trailing camera) has no component of its own in the level's design.
using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Input;
using Furrow.Engine.Physics;
using Furrow.Engine.UI;

namespace Furrow.Game.Level;

/// <summary>
/// Walks the farmer of a third-person phase: the on-screen joystick (press inside it and drag) or WASD and the arrow
/// keys move the body across the ground; a camera trails it. Once the body is locked in place it no longer walks.
/// </summary>
public sealed class FarmerWalk : Component
{
    /// <summary>The joystick's base; its laid-out rectangle is where a press steers.</summary>
    public Widget? JoyStick;

    /// <summary>The knob drawn inside the base, moved with the pointer.</summary>
    public UiRect? Knob;

    public float Speed = 3.5f;

    public SceneObject? Camera;

    public Vector3 CameraOffset = new(0f, 3.5f, 6f);

    /// <summary>Walking input from outside (tests), -1 to 1 on each axis; x right, y forward.</summary>
    public Vector2? ExternalInput;

    private bool _dragging;
    private Vector2 _stick;

    protected override void OnStarted()
    {
        RigidBody? body = Get<RigidBody>();
        if (body is not null)
        {
            // Upright: a walker never tips over.
            body.Locks |= AxisLocks.Rotation;
        }
    }

    protected override void OnFrame()
    {
        InputState input = Runtime.Input;
        _stick = Vector2.Zero;
        if (JoyStick is not null && JoyStick.IsLaidOut && JoyStick.Object.ActiveInTree)
        {
            PixelRect r = JoyStick.Rect;
            var centre = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
            float radius = MathF.Max(1f, r.Width / 2f);
            if (input.WasMousePressed(0) && Vector2.Distance(input.PointerPosition, centre) <= radius)
            {
                _dragging = true;
            }
            if (!input.IsMouseHeld(0))
            {
                _dragging = false;
            }
            if (_dragging)
            {
                Vector2 d = (input.PointerPosition - centre) / radius;
                if (d.Length() > 1f)
                {
                    d = Vector2.Normalize(d);
                }
                // Screen y grows downwards; up on the stick is forward.
                _stick = new Vector2(d.X, -d.Y);
            }
            if (Knob is not null)
            {
                Knob.Offset = new Vector2(_stick.X, -_stick.Y) * radius * 0.6f;
            }
        }
        Vector2 keys = new(input.Axis("Horizontal"), input.Axis("Vertical"));
        if (keys.LengthSquared() > _stick.LengthSquared())
        {
            _stick = keys;
        }
        if (ExternalInput is Vector2 external)
        {
            _stick = external;
        }
        if (_stick.Length() > 1f)
        {
            _stick = Vector2.Normalize(_stick);
        }
    }

    protected override void OnStep()
    {
        RigidBody? body = Get<RigidBody>();
        if (body is null || body.Locks == AxisLocks.All || body.IsKinematic)
        {
            return;
        }
        // Forward is away from the trailing camera, that is towards -Z of the world.
        var move = new Vector3(_stick.X, 0f, -_stick.Y) * Speed;
        body.Velocity = new Vector3(move.X, body.Velocity.Y, move.Z);
        if (move.LengthSquared() > 0.01f)
        {
            Placement.Rotation = Placement.LookRotation(Vector3.Normalize(move), Vector3.UnitY);
        }
    }

    protected override void OnAfterFrame()
    {
        if (Camera is null || !Camera.ActiveInTree)
        {
            return;
        }
        Vector3 p = Placement.Position;
        Camera.Placement.Position = p + CameraOffset;
        Camera.Placement.LookAt(p + new Vector3(0f, 1f, 0f));
    }
}
