using Furrow.Engine.Core;
using Furrow.Engine.Input;
using Furrow.Engine.UI;

namespace Furrow.Game.Vehicle;

/// <summary>
/// Moves a spring-back slider from the keyboard (A/D or the arrows) and the gamepad's stick as a finger would: held,
/// the walk back stops and the value moves; let go, it walks back to zero.
/// </summary>
public sealed class SliderKeys : Component
{
    public Slider? Target;

    public TractorUpDown? Spring;

    /// <summary>Value units per second while a key is held.</summary>
    public float Speed = 60f;

    private bool _held;

    protected override void OnFrame()
    {
        if (Target is null)
        {
            return;
        }
        InputState input = Runtime.Input;
        float dir = 0f;
        if (input.IsHeld(Key.A) || input.IsHeld(Key.Left))
        {
            dir -= 1f;
        }
        if (input.IsHeld(Key.D) || input.IsHeld(Key.Right))
        {
            dir += 1f;
        }
        if (MathF.Abs(input.PadStick.X) > 0.2f)
        {
            dir += input.PadStick.X;
        }
        if (dir != 0f)
        {
            if (!_held)
            {
                Spring?.Down();
                _held = true;
            }
            Target.Value += dir * Speed * Runtime.Time.RealDelta;
        }
        else if (_held)
        {
            _held = false;
            Spring?.DecIncSlider();
        }
    }
}
