using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Input;

namespace Furrow.Engine.UI;

/// <summary>
/// Lays out the canvases every frame and gives them the pointer, the keyboard and the gamepad: the topmost widget
/// that takes the pointer gets it (and the 3D view does not); arrows, Tab and the pad move a focus between buttons,
/// Enter, Space and the pad's A press the focused one, Escape and the pad's B press the topmost back button.
/// A button that does not take the pointer takes no focus either: a back control that only answers Escape is
/// marked so, and neither clicks nor Tab ever land on it.
/// </summary>
public sealed class InterfaceSystem
{
    private static readonly Comparison<Canvas> BySortOrder = (a, b) => a.SortOrder.CompareTo(b.SortOrder);

    private readonly Runtime _runtime;
    private readonly List<Canvas> _canvases = [];
    private readonly List<Widget> _drawOrder = [];
    private readonly List<Button> _buttons = [];
    private Widget? _pressedWidget;
    private bool _canvasOrderDirty;

    internal InterfaceSystem(Runtime runtime)
    {
        _runtime = runtime;
    }

    /// <summary>The widgets on screen this frame, in drawing order (later ones on top).</summary>
    public IReadOnlyList<Widget> DrawOrder => _drawOrder;

    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>The button that keyboard and gamepad act on, if any.</summary>
    public Button? Focused { get; private set; }

    /// <summary>Widgets ignore the pointer and keys while this is set (an advert covers the window).</summary>
    public bool Blocked { get; set; }

    internal void AddCanvas(Canvas c)
    {
        if (!_canvases.Contains(c))
        {
            _canvases.Add(c);
            _canvasOrderDirty = true;
        }
    }

    internal void RemoveCanvas(Canvas c) => _canvases.Remove(c);

    internal void SceneChanged()
    {
        _pressedWidget = null;
        Focused = null;
        ArrowKeysNavigate = true;
    }

    /// <summary>Lays everything out for the current window size (also called by the backend before drawing).</summary>
    public void Layout()
    {
        if (_canvasOrderDirty)
        {
            _canvases.Sort(BySortOrder);
            _canvasOrderDirty = false;
        }
        _drawOrder.Clear();
        _buttons.Clear();
        Vector2 screen = _runtime.Input.ScreenSize;
        var full = new PixelRect(0, 0, screen.X, screen.Y);
        for (int i = 0; i < _canvases.Count; i++)
        {
            Canvas c = _canvases[i];
            if (!c.IsLive)
            {
                continue;
            }
            c.Scale = MathF.Min(screen.X / MathF.Max(1f, c.ReferenceSize.X), screen.Y / MathF.Max(1f, c.ReferenceSize.Y));
            LayoutObject(c.Object, full, c.Scale, isCanvasRoot: true);
        }
    }

    private void LayoutObject(SceneObject o, PixelRect parent, float scale, bool isCanvasRoot)
    {
        if (!o.ActiveInTree || o.IsDestroyed)
        {
            return;
        }
        PixelRect rect = parent;
        UiRect? r = isCanvasRoot ? null : o.Get<UiRect>();
        if (r is not null && r.Enabled)
        {
            rect = r.Layout(parent, scale);
        }
        IReadOnlyList<Component> comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Widget w)
            {
                w.Rect = rect;
                w.Scale = scale;
                w.IsLaidOut = w.IsLive;
                if (w.IsLive)
                {
                    _drawOrder.Add(w);
                    if (w is Button b && b.Interactable)
                    {
                        _buttons.Add(b);
                    }
                }
            }
        }
        for (int i = 0; i < o.Children.Count; i++)
        {
            LayoutObject(o.Children[i], rect, scale, isCanvasRoot: false);
        }
    }

    /// <summary>The topmost live widget under a point that takes the pointer, or null.</summary>
    public Widget? WidgetAt(Vector2 point)
    {
        for (int i = _drawOrder.Count - 1; i >= 0; i--)
        {
            Widget w = _drawOrder[i];
            if (w.TakesPointer && w.IsLive && w.Rect.Contains(point))
            {
                // A button or slider shares its object with the graphic that draws it; prefer the control.
                Widget? control = (Widget?)w.Object.Get<Button>() ?? w.Object.Get<Slider>();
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
        UpdateKeys(input);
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
    /// Arrow keys also drive the tractor: a driving component switches <see cref="ArrowKeysNavigate"/> off, and then the
    /// arrows move the focus only once a button has it or the game is paused behind a panel.
    /// </summary>
    public bool ArrowKeysNavigate { get; set; } = true;

    private bool NavigationWanted() => ArrowKeysNavigate || Focused is not null || _runtime.Time.Scale < 0.01f;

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
