namespace Furrow.Engine.Input;

/// <summary>What works one action: up to two keys and one gamepad control (changed in place, so rebinding allocates nothing).</summary>
public sealed class InputBinding
{
    public Key First { get; set; }

    public Key Second { get; set; }

    public PadControl Pad { get; set; } = PadControl.None;

    public void Set(Key first, Key second, PadControl pad)
    {
        First = first;
        Second = second;
        Pad = pad;
    }
}
