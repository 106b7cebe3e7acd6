using Furrow.Engine.Input;

namespace Furrow.Game.Progress;

/// <summary>One bindable action: its two keys ("ACTION.Key1", "ACTION.Key2") and its gamepad control ("ACTION.Pad").</summary>
public sealed class ControlSetting
{
    private static readonly int[] AnyKey = Enum.GetValues<Key>().Select(k => (int)k).ToArray();
    private static readonly int[] AnyPad = Enum.GetValues<PadControl>().Select(k => (int)k).ToArray();

    public ControlSetting(string action, Key first, Key second, PadControl pad)
    {
        Action = action;
        Key1 = IntSetting.Choice(action + ".Key1", (int)first, AnyKey);
        Key2 = IntSetting.Choice(action + ".Key2", (int)second, AnyKey);
        Pad = IntSetting.Choice(action + ".Pad", (int)pad, AnyPad);
    }

    /// <summary>The action's name in the input layer's bindings.</summary>
    public string Action { get; }

    public IntSetting Key1 { get; }

    public IntSetting Key2 { get; }

    public IntSetting Pad { get; }

    /// <summary>The key in one of the two places (0 or 1).</summary>
    public IntSetting KeyAt(int slot) => slot == 0 ? Key1 : Key2;
}
