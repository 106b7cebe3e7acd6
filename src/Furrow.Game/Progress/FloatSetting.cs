using Furrow.Engine.Core;

namespace Furrow.Game.Progress;

/// <summary>A stored number with a fraction: a volume, a speed, a share.</summary>
public sealed class FloatSetting : Setting
{
    private FloatSetting(string name, bool isChecked, float defaultValue, float min, float max)
        : base(name, isChecked)
    {
        Default = defaultValue;
        Min = min;
        Max = max;
    }

    /// <summary>One of the game's progress keys: read as stored, 0.0 when absent; the range says what the game plays.</summary>
    public static FloatSetting Progress(string name, float min, float max) => new(name, false, 0f, min, max);

    /// <summary>An option within <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static FloatSetting Option(string name, float defaultValue, float min, float max) => new(name, true, defaultValue, min, max);

    public float Default { get; }

    public float Min { get; }

    public float Max { get; }

    /// <summary>The value to use now (read from the store at every use).</summary>
    public float Read(Runtime runtime)
    {
        var store = runtime.Settings;
        if (!IsChecked)
        {
            return store.ReadFloat(Name);
        }
        if (store.HoldsFloat(Name))
        {
            float v = store.ReadFloat(Name);
            if (!float.IsFinite(v))
            {
                Report(runtime, BitConverter.SingleToInt32Bits(v), $"{Text(v)} is not a finite number", Text(Default));
                return Default;
            }
            if (v < Min || v > Max)
            {
                Report(runtime, BitConverter.SingleToInt32Bits(v), $"{Text(v)} is out of range ({Text(Min)} to {Text(Max)})", Text(Default));
                return Default;
            }
            return v;
        }
        if (store.HoldsInt(Name))
        {
            int i = store.ReadInt(Name);
            Report(runtime, (uint)i | (1L << 40), $"{Text(i)} is a whole number where a number with a fraction belongs", Text(Default));
        }
        return Default;
    }

    public void Write(Runtime runtime, float value) => runtime.Settings.WriteFloat(Name, value);

    public override void Reset(Runtime runtime) => Write(runtime, Default);

    public override bool StoredIsUsable(Runtime runtime)
    {
        var store = runtime.Settings;
        if (!IsChecked)
        {
            return true;
        }
        if (store.HoldsFloat(Name))
        {
            float v = store.ReadFloat(Name);
            return float.IsFinite(v) && v >= Min && v <= Max;
        }
        return !store.HoldsInt(Name);
    }

    public override string Describe() => $"float, default {Text(Default)}, {Text(Min)} to {Text(Max)}";
}
