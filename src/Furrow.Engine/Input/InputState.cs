using System.Numerics;
using Furrow.Engine.Core;

namespace Furrow.Engine.Input;

/// <summary>
/// What the input devices say this frame. The host (window or test) writes the raw device state; the named axes
/// "Horizontal" and "Vertical" are derived from the keys bound to the driving actions (<see cref="InputActions"/>;
/// arrows/WASD unless rebound: moving smoothly towards the keys, snapping back through zero when reversed) and the
/// gamepad (the left stick and the triggers unless rebound), "Mouse X"/"Mouse Y" from pointer motion and
/// "Mouse ScrollWheel" from the wheel.
/// </summary>
public sealed class InputState : IRuntimeSystem
{
    /// <summary>How fast a key's axis moves towards full (per second).</summary>
    public float KeySensitivity { get; set; } = 3f;

    /// <summary>How fast a key's axis returns to zero once let go (per second).</summary>
    public float KeyGravity { get; set; } = 3f;

    /// <summary>The share of a stick's travel that reads as nothing.</summary>
    public float StickDeadZone { get; set; } = 0.15f;

    private readonly Dictionary<string, InputBinding> _bindings = new(StringComparer.Ordinal)
    {
        [InputActions.Accelerate] = Binding(Key.Up, Key.W, PadControl.RightTrigger),
        [InputActions.Brake] = Binding(Key.Down, Key.S, PadControl.LeftTrigger),
        [InputActions.SteerLeft] = Binding(Key.Left, Key.A, PadControl.StickLeft),
        [InputActions.SteerRight] = Binding(Key.Right, Key.D, PadControl.StickRight),
        [InputActions.Handbrake] = Binding(Key.Space, Key.None, PadControl.South),
    };

    private static InputBinding Binding(Key a, Key b, PadControl pad)
    {
        var x = new InputBinding();
        x.Set(a, b, pad);
        return x;
    }

    /// <summary>The binding of an action, made (unbound) on first use.</summary>
    public InputBinding BindingOf(string action)
    {
        if (!_bindings.TryGetValue(action, out InputBinding? b))
        {
            b = new InputBinding();
            _bindings[action] = b;
        }
        return b;
    }

    /// <summary>Whether a key or the pad control bound to the action is held.</summary>
    public bool IsHeld(string action) =>
        _bindings.TryGetValue(action, out InputBinding? b) && (Held(b.First) || Held(b.Second) || PadAmount(b.Pad) > 0.5f);

    /// <summary>Whether a key or the pad control bound to the action went down this frame (a stick or trigger: past half way).</summary>
    public bool WasPressed(string action) =>
        _bindings.TryGetValue(action, out InputBinding? b) && (Pressed(b.First) || Pressed(b.Second) || WasPadWorked(b.Pad));

    // Where each stick direction and trigger stood at the end of the last frame, to tell when one goes past half way.
    private readonly float[] _padBefore = new float[(int)PadControl.None + 1];

    /// <summary>Whether a pad button went down, or a stick direction or trigger went past half way, this frame.</summary>
    public bool WasPadWorked(PadControl c) => c switch
    {
        <= PadControl.DpadRight => WasPadPressed((PadButton)c),
        PadControl.None => false,
        _ => PadAmount(c) > 0.5f && _padBefore[(int)c] <= 0.5f,
    };

    private bool Held(Key k) => k != Key.None && _held.Contains(k);

    private bool Pressed(Key k) => k != Key.None && _pressed.Contains(k);

    /// <summary>How far a pad control is worked, 0 to 1 (a stick past its dead zone, a trigger, a button 0 or 1).</summary>
    public float PadAmount(PadControl c) => c switch
    {
        <= PadControl.DpadRight => _padHeld.Contains((PadButton)c) ? 1f : 0f,
        PadControl.StickLeft => MathF.Max(0f, -DeadZone(PadStick.X)),
        PadControl.StickRight => MathF.Max(0f, DeadZone(PadStick.X)),
        PadControl.StickUp => MathF.Max(0f, DeadZone(PadStick.Y)),
        PadControl.StickDown => MathF.Max(0f, -DeadZone(PadStick.Y)),
        PadControl.RightStickLeft => MathF.Max(0f, -DeadZone(PadRightStick.X)),
        PadControl.RightStickRight => MathF.Max(0f, DeadZone(PadRightStick.X)),
        PadControl.RightTrigger => Math.Clamp(PadRightTrigger, 0f, 1f),
        PadControl.LeftTrigger => Math.Clamp(PadLeftTrigger, 0f, 1f),
        _ => 0f,
    };

    private readonly HashSet<Key> _held = [];
    private readonly HashSet<Key> _pressed = [];
    private readonly HashSet<Key> _released = [];
    private readonly bool[] _mouseHeld = new bool[3];
    private readonly bool[] _mousePressed = new bool[3];
    private readonly bool[] _mouseReleased = new bool[3];
    private readonly HashSet<PadButton> _padHeld = [];
    private readonly HashSet<PadButton> _padPressed = [];
    private float _horizontalKeys;
    private float _verticalKeys;
    private Vector2 _lastPointer;
    private bool _pointerSeen;

    /// <summary>The pointer in window pixels from the top-left corner.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>Wheel movement this frame (notches; positive away from the player).</summary>
    public float ScrollDelta { get; set; }

    /// <summary>Left stick of the first gamepad, -1 to 1 (Y positive forward).</summary>
    public Vector2 PadStick { get; set; }

    /// <summary>Right stick of the first gamepad.</summary>
    public Vector2 PadRightStick { get; set; }

    /// <summary>Right trigger (accelerate), 0 to 1.</summary>
    public float PadRightTrigger { get; set; }

    /// <summary>Left trigger (brake), 0 to 1.</summary>
    public float PadLeftTrigger { get; set; }

    public bool PadConnected { get; set; }

    /// <summary>The device's acceleration in g (zero on a desktop without a sensor; tests set it).</summary>
    public Vector3 Acceleration { get; set; }

    /// <summary>The platform the game runs on ("Linux", "Windows", "macOS", "Headless").</summary>
    public string Platform { get; set; } = "Headless";

    /// <summary>Window size in pixels (the canvas scales to it).</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    public float Horizontal { get; private set; }

    public float Vertical { get; private set; }

    public float MouseX { get; private set; }

    public float MouseY { get; private set; }

    /// <summary>True when the pointer is over a widget that takes it; the 3D view ignores the pointer then.</summary>
    public bool PointerOverInterface { get; internal set; }

    /// <summary>The axis with this name; unknown names read 0.</summary>
    public float Axis(string name) => name switch
    {
        "Horizontal" => Horizontal,
        "Vertical" => Vertical,
        "Mouse X" => MouseX,
        "Mouse Y" => MouseY,
        "Mouse ScrollWheel" => ScrollDelta * 0.1f,
        _ => 0f,
    };

    public bool IsHeld(Key k) => _held.Contains(k);

    public bool WasPressed(Key k) => _pressed.Contains(k);

    public bool WasReleased(Key k) => _released.Contains(k);

    public bool IsMouseHeld(int button) => button is >= 0 and < 3 && _mouseHeld[button];

    public bool WasMousePressed(int button) => button is >= 0 and < 3 && _mousePressed[button];

    public bool WasMouseReleased(int button) => button is >= 0 and < 3 && _mouseReleased[button];

    public bool IsPadHeld(PadButton b) => _padHeld.Contains(b);

    public bool WasPadPressed(PadButton b) => _padPressed.Contains(b);

    /// <summary>Sets a key's state; a change counts as pressed or released this frame.</summary>
    public void SetKey(Key k, bool down)
    {
        if (down && _held.Add(k))
        {
            _pressed.Add(k);
        }
        else if (!down && _held.Remove(k))
        {
            _released.Add(k);
        }
    }

    public void SetMouseButton(int button, bool down)
    {
        if (button is < 0 or >= 3)
        {
            return;
        }
        if (down && !_mouseHeld[button])
        {
            _mousePressed[button] = true;
        }
        else if (!down && _mouseHeld[button])
        {
            _mouseReleased[button] = true;
        }
        _mouseHeld[button] = down;
    }

    public void SetPadButton(PadButton b, bool down)
    {
        if (down && _padHeld.Add(b))
        {
            _padPressed.Add(b);
        }
        else if (!down)
        {
            _padHeld.Remove(b);
        }
    }

    int IRuntimeSystem.Order => SystemOrder.Input;

    void IRuntimeSystem.BeginFrame(Clock time) => BeginFrame(time.RealDelta);

    void IRuntimeSystem.EndFrame() => EndFrame();

    /// <summary>Derives the axes; called by the frame loop after the host wrote the devices.</summary>
    internal void BeginFrame(float realSeconds)
    {
        InputBinding left = _bindings[InputActions.SteerLeft];
        InputBinding right = _bindings[InputActions.SteerRight];
        InputBinding up = _bindings[InputActions.Accelerate];
        InputBinding down = _bindings[InputActions.Brake];
        float kh = (Held(right.First) || Held(right.Second) ? 1f : 0f) - (Held(left.First) || Held(left.Second) ? 1f : 0f);
        float kv = (Held(up.First) || Held(up.Second) ? 1f : 0f) - (Held(down.First) || Held(down.Second) ? 1f : 0f);
        _horizontalKeys = Smooth(_horizontalKeys, kh, realSeconds);
        _verticalKeys = Smooth(_verticalKeys, kv, realSeconds);
        float sx = PadAmount(right.Pad) - PadAmount(left.Pad);
        // The stick's forward travel drives too, whatever the pedals are bound to (as it always has).
        float sy = DeadZone(PadStick.Y);
        float trig = PadAmount(up.Pad) - PadAmount(down.Pad);
        Horizontal = Math.Clamp(MathF.Abs(sx) > MathF.Abs(_horizontalKeys) ? sx : _horizontalKeys, -1f, 1f);
        float v = _verticalKeys;
        if (MathF.Abs(sy) > MathF.Abs(v))
        {
            v = sy;
        }
        if (MathF.Abs(trig) > MathF.Abs(v))
        {
            v = trig;
        }
        Vertical = Math.Clamp(v, -1f, 1f);
        if (_pointerSeen)
        {
            Vector2 d = PointerPosition - _lastPointer;
            MouseX = d.X * 0.1f;
            MouseY = -d.Y * 0.1f;
        }
        _lastPointer = PointerPosition;
        _pointerSeen = true;
    }

    /// <summary>Forgets this frame's presses and releases.</summary>
    internal void EndFrame()
    {
        for (int c = (int)PadControl.StickLeft; c < (int)PadControl.None; c++)
        {
            _padBefore[c] = PadAmount((PadControl)c);
        }
        _pressed.Clear();
        _released.Clear();
        _padPressed.Clear();
        Array.Clear(_mousePressed);
        Array.Clear(_mouseReleased);
        ScrollDelta = 0f;
    }

    /// <summary>Lets go of everything (window lost focus).</summary>
    public void ReleaseAll()
    {
        foreach (Key k in _held.ToArray())
        {
            SetKey(k, false);
        }
        for (int i = 0; i < 3; i++)
        {
            SetMouseButton(i, false);
        }
        _padHeld.Clear();
        PadStick = Vector2.Zero;
        PadLeftTrigger = PadRightTrigger = 0f;
    }

    private float Smooth(float current, float target, float dt)
    {
        if (target == 0f)
        {
            float step = KeyGravity * dt;
            return MathF.Abs(current) <= step ? 0f : current - MathF.Sign(current) * step;
        }
        if (MathF.Sign(current) != MathF.Sign(target) && current != 0f)
        {
            current = 0f;
        }
        return Math.Clamp(current + target * KeySensitivity * dt, -1f, 1f);
    }

    private float DeadZone(float v)
    {
        float zone = Math.Clamp(StickDeadZone, 0f, 0.9f);
        return MathF.Abs(v) < zone ? 0f : MathF.Sign(v) * (MathF.Abs(v) - zone) / (1f - zone);
    }
}
