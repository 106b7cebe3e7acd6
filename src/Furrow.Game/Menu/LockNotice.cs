using Furrow.Engine.Core;
using Furrow.Engine.UI;

namespace Furrow.Game.Menu;

/// <summary>
/// Says how to unlock what was clicked: a locked level card, or the lock over the second tractor. The menu's own
/// buttons stay as they are (a locked card ignores the press); this only shows a short message for a few seconds.
/// </summary>
public sealed class LockNotice : Component
{
    public levelSelection? Menu;

    /// <summary>The message box, shown while a message is up.</summary>
    public SceneObject? Box;

    public TextLabel? Message;

    public float Seconds = 2.5f;

    /// <summary>The level index from which the second tractor may be chosen.</summary>
    public int TractorUnlockLevel = 6;

    private float _left;

    public static string LevelMessage(int index) =>
        "LEVEL " + (index + 1) + " IS LOCKED\nWIN LEVEL " + index + " TO UNLOCK IT";

    public string TractorMessage() => "THIS TRACTOR IS LOCKED\nWIN LEVEL " + TractorUnlockLevel + " TO UNLOCK IT";

    protected override void OnFrame()
    {
        if (_left > 0f)
        {
            _left -= Runtime.Time.RealDelta;
            if (_left <= 0f)
            {
                Box?.SetActive(false);
            }
        }
        if (Menu is null || !Runtime.Input.WasMousePressed(0))
        {
            return;
        }
        Widget? hit = Runtime.Interface.WidgetAt(Runtime.Input.PointerPosition);
        if (hit is null)
        {
            return;
        }
        for (int k = 0; k < Menu.b.Length; k++)
        {
            SceneObject? card = Menu.b[k];
            Button? button = card?.Get<Button>();
            if (card is not null && button is not null && !button.Interactable && Within(hit.Object, card))
            {
                Show(LevelMessage(k));
                return;
            }
        }
        if (Menu.LockedButton is not null && Menu.LockedButton.ActiveInTree && Within(hit.Object, Menu.LockedButton))
        {
            Show(TractorMessage());
        }
    }

    private void Show(string text)
    {
        if (Message is not null)
        {
            Message.Text = text;
        }
        Box?.SetActive(true);
        _left = Seconds;
    }

    private static bool Within(SceneObject? o, SceneObject root)
    {
        for (; o is not null; o = o.Parent)
        {
            if (o == root)
            {
                return true;
            }
        }
        return false;
    }
}
