using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Input;
using Furrow.Engine.UI;

namespace Furrow.Engine.Vehicles;

/// <summary>
/// The on-screen driving controls of the current mobile control mode, fed into the live driver's screen input:
/// 0 buttons (left, right, accelerate, brake); 1 tilt (the device's acceleration, or on a desktop the pointer's
/// offset from the screen centre while the tilt switch is on) with the pedals; 2 a steering wheel that is dragged
/// round and springs back, with the pedals; 3 a joystick. The pointer (mouse or touch) works them.
/// On a desk the pads step aside: they hide while keys or a gamepad drive and come back as soon as the pointer moves
/// or presses; tilt steered by the pointer shows where it steers on a bar at the bottom of the screen.
/// </summary>
public sealed class MobileControls : InterfaceComponent
{
    /// <summary>The driver to feed; when not set, the live one.</summary>
    public VehicleDriver? Driver;

    /// <summary>Steering wheel turn for full steering, degrees.</summary>
    public float WheelTurn = 120f;

    /// <summary>How fast the released steering wheel springs back, degrees per second.</summary>
    public float WheelReturn = 360f;

    /// <summary>Tilt of the device (in g, sideways) for full steering.</summary>
    public float TiltRange = 0.5f;

    /// <summary>Whether the desktop stand-in for tilting (pointer offset) is on.</summary>
    public bool DesktopTilt { get; set; }

    /// <summary>Whether the pads are on screen: not while keys or a gamepad drive, again once the pointer is used.</summary>
    public bool PadsShown { get; private set; } = true;

    /// <summary>The steering that the on-screen controls gave this frame (-1 to 1), for the tilt indicator.</summary>
    public float ScreenSteer { get; private set; }

    /// <summary>The steering wheel widget's turn now, degrees (positive clockwise).</summary>
    public float WheelAngle { get; private set; }

    private bool _dragging;
    private float _dragStartAngle;
    private float _angleAtDragStart;

    // Layout in the 1280 x 720 reference frame, scaled to the screen.
    private static readonly PixelRect LeftRef = new(30, 600, 90, 90);
    private static readonly PixelRect RightRef = new(135, 600, 90, 90);
    private static readonly PixelRect AccelRef = new(1160, 585, 90, 105);
    private static readonly PixelRect BrakeRef = new(1055, 615, 90, 75);
    private static readonly PixelRect TiltBarRef = new(440, 676, 400, 14);
    private static readonly PixelRect TiltRef = new(1160, 20, 100, 50);
    private static readonly PixelRect WheelRef = new(40, 440, 240, 240);
    private static readonly PixelRect StickRef = new(40, 460, 220, 220);

    private VehicleDriver? Target => Driver is { IsLive: true } ? Driver : VehicleSystem.Of(Runtime).Current;

    private readonly InterfaceStyle _style = new()
    {
        Alignment = TextAlignment.Center,
        Bold = true,
        TextColor = new Core.Color(1f, 1f, 1f, 0.8f),
        Background = new Core.Color(0.05f, 0.06f, 0.08f, 0.3f),
    };

    private readonly InterfaceStyle _markStyle = new()
    {
        Background = new Core.Color(1f, 0.84f, 0.25f, 0.9f),
    };

    private PixelRect Scaled(PixelRect r)
    {
        Vector2 s = Runtime.Input.ScreenSize;
        float kx = s.X / 1280f;
        float ky = s.Y / 720f;
        return new PixelRect(r.X * kx, r.Y * ky, r.Width * kx, r.Height * ky);
    }

    private static bool Inside(PixelRect r, Vector2 p) => p.X >= r.X && p.X <= r.X + r.Width && p.Y >= r.Y && p.Y <= r.Y + r.Height;

    protected internal override void OnEnabled() => VehicleSystem.Of(Runtime).ControlsLive(this);

    protected internal override void OnDestroyed() => VehicleSystem.Of(Runtime).ControlsGone(this);

    /// <summary>Reads the pointer at the start of the frame, with the keys, so that both act in the same fixed steps.</summary>
    internal void ReadControls()
    {
        VehicleDriver? driver = Target;
        if (driver is null)
        {
            return;
        }
        InputState input = Runtime.Input;
        int shown = VehicleSettings.Shared.ScreenPads;
        if (shown == 1)
        {
            // Gone for a desk player who wants them gone: nothing on screen drives.
            PadsShown = false;
            driver.ScreenInput.Clear();
            ScreenSteer = 0f;
            return;
        }
        if (shown == 0 || input.WasMousePressed(0) || input.IsMouseHeld(0) || input.MouseX != 0f || input.MouseY != 0f)
        {
            PadsShown = true;
        }
        else if (input.Horizontal != 0f || input.Vertical != 0f)
        {
            PadsShown = false;
        }
        Vector2 p = input.PointerPosition;
        bool down = input.IsMouseHeld(0);
        float throttle = 0f;
        float steer = 0f;
        int mode = VehicleSettings.Shared.MobileControlMode;
        if (mode != 3)
        {
            if (down && Inside(Scaled(AccelRef), p))
            {
                throttle = 1f;
            }
            else if (down && Inside(Scaled(BrakeRef), p))
            {
                throttle = -1f;
            }
        }
        switch (mode)
        {
            case 0:
                if (down && Inside(Scaled(LeftRef), p))
                {
                    steer = -1f;
                }
                else if (down && Inside(Scaled(RightRef), p))
                {
                    steer = 1f;
                }
                break;
            case 1:
                if (input.WasMousePressed(0) && Inside(Scaled(TiltRef), p))
                {
                    DesktopTilt = !DesktopTilt;
                }
                Vector3 acc = input.Acceleration;
                if (acc != Vector3.Zero)
                {
                    steer = Math.Clamp(acc.X / MathF.Max(0.05f, TiltRange), -1f, 1f);
                }
                else if (DesktopTilt)
                {
                    float half = MathF.Max(1f, input.ScreenSize.X * 0.5f);
                    steer = Math.Clamp((p.X - half) / (half * 0.6f), -1f, 1f);
                }
                break;
            case 2:
                steer = SteeringWheel(input, p, down);
                break;
            case 3:
                PixelRect r = Scaled(StickRef);
                if (down && Inside(r, p))
                {
                    Vector2 c = new(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
                    Vector2 d = (p - c) / (r.Width * 0.5f);
                    steer = Math.Clamp(d.X, -1f, 1f);
                    throttle = Math.Clamp(-d.Y, -1f, 1f);
                }
                break;
        }
        if (mode != 2)
        {
            WheelAngle = 0f;
            _dragging = false;
        }
        driver.ScreenInput.Throttle = throttle;
        driver.ScreenInput.Steer = steer;
        ScreenSteer = steer;
    }

    private float SteeringWheel(InputState input, Vector2 p, bool down)
    {
        PixelRect r = Scaled(WheelRef);
        Vector2 c = new(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        // Screen y grows downwards, so this angle grows clockwise.
        float angle = MathF.Atan2(p.Y - c.Y, p.X - c.X) * Angles.ToDegrees;
        if (input.WasMousePressed(0) && Inside(r, p))
        {
            _dragging = true;
            _dragStartAngle = angle;
            _angleAtDragStart = WheelAngle;
        }
        if (_dragging && down)
        {
            float delta = angle - _dragStartAngle;
            delta = (delta + 540f) % 360f - 180f;
            WheelAngle = Math.Clamp(_angleAtDragStart + delta, -WheelTurn, WheelTurn);
            if (MathF.Abs(delta) > 150f)
            {
                // Re-anchor so that dragging on round the rim keeps turning.
                _dragStartAngle = angle;
                _angleAtDragStart = WheelAngle;
            }
        }
        else
        {
            _dragging = false;
            float step = WheelReturn * Runtime.Time.RealDelta;
            WheelAngle = MathF.Abs(WheelAngle) <= step ? 0f : WheelAngle - MathF.Sign(WheelAngle) * step;
        }
        return Math.Clamp(WheelAngle / MathF.Max(1f, WheelTurn), -1f, 1f);
    }

    protected internal override void OnDisabled()
    {
        VehicleSystem.Of(Runtime).ControlsGone(this);
        if (Target is { } d)
        {
            d.ScreenInput.Clear();
        }
    }

    protected internal override void OnInterface(ImmediateInterface ui)
    {
        if (Target is null)
        {
            return;
        }
        if (Runtime.Time.Scale < 0.01f)
        {
            // Behind a pause or outcome panel the pads would only stand over its buttons.
            return;
        }
        int mode = VehicleSettings.Shared.MobileControlMode;
        // Centred labels that read at a glance; the size follows the window.
        _style.FontSize = Math.Max(11, (int)MathF.Round(24f * Runtime.Input.ScreenSize.Y / 720f));
        if (mode == 1 && DesktopTilt && Runtime.Input.Acceleration == Vector3.Zero)
        {
            // Where the pointer steers: a bar with a marker, centre = straight on.
            PixelRect bar = Scaled(TiltBarRef);
            ui.Box(bar, "", _style);
            float x = bar.X + bar.Width * (0.5f + 0.5f * ScreenSteer);
            ui.Box(new PixelRect(x - bar.Height * 0.6f, bar.Y - bar.Height * 0.5f, bar.Height * 1.2f, bar.Height * 2f), "", _markStyle);
        }
        if (!PadsShown)
        {
            return;
        }
        if (mode != 3)
        {
            ui.Box(Scaled(AccelRef), "GO", _style);
            ui.Box(Scaled(BrakeRef), "BRAKE", _style);
        }
        switch (mode)
        {
            case 0:
                ui.Box(Scaled(LeftRef), "<", _style);
                ui.Box(Scaled(RightRef), ">", _style);
                break;
            case 1:
                ui.Box(Scaled(TiltRef), DesktopTilt ? "TILT ON" : "TILT OFF", _style);
                break;
            case 2:
                ui.Box(Scaled(WheelRef), "WHEEL", _style);
                break;
            case 3:
                ui.Box(Scaled(StickRef), "+", _style);
                break;
        }
    }
}
