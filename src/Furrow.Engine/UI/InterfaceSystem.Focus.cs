using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Input;

namespace Furrow.Engine.UI;

// Focus: arrows, Tab and the pad move it between uncovered buttons; Enter, Space and A press it; Escape and B go back.
// A focused button that goes (hidden, switched off) hands the focus to the nearest button of its own panel. A button
// that shares its object with a slider stands for the slider in the order: left and right move the slider.
public sealed partial class InterfaceSystem
{
    private void UpdateKeys(InputState input)
    {
        if (Focused is not null && (!Focused.CanPress || !_buttons.Contains(Focused) || !IsUncovered(Focused)))
        {
            Focused = Neighbour(Focused);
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
        Slider? adjusted = Focused is not null && dir.Y == 0f && dir.X != 0f ? AdjustedSlider(Focused) : null;
        if (input.WasPressed(Key.Tab))
        {
            MoveFocusInOrder(input.IsHeld(Key.LeftShift) || input.IsHeld(Key.RightShift) ? -1 : 1);
        }
        else if (adjusted is not null)
        {
            adjusted.StepBy(dir.X > 0f ? 1 : -1);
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

    /// <summary>The interactable slider a focused button stands for (on the same object), or null.</summary>
    private static Slider? AdjustedSlider(Button b) => b.Object.Get<Slider>() is { Interactable: true, IsLive: true } s ? s : null;

    /// <summary>
    /// Where the focus goes when its button is hidden or switched off: the nearest uncovered button under the closest
    /// shown parent of the lost one, then of the next one up, short of the canvas itself (a closed panel hands nothing
    /// to the HUD beside it). A button merely covered (a panel opened over it) hands nothing on; the new panel takes it.
    /// </summary>
    private Button? Neighbour(Button lost)
    {
        if (lost.CanPress && _buttons.Contains(lost))
        {
            return null;
        }
        Vector2 from = lost.Rect.Center;
        for (SceneObject? a = lost.Object.Parent; a is not null && a.Get<Canvas>() is null; a = a.Parent)
        {
            if (!a.ActiveInTree)
            {
                continue;
            }
            Button? best = null;
            float bestDistance = float.MaxValue;
            for (int i = 0; i < _buttons.Count; i++)
            {
                Button b = _buttons[i];
                if (b == lost || b.IsBack || !IsUnder(b.Object, a) || !IsUncovered(b))
                {
                    continue;
                }
                float d = Vector2.DistanceSquared(b.Rect.Center, from);
                if (d < bestDistance)
                {
                    bestDistance = d;
                    best = b;
                }
            }
            if (best is not null)
            {
                return best;
            }
        }
        return null;
    }

    private static bool IsUnder(SceneObject o, SceneObject ancestor)
    {
        for (SceneObject? p = o; p is not null; p = p.Parent)
        {
            if (p == ancestor)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Gives the keyboard focus to a button (tests, or a panel that opens with a default choice).</summary>
    public void Focus(Button? b) => Focused = b;
}
