/*
 * Turns key and pad control values into the short capitals shown to the player. The two Of
 * overloads name a single input, and Keys joins two key names through the first of them, so Key.Up
 * with Key.W gives "UP / W". It all depends on the arguments alone, with no stored state.
 */
using Furrow.Engine.Input;

namespace Furrow.Game.Options;

/// <summary>How keys and pad controls are written on the options screen and in the key help.</summary>
public static class InputNames
{
    /// <summary>
    /// Arms with their own wording come first. The digit range subtracts Digit0, so Key.Digit7
    /// gives "7" and not "DIGIT7"; other keys fall through to their enum name in invariant
    /// capitals, the same under every system language.
    /// </summary>
    public static string Of(Key k) => k switch
    {
        Key.None => "-",
        Key.Up => "UP",
        Key.Down => "DOWN",
        Key.Left => "LEFT",
        Key.Right => "RIGHT",
        Key.Space => "SPACE",
        Key.Enter => "ENTER",
        Key.Escape => "ESC",
        Key.Tab => "TAB",
        Key.Backspace => "BACKSPACE",
        Key.LeftShift => "L-SHIFT",
        Key.RightShift => "R-SHIFT",
        Key.LeftControl => "L-CTRL",
        Key.RightControl => "R-CTRL",
        Key.LeftAlt => "L-ALT",
        Key.RightAlt => "R-ALT",
        Key.PageUp => "PG UP",
        Key.PageDown => "PG DOWN",
        >= Key.Digit0 and <= Key.Digit9 => ((int)(k - Key.Digit0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => k.ToString().ToUpperInvariant(),
    };

    /// <summary>
    /// A control without an arm reads "-", just as None does, so a new PadControl needs its own arm
    /// or it looks unbound.
    /// </summary>
    public static string Of(PadControl c) => c switch
    {
        PadControl.South => "A",
        PadControl.East => "B",
        PadControl.West => "X",
        PadControl.North => "Y",
        PadControl.LeftShoulder => "LB",
        PadControl.RightShoulder => "RB",
        PadControl.Back => "BACK",
        PadControl.Start => "START",
        PadControl.DpadUp => "D-PAD UP",
        PadControl.DpadDown => "D-PAD DOWN",
        PadControl.DpadLeft => "D-PAD LEFT",
        PadControl.DpadRight => "D-PAD RIGHT",
        PadControl.StickLeft => "STICK LEFT",
        PadControl.StickRight => "STICK RIGHT",
        PadControl.StickUp => "STICK UP",
        PadControl.StickDown => "STICK DOWN",
        PadControl.RightStickLeft => "R-STICK LEFT",
        PadControl.RightStickRight => "R-STICK RIGHT",
        PadControl.RightTrigger => "RT",
        PadControl.LeftTrigger => "LT",
        _ => "-",
    };

    /// <summary>Both keys of a binding, "UP / W" (one when the second is free).</summary>
    public static string Keys(Key first, Key second) =>
        second == Key.None ? Of(first) : first == Key.None ? Of(second) : Of(first) + " / " + Of(second);
}
