using Furrow.Engine.Core;

namespace Furrow.Engine.UI;

/// <summary>A horizontal bar with a handle. Every value written is clamped to the range (and rounded when whole numbers only).</summary>
public sealed class Slider : Widget
{
    private float _value;

    public float Minimum;

    public float Maximum = 1f;

    public bool WholeNumbers;

    /// <summary>Whether the player can drag it (a progress bar cannot).</summary>
    public bool Interactable = true;

    public Color BackColor = new(0.15f, 0.15f, 0.15f, 0.8f);

    public Color FillColor = new(0.3f, 0.8f, 0.3f);

    public Color HandleColor = Color.White;

    public bool ShowHandle = true;

    /// <summary>How far one press of left or right moves the slider when the keys reach it; 0: a tenth of the range (1 for whole numbers, at least).</summary>
    public float KeyStep;

    /// <summary>Run when the player takes hold of the slider.</summary>
    public List<OperationBinding> OnPointerDown = [];

    /// <summary>Run when the player lets go of the slider.</summary>
    public List<OperationBinding> OnPointerUp = [];

    public float Value
    {
        get => _value;
        set => _value = Fit(value);
    }

    /// <summary>The value as a fraction of the range, 0 to 1.</summary>
    public float Fraction => Maximum > Minimum ? (_value - Minimum) / (Maximum - Minimum) : 0f;

    public bool IsDragged { get; internal set; }

    private float Fit(float v)
    {
        if (float.IsNaN(v))
        {
            return _value;
        }
        float lo = MathF.Min(Minimum, Maximum);
        float hi = MathF.Max(Minimum, Maximum);
        v = Math.Clamp(v, lo, hi);
        return WholeNumbers ? MathF.Round(v) : v;
    }

    /// <summary>Moves the value by a number of key steps (the keyboard and the pad's D-pad).</summary>
    public void StepBy(int steps)
    {
        float step = KeyStep > 0f ? KeyStep : MathF.Abs(Maximum - Minimum) / 10f;
        if (WholeNumbers)
        {
            step = MathF.Max(1f, MathF.Round(step));
        }
        Value = _value + steps * step;
    }

    internal void PointerDown()
    {
        IsDragged = true;
        for (int i = 0; i < OnPointerDown.Count; i++)
        {
            OnPointerDown[i].Invoke();
        }
    }

    internal void PointerUp()
    {
        IsDragged = false;
        for (int i = 0; i < OnPointerUp.Count; i++)
        {
            OnPointerUp[i].Invoke();
        }
    }

    internal void DragTo(float pointerX)
    {
        if (Rect.Width <= 0f)
        {
            return;
        }
        float t = Math.Clamp((pointerX - Rect.X) / Rect.Width, 0f, 1f);
        Value = Minimum + t * (Maximum - Minimum);
    }
}
