using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Input;

namespace Furrow.Engine.UI;

// Focus: arrows, Tab and the pad move it between uncovered buttons; Enter, Space and A press it; Escape and B go back.
public sealed partial class InterfaceSystem
{
    private void UpdateKeys(InputState input)
    {
        if (Focused is not null && (!Focused.CanPress || !_buttons.Contains(Focused) || !IsUncovered(Focused)))
        {
            Focused = null;
        }
        Vector2 dir = Vector2.Zero;
        if (input.WasPressed(Key.Up) || input.WasPadPressed(PadButton.DpadUp))
        {
            dir = new Vector2(0, -1);
        }
        else if (input.WasPressed(Key.Down) || input.WasPadPressed(PadButton.DpadDown))
        {
            dir = new Vector2(0, 1);
        }
        else if (input.WasPressed(Key.Left) || input.WasPadPressed(PadButton.DpadLeft))
        {
            dir = new Vector2(-1, 0);
        }
        else if (input.WasPressed(Key.Right) || input.WasPadPressed(PadButton.DpadRight))
        {
            dir = new Vector2(1, 0);
        }
        if (input.WasPressed(Key.Tab))
        {
            MoveFocusInOrder(input.IsHeld(Key.LeftShift) || input.IsHeld(Key.RightShift) ? -1 : 1);
        }
        else if (dir != Vector2.Zero && _buttons.Count > 0 && NavigationWanted())
        {
            MoveFocus(dir);
        }
        if (Focused is not null && (input.WasPressed(Key.Enter) || input.WasPressed(Key.Space) || input.WasPadPressed(PadButton.South)))
        {
            Focused.Press();
        }
        if (input.WasPressed(Key.Escape) || input.WasPadPressed(PadButton.East))
        {
            for (int i = _buttons.Count - 1; i >= 0; i--)
            {
                // A back control that takes no pointer (one that only answers Escape) has no place on screen to cover.
                if (_buttons[i].IsBack && _buttons[i].CanPress && (!_buttons[i].TakesPointer || IsUncovered(_buttons[i])))
                {
                    _buttons[i].Press();
                    break;
                }
            }
        }
    }

    /// <summary>
    /// Arrow keys also drive the tractor: while driving owns them (the vehicle system says so every frame), the arrows
    /// move the focus only once a button has it (Tab gives it one).
    /// </summary>
    public bool DrivingOwnsArrowKeys { get; set; }

    private bool NavigationWanted() => !DrivingOwnsArrowKeys || Focused is not null;

    private void MoveFocusInOrder(int step)
    {
        if (_buttons.Count == 0)
        {
            return;
        }
        int i = Focused is null ? (step > 0 ? -1 : 0) : _buttons.IndexOf(Focused);
        for (int tries = 0; tries < _buttons.Count; tries++)
        {
            i = ((i + step) % _buttons.Count + _buttons.Count) % _buttons.Count;
            if (IsUncovered(_buttons[i]))
            {
                Focused = _buttons[i];
                return;
            }
        }
    }

    /// <summary>
    /// Keys reach only what the pointer could: a button whose centre lies under another widget that takes the pointer
    /// (a lock drawn over a start control, say) can be neither focused nor pressed from the keyboard or the pad.
    /// </summary>
    public bool IsUncovered(Button b)
    {
        if (!b.TakesPointer)
        {
            return false;
        }
        Widget? top = WidgetAt(b.Rect.Center);
        for (SceneObject? o = top?.Object; o is not null; o = o.Parent)
        {
            if (o == b.Object)
            {
                return true;
            }
        }
        return false;
    }

    private void MoveFocus(Vector2 dir)
    {
        if (Focused is null)
        {
            for (int i = 0; i < _buttons.Count; i++)
            {
                if (IsUncovered(_buttons[i]))
                {
                    Focused = _buttons[i];
                    return;
                }
            }
            return;
        }
        Vector2 from = Focused.Rect.Center;
        Button? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < _buttons.Count; i++)
        {
            Button b = _buttons[i];
            if (b == Focused || !IsUncovered(b))
            {
                continue;
            }
            Vector2 d = b.Rect.Center - from;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f)
            {
                continue;
            }
            float across = MathF.Abs(dir.X != 0 ? d.Y : d.X);
            float score = along + across * 2f;
            if (score < bestScore)
            {
                bestScore = score;
                best = b;
            }
        }
        if (best is not null)
        {
            Focused = best;
        }
    }

    /// <summary>Gives the keyboard focus to a button (tests, or a panel that opens with a default choice).</summary>
    public void Focus(Button? b) => Focused = b;
}
