using Furrow.Engine.Core;

namespace Furrow.Engine.UI;

/// <summary>Fills the slider on its object from its minimum to its maximum over <see cref="Seconds"/> of game time once enabled (progress bars).</summary>
public sealed class SliderFill : Component
{
    public float Seconds = 2f;

    private float _elapsed;

    protected internal override void OnEnabled()
    {
        _elapsed = 0f;
        Apply();
    }

    protected internal override void OnFrame()
    {
        _elapsed += Runtime.Time.Delta;
        Apply();
    }

    private void Apply()
    {
        Slider? s = Object.Get<Slider>();
        if (s is not null)
        {
            float t = Seconds <= 0f ? 1f : Math.Clamp(_elapsed / Seconds, 0f, 1f);
            s.Value = s.Minimum + (s.Maximum - s.Minimum) * t;
        }
    }
}
