namespace Furrow.Engine.Input;

/// <summary>A gamepad control an action may be bound to: a button (same order as <see cref="PadButton"/>) or one direction of a stick or a trigger.</summary>
public enum PadControl
{
    South,
    East,
    West,
    North,
    LeftShoulder,
    RightShoulder,
    Back,
    Start,
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,
    StickLeft,
    StickRight,
    StickUp,
    StickDown,
    RightStickLeft,
    RightStickRight,
    RightTrigger,
    LeftTrigger,
    None,
}
