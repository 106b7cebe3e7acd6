using Furrow.Engine.Core;

namespace Furrow.Engine.UI;

/// <summary>
/// A pressable widget. Pressing runs its bound operations in order. While <see cref="Interactable"/> is off the button
/// stays visible (in its disabled tint) and ignores presses.
/// </summary>
public sealed class Button : Widget
{
    public bool Interactable = true;

    public List<OperationBinding> OnPress = [];

    public Color NormalTint = Color.White;

    public Color HoverTint = new(0.9f, 0.95f, 1f);

    public Color PressedTint = new(0.75f, 0.78f, 0.8f);

    public Color DisabledTint = new(0.55f, 0.55f, 0.55f, 0.85f);

    /// <summary>Escape (or the pad's B) presses the topmost back button on screen.</summary>
    public bool IsBack;

    public bool IsHovered { get; internal set; }

    public bool IsHeldDown { get; internal set; }

    public bool IsFocused => Runtime.Interface.Focused == this;

    public int PressCount { get; private set; }

    public Color CurrentTint => !Interactable ? DisabledTint : IsHeldDown ? PressedTint : IsHovered || IsFocused ? HoverTint : NormalTint;

    /// <summary>True when a press would do something now: interactable, enabled, on an active object.</summary>
    public bool CanPress => Interactable && IsLive && Object.ActiveInTree;

    /// <summary>Presses the button (pointer, keyboard, gamepad and tests come through here). Returns whether it reacted.</summary>
    public bool Press()
    {
        if (!CanPress)
        {
            return false;
        }
        PressCount++;
        for (int i = 0; i < OnPress.Count; i++)
        {
            OnPress[i].Invoke();
        }
        return true;
    }
}
