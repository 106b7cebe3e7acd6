using Furrow.Engine.Core;
using Furrow.Engine.Input;
using Furrow.Engine.UI;
using Furrow.Game.Progress;

namespace Furrow.Game.Options;

/// <summary>
/// One action on the CONTROLS page: its two key buttons and its pad button say what is bound; pressing one asks the
/// options screen to wait for the next key (or pad control) for that place.
/// </summary>
public sealed class BindingRow : Component
{
    /// <summary>The action's name (one of <see cref="SettingKeys.Controls"/>).</summary>
    public string Action = "";

    public OptionsScreen? Screen;

    public TextLabel? First;

    public TextLabel? Second;

    public TextLabel? Pad;

    private int _shownFirst = -1;
    private int _shownSecond = -1;
    private int _shownPad = -1;

    public ControlSetting? Control
    {
        get
        {
            IReadOnlyList<ControlSetting> all = SettingKeys.Controls;
            for (int i = 0; i < all.Count; i++)
            {
                if (all[i].Action == Action)
                {
                    return all[i];
                }
            }
            return null;
        }
    }

    public void CaptureFirst() => Screen?.BeginCapture(this, 0);

    public void CaptureSecond() => Screen?.BeginCapture(this, 1);

    public void CapturePad() => Screen?.BeginCapture(this, 2);

    public void ResetToDefault()
    {
        if (Control is { } c)
        {
            c.Key1.Reset(Runtime);
            c.Key2.Reset(Runtime);
            c.Pad.Reset(Runtime);
        }
    }

    protected override void OnFrame() => Refresh(false);

    /// <summary>Writes the bound keys on the buttons (only when they changed; the waiting place says so instead).</summary>
    public void Refresh(bool force)
    {
        if (Control is not { } c)
        {
            return;
        }
        int k1 = c.Key1.Read(Runtime);
        int k2 = c.Key2.Read(Runtime);
        int pad = c.Pad.Read(Runtime);
        int waiting = Screen?.WaitingSlot(this) ?? -1;
        if (!force && k1 == _shownFirst && k2 == _shownSecond && pad == _shownPad && waiting < 0)
        {
            return;
        }
        (_shownFirst, _shownSecond, _shownPad) = waiting < 0 ? (k1, k2, pad) : (-1, -1, -1);
        Set(First, waiting == 0 ? "PRESS A KEY" : InputNames.Of((Key)k1));
        Set(Second, waiting == 1 ? "PRESS A KEY" : InputNames.Of((Key)k2));
        Set(Pad, waiting == 2 ? "PRESS ON THE PAD" : InputNames.Of((PadControl)pad));
    }

    private static void Set(TextLabel? label, string text)
    {
        if (label is not null && label.Text != text)
        {
            label.Text = text;
        }
    }
}
