using Furrow.Engine.Core;

namespace Furrow.Game.Progress;

/// <summary>A stored whole number: a count, a choice among a few values, a key code, a switch (0 or 1).</summary>
public sealed class IntSetting : Setting
{
    private readonly int[]? _choices;

    private IntSetting(string name, bool isChecked, int defaultValue, int min, int max, int[]? choices)
        : base(name, isChecked)
    {
        Default = defaultValue;
        Min = min;
        Max = max;
        _choices = choices;
    }

    /// <summary>One of the game's progress keys: read as stored, 0 when absent; the range says what the game writes.</summary>
    public static IntSetting Progress(string name, int min, int max) => new(name, false, 0, min, max, null);

    /// <summary>An option within <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static IntSetting Option(string name, int defaultValue, int min, int max) => new(name, true, defaultValue, min, max, null);

    /// <summary>An option that takes one of <paramref name="choices"/> (any other value is unknown).</summary>
    public static IntSetting Choice(string name, int defaultValue, params int[] choices) =>
        new(name, true, defaultValue, choices.Min(), choices.Max(), choices);

    /// <summary>A switch: 0 off, 1 on.</summary>
    public static IntSetting Switch(string name, bool defaultOn) => new(name, true, defaultOn ? 1 : 0, 0, 1, null);

    public int Default { get; }

    public int Min { get; }

    public int Max { get; }

    /// <summary>The values a choice takes, or null for a range.</summary>
    public IReadOnlyList<int>? Choices => _choices;

    /// <summary>Whether <paramref name="value"/> may be stored.</summary>
    public bool Allows(int value) => _choices is null ? value >= Min && value <= Max : Array.IndexOf(_choices, value) >= 0;

    /// <summary>The value to use now (read from the store at every use).</summary>
    public int Read(Runtime runtime)
    {
        var store = runtime.Settings;
        if (!IsChecked)
        {
            return store.ReadInt(Name);
        }
        if (store.HoldsInt(Name))
        {
            int v = store.ReadInt(Name);
            if (Allows(v))
            {
                return v;
            }
            Report(runtime, v, _choices is null ? $"{Text(v)} is out of range ({Text(Min)} to {Text(Max)})" : $"{Text(v)} is not one of its choices", Text(Default));
            return Default;
        }
        if (store.HoldsFloat(Name))
        {
            float f = store.ReadFloat(Name);
            Report(runtime, (uint)BitConverter.SingleToInt32Bits(f) | (1L << 40), $"{Text(f)} is not a whole number", Text(Default));
        }
        return Default;
    }

    /// <summary>Switches read as a flag.</summary>
    public bool IsOn(Runtime runtime) => Read(runtime) != 0;

    public void Write(Runtime runtime, int value) => runtime.Settings.WriteInt(Name, value);

    public override void Reset(Runtime runtime) => Write(runtime, Default);

    public override bool StoredIsUsable(Runtime runtime)
    {
        var store = runtime.Settings;
        return !IsChecked || (store.HoldsInt(Name) ? Allows(store.ReadInt(Name)) : !store.HoldsFloat(Name));
    }

    public override string Describe()
    {
        if (_choices is not null)
        {
            return $"int, default {Text(Default)}, one of {string.Join(", ", _choices)}";
        }
        return $"int, default {Text(Default)}, {Text(Min)} to {Text(Max)}";
    }
}
