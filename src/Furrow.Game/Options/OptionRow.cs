using System.Globalization;
using Furrow.Engine.Core;
using Furrow.Engine.UI;
using Furrow.Game.Progress;

namespace Furrow.Game.Options;

/// <summary>
/// One row of the options screen: its LESS and MORE buttons step the stored option named by <see cref="Key"/> (a
/// range by <see cref="Step"/>, a choice to its neighbour, a switch off and on) and its value label says the value in
/// words or numbers, with a bar beside it for a range. The change is stored at once and shows at once.
/// </summary>
public sealed class OptionRow : Component
{
    /// <summary>The stored key (one of <see cref="SettingKeys"/>); empty for the full-screen row.</summary>
    public string Key = "";

    /// <summary>The window's full-screen switch instead of a stored key (it lives in window.json with the size).</summary>
    public bool Fullscreen;

    public int Step = 1;

    /// <summary>The factor a float is shown with ("Sound", 0 to 1, shows as 0 to 100).</summary>
    public float Scale = 1f;

    /// <summary>What the values of a choice or switch are called, in the order of its values (OFF, ON for a switch).</summary>
    public List<string> Names = [];

    /// <summary>Written after a number ("%", "°").</summary>
    public string Unit = "";

    public TextLabel? Value;

    /// <summary>A bar that shows a range's value as a length (beside the number, never instead of it).</summary>
    public Slider? Bar;

    private string? _shown;
    private float _shownValue = float.NaN;

    public Setting? Setting => SettingKeys.Find(Key);

    public void Less() => Change(-1);

    public void More() => Change(1);

    /// <summary>Puts the option back to its default (RESET TO DEFAULTS).</summary>
    public void ResetToDefault()
    {
        switch (Setting)
        {
            case FloatSetting f when !f.IsChecked:
                // The master volume's default as the menu writes it on a first visit: full.
                f.Write(Runtime, f.Max);
                break;
            case Setting s:
                s.Reset(Runtime);
                break;
        }
        AfterChange();
    }

    private void Change(int direction)
    {
        if (Fullscreen)
        {
            Runtime.Display.FullscreenRequest = direction > 0;
            return;
        }
        switch (Setting)
        {
            case IntSetting i when i.Choices is { } choices:
                {
                    int at = IndexOf(choices, i.Read(Runtime));
                    i.Write(Runtime, choices[Math.Clamp(at + direction, 0, choices.Count - 1)]);
                    break;
                }
            case IntSetting i:
                i.Write(Runtime, Math.Clamp(i.Read(Runtime) + direction * Step, i.Min, i.Max));
                break;
            case FloatSetting f:
                {
                    float now = f.Read(Runtime);
                    float shown = MathF.Round((float.IsFinite(now) ? Math.Clamp(now, f.Min, f.Max) : f.Min) * Scale);
                    f.Write(Runtime, Math.Clamp((shown + direction * Step) / Scale, f.Min, f.Max));
                    break;
                }
        }
        AfterChange();
    }

    private void AfterChange()
    {
        // The master volume sounds at once where the scene plays (a paused level stays muted until it resumes).
        if (Setting == SettingKeys.Sound && Runtime.Time.Scale >= 0.01f)
        {
            Runtime.Audio.ListenerVolume = StoredChoice.Sound(Runtime);
        }
        OptionsSystem.Apply(Runtime);
        Refresh();
    }

    private static int IndexOf(IReadOnlyList<int> list, int v)
    {
        for (int k = 0; k < list.Count; k++)
        {
            if (list[k] == v)
            {
                return k;
            }
        }
        return 0;
    }

    protected override void OnFrame() => Refresh();

    /// <summary>The value as the row writes it.</summary>
    public string Text()
    {
        if (Fullscreen)
        {
            return Runtime.Display.IsFullscreen ? Named(1, "ON") : Named(0, "OFF");
        }
        return Setting switch
        {
            IntSetting { Choices: { } c } i => Named(IndexOf(c, i.Read(Runtime)), Number(i.Read(Runtime))),
            IntSetting i when i.Min == 0 && i.Max == 1 && Names.Count == 2 => Names[i.Read(Runtime)],
            IntSetting i => Number(i.Read(Runtime)),
            FloatSetting f => Number((int)MathF.Round(StoredChoice.Sound(Runtime) * Scale)),
            _ => "",
        };
    }

    private string Named(int index, string otherwise) => index >= 0 && index < Names.Count ? Names[index] : otherwise;

    private string Number(int v) => v.ToString(CultureInfo.InvariantCulture) + Unit;

    private float Current() => Fullscreen ? (Runtime.Display.IsFullscreen ? 1f : 0f) : Setting switch
    {
        IntSetting i => i.Read(Runtime),
        FloatSetting f => f == SettingKeys.Sound ? StoredChoice.Sound(Runtime) : f.Read(Runtime),
        _ => 0f,
    };

    private void Refresh()
    {
        float v = Current();
        if (v == _shownValue && _shown is not null)
        {
            return;
        }
        _shownValue = v;
        _shown = Text();
        if (Value is not null)
        {
            Value.Text = _shown;
        }
        if (Bar is not null)
        {
            switch (Setting)
            {
                case IntSetting { Choices: null } i:
                    Bar.Minimum = i.Min;
                    Bar.Maximum = i.Max;
                    Bar.Value = v;
                    break;
                case FloatSetting f:
                    Bar.Minimum = f.Min;
                    Bar.Maximum = f.Max;
                    Bar.Value = v;
                    break;
            }
        }
    }
}
