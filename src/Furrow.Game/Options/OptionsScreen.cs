using Furrow.Engine.Audio;
using Furrow.Engine.Core;
using Furrow.Engine.Input;
using Furrow.Engine.UI;
using Furrow.Game.Progress;

namespace Furrow.Game.Options;

/// <summary>
/// The options screen, over the main menu or the pause menu: its tabs show one page at a time (SOUND, CONTROLS,
/// DRIVING, PICTURE, INTERFACE), RESET TO DEFAULTS puts the page's options back, BACK (or Escape, or the pad's B)
/// closes it and gives the focus back to the button that opened it. Every change is stored as it is made.
/// </summary>
/// <remarks>
/// A binding waits for the next key (or, for the pad place, the next pad button or stick, trigger travel): Escape
/// cancels, and so does the pad's B while a key is awaited; a pad place also gives up after five seconds without a
/// control. A key or control already bound elsewhere moves there from here: the two places swap, and the prompt says so.
/// </remarks>
public sealed class OptionsScreen : Component
{
    public List<SceneObject?> Pages = [];

    /// <summary>Per page, its tab button.</summary>
    public List<SceneObject?> Tabs = [];

    /// <summary>Per page, the mark under its tab that shows it is open (a bar and the tab's brackets, not a colour).</summary>
    public List<SceneObject?> Marks = [];

    /// <summary>The line at the foot that says what is awaited or what a binding changed.</summary>
    public TextLabel? Prompt;

    public string IdlePrompt = "ARROWS / TAB MOVE, ENTER CHOOSES, ESC GOES BACK";

    /// <summary>The interface click every button of the screen plays first.</summary>
    public SoundSource? ClickSource;

    public SoundClip? ClickClip;

    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private static readonly PadControl[] AllPad = Enum.GetValues<PadControl>();

    private Button? _opener;
    private BindingRow? _waitingRow;
    private int _waitingSlot = -1;
    private long _waitingSince;
    private float _waitingSeconds;

    /// <summary>The page on show (0 SOUND … 4 INTERFACE).</summary>
    public int Page { get; private set; }

    public bool IsOpen => Object.ActiveInTree;

    /// <summary>Whether a binding waits for its key.</summary>
    public bool Waiting => _waitingRow is not null;

    public void Click() => ClickSource?.PlayOnce(ClickClip);

    public void Open()
    {
        _opener = Runtime.Interface.Focused;
        Object.SetActive(true);
        ShowPage(0);
    }

    public void Close()
    {
        EndCapture(null);
        Object.SetActive(false);
        if (_opener is not null && _opener.CanPress)
        {
            Runtime.Interface.Focus(_opener);
        }
        _opener = null;
    }

    public void ShowPage(int page)
    {
        EndCapture(null);
        Page = Math.Clamp(page, 0, Math.Max(0, Pages.Count - 1));
        for (int k = 0; k < Pages.Count; k++)
        {
            Pages[k]?.SetActive(k == Page);
            if (k < Marks.Count)
            {
                Marks[k]?.SetActive(k == Page);
            }
        }
        if (Page < Tabs.Count && Tabs[Page]?.Get<Button>() is { } tab)
        {
            Runtime.Interface.Focus(tab);
        }
        SetPrompt(IdlePrompt);
    }

    /// <summary>Every option of the page on show back to its default.</summary>
    public void ResetPage()
    {
        EndCapture(null);
        SceneObject? page = Page < Pages.Count ? Pages[Page] : null;
        if (page is null)
        {
            return;
        }
        ResetUnder(page);
        OptionsSystem.Apply(Runtime);
        SetPrompt("THIS PAGE IS BACK TO ITS DEFAULTS");
    }

    private static void ResetUnder(SceneObject o)
    {
        o.Get<OptionRow>()?.ResetToDefault();
        o.Get<BindingRow>()?.ResetToDefault();
        for (int i = 0; i < o.Children.Count; i++)
        {
            ResetUnder(o.Children[i]);
        }
    }

    /// <summary>Waits for the key (slot 0 or 1) or the pad control (slot 2) of a binding.</summary>
    public void BeginCapture(BindingRow row, int slot)
    {
        EndCapture(null);
        _waitingRow = row;
        _waitingSlot = slot;
        // The key or button that started the wait is not its answer.
        _waitingSince = Runtime.Time.Frame;
        _waitingSeconds = 0f;
        Runtime.Interface.CapturingKeys = true;
        string what = Label(row);
        SetPrompt(slot == 2 ? $"PRESS A PAD BUTTON OR MOVE A STICK FOR {what} (ESC CANCELS)" : $"PRESS A KEY FOR {what} (ESC CANCELS)");
        row.Refresh(true);
    }

    /// <summary>The place of <paramref name="row"/> that waits (0, 1, 2), or -1.</summary>
    public int WaitingSlot(BindingRow row) => _waitingRow == row ? _waitingSlot : -1;

    private void EndCapture(string? prompt)
    {
        BindingRow? row = _waitingRow;
        _waitingRow = null;
        _waitingSlot = -1;
        Runtime.Interface.CapturingKeys = false;
        row?.Refresh(true);
        if (prompt is not null)
        {
            SetPrompt(prompt);
        }
    }

    protected override void OnFrame()
    {
        KeepFocusInOrder();
        if (_waitingRow is null || Runtime.Time.Frame == _waitingSince)
        {
            return;
        }
        InputState input = Runtime.Input;
        _waitingSeconds += Runtime.Time.RealDelta;
        if (input.WasPressed(Key.Escape) || (_waitingSlot < 2 && input.WasPadPressed(PadButton.East)))
        {
            EndCapture(IdlePrompt);
            return;
        }
        if (_waitingSlot < 2)
        {
            for (int i = 0; i < AllKeys.Length; i++)
            {
                if (AllKeys[i] != Key.None && input.WasPressed(AllKeys[i]))
                {
                    Assign(AllKeys[i]);
                    return;
                }
            }
            return;
        }
        for (int i = 0; i < AllPad.Length; i++)
        {
            PadControl c = AllPad[i];
            bool worked = input.WasPadWorked(c);
            if (c != PadControl.None && worked)
            {
                AssignPad(c);
                return;
            }
        }
        if (_waitingSeconds > 5f)
        {
            EndCapture(IdlePrompt);
        }
    }

    private Button? _focusBefore;

    /// <summary>
    /// Down from a tab goes into its page (the first row), and up from a page onto the tab of the page: the nearest
    /// button in the arrow's direction would often be RESET or a tab far to the side.
    /// </summary>
    private void KeepFocusInOrder()
    {
        InputState input = Runtime.Input;
        Button? now = Runtime.Interface.Focused;
        SceneObject? page = Page < Pages.Count ? Pages[Page] : null;
        if (!Runtime.Interface.CapturingKeys && page is not null && _focusBefore is not null)
        {
            if ((input.WasPressed(Key.Down) || input.WasPadPressed(PadButton.DpadDown)) && IsTab(_focusBefore) && FirstButton(page) is { } first)
            {
                Runtime.Interface.Focus(first);
            }
            else if ((input.WasPressed(Key.Up) || input.WasPadPressed(PadButton.DpadUp)) && now is not null && IsTab(now) && !IsTab(_focusBefore) &&
                Page < Tabs.Count && Tabs[Page]?.Get<Button>() is { } tab)
            {
                Runtime.Interface.Focus(tab);
            }
        }
        _focusBefore = Runtime.Interface.Focused;
    }

    private bool IsTab(Button b)
    {
        for (int k = 0; k < Tabs.Count; k++)
        {
            if (Tabs[k] == b.Object)
            {
                return true;
            }
        }
        return false;
    }

    private static Button? FirstButton(SceneObject o)
    {
        if (!o.ActiveInTree)
        {
            return null;
        }
        if (o.Get<Button>() is { CanPress: true } b)
        {
            return b;
        }
        for (int i = 0; i < o.Children.Count; i++)
        {
            if (FirstButton(o.Children[i]) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Binds a key to the waiting place; where the key was bound already, that place takes this one's old key.</summary>
    public void Assign(Key key)
    {
        if (_waitingRow?.Control is not { } control || _waitingSlot is < 0 or > 1)
        {
            return;
        }
        IntSetting place = control.KeyAt(_waitingSlot);
        int old = place.Read(Runtime);
        string? swapped = null;
        IReadOnlyList<ControlSetting> all = SettingKeys.Controls;
        for (int i = 0; i < all.Count && swapped is null; i++)
        {
            for (int slot = 0; slot < 2; slot++)
            {
                IntSetting other = all[i].KeyAt(slot);
                if (other != place && other.Read(Runtime) == (int)key)
                {
                    other.Write(Runtime, old);
                    swapped = $"{InputNames.Of(key)} WAS ON {LabelOf(all[i].Action)}: SWAPPED, IT HAS {InputNames.Of((Key)old)} NOW";
                    break;
                }
            }
        }
        place.Write(Runtime, (int)key);
        OptionsSystem.Apply(Runtime);
        EndCapture(swapped ?? $"{LabelOf(control.Action)}: {InputNames.Of(key)}");
    }

    /// <summary>Binds a pad control to the waiting pad place, swapping with the action that had it.</summary>
    public void AssignPad(PadControl pad)
    {
        if (_waitingRow?.Control is not { } control || _waitingSlot != 2)
        {
            return;
        }
        int old = control.Pad.Read(Runtime);
        string? swapped = null;
        IReadOnlyList<ControlSetting> all = SettingKeys.Controls;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] != control && all[i].Pad.Read(Runtime) == (int)pad)
            {
                all[i].Pad.Write(Runtime, old);
                swapped = $"{InputNames.Of(pad)} WAS ON {LabelOf(all[i].Action)}: SWAPPED, IT HAS {InputNames.Of((PadControl)old)} NOW";
                break;
            }
        }
        control.Pad.Write(Runtime, (int)pad);
        OptionsSystem.Apply(Runtime);
        EndCapture(swapped ?? $"{LabelOf(control.Action)}: {InputNames.Of(pad)}");
    }

    private static string Label(BindingRow row) => LabelOf(row.Action);

    /// <summary>An action as the screen names it ("STEER LEFT").</summary>
    public static string LabelOf(string action)
    {
        var sb = new System.Text.StringBuilder();
        for (int i = 0; i < action.Length; i++)
        {
            if (i > 0 && char.IsUpper(action[i]))
            {
                sb.Append(' ');
            }
            sb.Append(char.ToUpperInvariant(action[i]));
        }
        return sb.ToString();
    }

    private void SetPrompt(string text)
    {
        if (Prompt is not null)
        {
            Prompt.Text = text;
        }
    }

    protected override void OnDisabled()
    {
        if (_waitingRow is not null)
        {
            EndCapture(null);
        }
    }
}
