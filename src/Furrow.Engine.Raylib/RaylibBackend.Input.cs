using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Input;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Furrow.Engine.Raylib;

// Devices: keyboard, mouse (and the first touch point), the first gamepad, the window's size and focus.
public sealed partial class RaylibBackend
{
    private static readonly KeyboardKey[] KeyMap = BuildKeyMap();

    /// <summary>The game's key for each raylib key code (the reverse of <see cref="KeyMap"/>).</summary>
    private static readonly Key[] KeyLookup = BuildKeyLookup();

    private static readonly (GamepadButton Raw, PadButton Game)[] PadMap =
    [
        (GamepadButton.RightFaceDown, PadButton.South),
        (GamepadButton.RightFaceRight, PadButton.East),
        (GamepadButton.RightFaceLeft, PadButton.West),
        (GamepadButton.RightFaceUp, PadButton.North),
        (GamepadButton.LeftTrigger1, PadButton.LeftShoulder),
        (GamepadButton.RightTrigger1, PadButton.RightShoulder),
        (GamepadButton.MiddleLeft, PadButton.Back),
        (GamepadButton.MiddleRight, PadButton.Start),
        (GamepadButton.LeftFaceUp, PadButton.DpadUp),
        (GamepadButton.LeftFaceDown, PadButton.DpadDown),
        (GamepadButton.LeftFaceLeft, PadButton.DpadLeft),
        (GamepadButton.LeftFaceRight, PadButton.DpadRight),
    ];

    private static readonly string PlatformName =
        OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "macOS" : OperatingSystem.IsLinux() ? "Linux" : "Desktop";

    private void ReadDevices(Runtime runtime)
    {
        InputState input = runtime.Input;
        input.Platform = PlatformName;
        input.ScreenSize = new Vector2(RL.GetScreenWidth(), RL.GetScreenHeight());

        bool focused = RL.IsWindowFocused() || _settings.Hidden;
        if (!focused)
        {
            if (_wasFocused)
            {
                // Keys held while the window lost focus would otherwise stay down.
                input.ReleaseAll();
            }
            _wasFocused = false;
            _clickedThisFrame = false;
            _rawButtons?.Forget();
            return;
        }
        _wasFocused = true;

        // A key pressed and let go again since the last poll (a tap of a few milliseconds) is not down any more, but
        // it is in raylib's queue of presses: it counts as pressed, then released, in this frame.
        bool f11 = false;
        bool enter = false;
        for (int raw = RL.GetKeyPressed(); raw != 0; raw = RL.GetKeyPressed())
        {
            f11 |= raw == (int)KeyboardKey.F11;
            enter |= raw == (int)KeyboardKey.Enter;
            if (raw < KeyLookup.Length && KeyLookup[raw] != Key.None)
            {
                input.SetKey(KeyLookup[raw], true);
            }
        }
        for (int i = 1; i < KeyMap.Length; i++)
        {
            if (KeyMap[i] != KeyboardKey.Null)
            {
                input.SetKey((Key)i, RL.IsKeyDown(KeyMap[i]));
            }
        }
        bool alt = RL.IsKeyDown(KeyboardKey.LeftAlt) || RL.IsKeyDown(KeyboardKey.RightAlt);
        if (f11 || RL.IsKeyPressed(KeyboardKey.F11) || (alt && (enter || RL.IsKeyPressed(KeyboardKey.Enter))))
        {
            ToggleFullscreen();
        }

        input.PointerPosition = RL.GetMousePosition();
        if (!RL.IsCursorOnScreen())
        {
            // The display's raw events are for the whole screen: only those over the window are the game's.
            _rawButtons?.Forget();
        }
        _clickedThisFrame = ReadMouseButton(input, 0, MouseButton.Left);
        ReadMouseButton(input, 1, MouseButton.Right);
        ReadMouseButton(input, 2, MouseButton.Middle);
        input.ScrollDelta = RL.GetMouseWheelMove();

        if (RL.IsGamepadAvailable(0))
        {
            input.PadConnected = true;
            // raylib's stick Y grows downwards; the game's grows forwards.
            input.PadStick = new Vector2(RL.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -RL.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            input.PadRightStick = new Vector2(RL.GetGamepadAxisMovement(0, GamepadAxis.RightX), -RL.GetGamepadAxisMovement(0, GamepadAxis.RightY));
            input.PadLeftTrigger = Trigger(RL.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger));
            input.PadRightTrigger = Trigger(RL.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger));
            for (int i = 0; i < PadMap.Length; i++)
            {
                input.SetPadButton(PadMap[i].Game, RL.IsGamepadButtonDown(0, PadMap[i].Raw));
            }
        }
        else if (input.PadConnected)
        {
            input.PadConnected = false;
            input.PadStick = input.PadRightStick = Vector2.Zero;
            input.PadLeftTrigger = input.PadRightTrigger = 0f;
            for (int i = 0; i < PadMap.Length; i++)
            {
                input.SetPadButton(PadMap[i].Game, false);
            }
        }
    }

    // A button pressed and let go again within one poll leaves raylib's button up with no press: the display's raw
    // events still have the press, and it counts as pressed, then released, in this frame (at the pointer as it is).
    // Returns whether the button was pressed in this frame.
    private bool ReadMouseButton(InputState input, int button, MouseButton raw)
    {
        bool down = RL.IsMouseButtonDown(raw);
        bool pressed = RL.IsMouseButtonPressed(raw);
        if (_rawButtons is not null && _rawButtons.Missed(button, pressed, down))
        {
            input.SetMouseButton(button, true);
            input.SetMouseButton(button, false);
            return true;
        }
        input.SetMouseButton(button, down);
        return pressed;
    }

    // Triggers rest at -1 and read 1 when fully pulled.
    private static float Trigger(float raw) => Math.Clamp((raw + 1f) / 2f, 0f, 1f);

    private static Key[] BuildKeyLookup()
    {
        var lookup = new Key[400];
        for (int i = 1; i < KeyMap.Length; i++)
        {
            if (KeyMap[i] != KeyboardKey.Null && (int)KeyMap[i] < lookup.Length)
            {
                lookup[(int)KeyMap[i]] = (Key)i;
            }
        }
        return lookup;
    }

    private static KeyboardKey[] BuildKeyMap()
    {
        var map = new KeyboardKey[(int)Key.End + 1];
        for (int i = 0; i < 26; i++)
        {
            map[(int)Key.A + i] = KeyboardKey.A + i;
        }
        for (int i = 0; i < 10; i++)
        {
            map[(int)Key.Digit0 + i] = KeyboardKey.Zero + i;
        }
        for (int i = 0; i < 12; i++)
        {
            map[(int)Key.F1 + i] = KeyboardKey.F1 + i;
        }
        map[(int)Key.Up] = KeyboardKey.Up;
        map[(int)Key.Down] = KeyboardKey.Down;
        map[(int)Key.Left] = KeyboardKey.Left;
        map[(int)Key.Right] = KeyboardKey.Right;
        map[(int)Key.Space] = KeyboardKey.Space;
        map[(int)Key.Enter] = KeyboardKey.Enter;
        map[(int)Key.Escape] = KeyboardKey.Escape;
        map[(int)Key.Tab] = KeyboardKey.Tab;
        map[(int)Key.Backspace] = KeyboardKey.Backspace;
        map[(int)Key.LeftShift] = KeyboardKey.LeftShift;
        map[(int)Key.RightShift] = KeyboardKey.RightShift;
        map[(int)Key.LeftControl] = KeyboardKey.LeftControl;
        map[(int)Key.RightControl] = KeyboardKey.RightControl;
        map[(int)Key.LeftAlt] = KeyboardKey.LeftAlt;
        map[(int)Key.RightAlt] = KeyboardKey.RightAlt;
        map[(int)Key.PageUp] = KeyboardKey.PageUp;
        map[(int)Key.PageDown] = KeyboardKey.PageDown;
        map[(int)Key.Home] = KeyboardKey.Home;
        map[(int)Key.End] = KeyboardKey.End;
        return map;
    }
}
