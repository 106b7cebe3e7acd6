using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Input;

namespace Furrow.Engine.UI;

// The pointer: the topmost widget under it takes it, presses and releases buttons, drags sliders.
public sealed partial class InterfaceSystem
{
    /// <summary>The topmost live widget under a point that takes the pointer, or null.</summary>
    public Widget? WidgetAt(Vector2 point)
    {
        for (int i = _drawOrder.Count - 1; i >= 0; i--)
        {
            Widget w = _drawOrder[i];
            if (w.TakesPointer && w.IsLive && w.Rect.Contains(point))
            {
                // A button or slider shares its object with the graphic that draws it; prefer the control. A slider
                // with a button beside it (the button puts it in the key order) takes the pointer itself, to be dragged.
                Slider? slider = w.Object.Get<Slider>();
                Widget? control = slider is { Interactable: true, IsLive: true } ? slider : (Widget?)w.Object.Get<Button>() ?? slider;
                return control is not null && control.IsLive ? control : w;
            }
        }
        return null;
    }

    internal void Update()
    {
        Layout();
        InputState input = _runtime.Input;
        if (Blocked)
        {
            input.PointerOverInterface = true;
            ReleasePressed();
            return;
        }
        Widget? hit = WidgetAt(input.PointerPosition);
        input.PointerOverInterface = hit is not null || _pressedWidget is not null;
        for (int i = 0; i < _buttons.Count; i++)
        {
            _buttons[i].IsHovered = _buttons[i] == hit;
        }
        if (input.WasMousePressed(0) && hit is not null)
        {
            _pressedWidget = hit;
            if (hit is Button b)
            {
                b.IsHeldDown = true;
                Focused = null;
            }
            else if (hit is Slider s && s.Interactable)
            {
                s.PointerDown();
                s.DragTo(input.PointerPosition.X);
            }
        }
        if (_pressedWidget is Slider dragged && input.IsMouseHeld(0) && dragged.Interactable)
        {
            dragged.DragTo(input.PointerPosition.X);
        }
        if (input.WasMouseReleased(0) || (!input.IsMouseHeld(0) && _pressedWidget is not null))
        {
            Widget? pressed = _pressedWidget;
            ReleasePressed();
            if (pressed is Button pb && pb == hit)
            {
                pb.Press();
            }
        }
        if (!CapturingKeys)
        {
            UpdateKeys(input);
        }
    }

    private void ReleasePressed()
    {
        if (_pressedWidget is Button b)
        {
            b.IsHeldDown = false;
        }
        else if (_pressedWidget is Slider s)
        {
            s.PointerUp();
        }
        _pressedWidget = null;
    }
}
