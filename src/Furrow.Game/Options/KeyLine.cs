using Furrow.Engine.Core;
using Furrow.Engine.Input;
using Furrow.Game.Progress;

namespace Furrow.Game.Options;

/// <summary>The player's bindings as the key help and the mission panel write them.</summary>
public static class KeyLine
{
    /// <summary>Both keys of an action ("ESC / P").</summary>
    public static string Keys(Runtime runtime, ControlSetting c) =>
        InputNames.Keys((Key)c.Key1.Read(runtime), (Key)c.Key2.Read(runtime));

    /// <summary>The first key of an action ("ESC"), or its second when the first is free.</summary>
    public static string First(Runtime runtime, ControlSetting c)
    {
        var k = (Key)c.Key1.Read(runtime);
        return InputNames.Of(k == Key.None ? (Key)c.Key2.Read(runtime) : k);
    }

    private static bool IsDefault(Runtime runtime, ControlSetting c) =>
        c.Key1.Read(runtime) == c.Key1.Default && c.Key2.Read(runtime) == c.Key2.Default;

    private static bool DrivingIsDefault(Runtime runtime) =>
        IsDefault(runtime, SettingKeys.Accelerate) && IsDefault(runtime, SettingKeys.Brake) &&
        IsDefault(runtime, SettingKeys.SteerLeft) && IsDefault(runtime, SettingKeys.SteerRight);

    /// <summary>The driving keys: "ARROWS / WASD" as they come, else the four keys in the order up, left, down, right.</summary>
    public static string Drive(Runtime runtime, bool both)
    {
        if (DrivingIsDefault(runtime))
        {
            return both ? "ARROWS / WASD" : "ARROWS";
        }
        string first = $"{First(runtime, SettingKeys.Accelerate)} {First(runtime, SettingKeys.SteerLeft)} {First(runtime, SettingKeys.Brake)} {First(runtime, SettingKeys.SteerRight)}";
        return first;
    }

    /// <summary>A number that changes whenever a binding does (so texts are written again only then).</summary>
    public static int Signature(Runtime runtime)
    {
        int h = 17;
        IReadOnlyList<ControlSetting> all = SettingKeys.Controls;
        for (int i = 0; i < all.Count; i++)
        {
            h = h * 31 + all[i].Key1.Read(runtime);
            h = h * 31 + all[i].Key2.Read(runtime);
            h = h * 31 + all[i].Pad.Read(runtime);
        }
        return h;
    }
}
