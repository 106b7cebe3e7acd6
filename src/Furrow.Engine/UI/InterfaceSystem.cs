using System.Numerics;
using Furrow.Engine.Core;

namespace Furrow.Engine.UI;

// Layout: the canvases in their order, every widget's rectangle for the window size, the drawing order.

/// <summary>
/// Lays out the canvases every frame and gives them the pointer, the keyboard and the gamepad: the topmost widget
/// that takes the pointer gets it (and the 3D view does not); arrows, Tab and the pad move a focus between buttons,
/// Enter, Space and the pad's A press the focused one, Escape and the pad's B press the topmost back button.
/// A button that does not take the pointer takes no focus either: a back control that only answers Escape is
/// marked so, and neither clicks nor Tab ever land on it.
/// </summary>
public sealed partial class InterfaceSystem : IRuntimeSystem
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

    /// <summary>
    /// While set (a "press a key" capture), the keys and the pad neither move the focus nor press: the next key
    /// pressed belongs to whoever set it. The pointer works as usual.
    /// </summary>
    public bool CapturingKeys { get; set; }

    private float _textScale = 1f;

    /// <summary>The player's text size (1 = as designed, up to 2): labels draw this much larger, shrinking only to fit their place.</summary>
    public float TextScale
    {
        get => _textScale;
        set => _textScale = float.IsFinite(value) ? Math.Clamp(value, 0.5f, 2f) : 1f;
    }

    internal void AddCanvas(Canvas c)
    {
        if (!_canvases.Contains(c))
        {
            _canvases.Add(c);
            _canvasOrderDirty = true;
        }
    }

    internal void RemoveCanvas(Canvas c) => _canvases.Remove(c);

    int IRuntimeSystem.Order => SystemOrder.Interface;

    void IRuntimeSystem.BeginFrame(Clock time) => Update();

    void IRuntimeSystem.SceneReplacing() => SceneChanged();

    internal void SceneChanged()
    {
        _pressedWidget = null;
        Focused = null;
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
}
