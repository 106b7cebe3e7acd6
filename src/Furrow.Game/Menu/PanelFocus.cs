using Furrow.Engine.Core;
using Furrow.Engine.UI;

namespace Furrow.Game.Menu;

/// <summary>
/// Gives the keyboard and pad focus to the first button of a panel as it opens, so that Enter (or the pad's A) works
/// at once: the first one in the panel's own order that can be pressed and is not covered, a back button only when the
/// panel has no other.
/// </summary>
public sealed class PanelFocus : Component
{
    public List<SceneObject?> Panels = [];

    /// <summary>Per panel, the button to focus instead of the first one (none for most).</summary>
    public List<SceneObject?> Preferred = [];

    private readonly List<bool> _wasOpen = [];
    private readonly List<int> _pending = [];

    protected override void OnFrame()
    {
        while (_wasOpen.Count < Panels.Count)
        {
            _wasOpen.Add(false);
        }
        for (int k = 0; k < Panels.Count; k++)
        {
            SceneObject? p = Panels[k];
            bool open = p is not null && p.ActiveInTree;
            if (open && !_wasOpen[k] && !_pending.Contains(k))
            {
                _pending.Add(k);
            }
            _wasOpen[k] = open;
        }
        // A panel opened this frame is laid out in the next one; the focus goes to it then.
        for (int n = _pending.Count - 1; n >= 0; n--)
        {
            SceneObject? p = Panels[_pending[n]];
            if (p is null || !p.ActiveInTree)
            {
                _pending.RemoveAt(n);
                continue;
            }
            SceneObject? preferred = _pending[n] < Preferred.Count ? Preferred[_pending[n]] : null;
            Button? first = preferred?.Get<Button>() is { } b && Usable(b) ? b : FirstButton(p, back: false) ?? FirstButton(p, back: true);
            if (first is not null)
            {
                Runtime.Interface.Focus(first);
                _pending.RemoveAt(n);
            }
        }
    }

    private bool Usable(Button b) => b.CanPress && b.IsLaidOut && Runtime.Interface.IsUncovered(b);

    // A back button is not first, unless the panel has nothing else (the key help's CLOSE).
    private Button? FirstButton(SceneObject o, bool back)
    {
        if (!o.ActiveInTree)
        {
            return null;
        }
        Button? b = o.Get<Button>();
        if (b is not null && b.IsBack == back && Usable(b))
        {
            return b;
        }
        for (int k = 0; k < o.Children.Count; k++)
        {
            Button? found = FirstButton(o.Children[k], back);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }
}
