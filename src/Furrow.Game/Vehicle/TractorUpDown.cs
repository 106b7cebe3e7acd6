#pragma warning disable IDE1006 // scene data names these operations and routines
using Furrow.Engine.Core;
using Furrow.Engine.UI;

namespace Furrow.Game.Vehicle;

/// <summary>
/// Gives an on-screen slider a spring-back: once let go, its value walks towards zero by 5 every 0.1 s of game time;
/// taking hold of it stops the walk. The slider's own range and rounding decide where the walk ends.
/// </summary>
public sealed class TractorUpDown : Component
{
    public Slider? SliderGame;

    /// <summary>Starts walking the slider's value back towards zero (nothing at exactly zero).</summary>
    public void DecIncSlider()
    {
        if (SliderGame is null)
        {
            return;
        }
        if (SliderGame.Value > 0f)
        {
            StartRoutine(nameof(DecreseSlider), SliderGame);
        }
        else if (SliderGame.Value < 0f)
        {
            StartRoutine(nameof(IncreseSlider), SliderGame);
        }
    }

    /// <summary>Stops the walk; the slider keeps its value.</summary>
    public void Down()
    {
        StopRoutines(nameof(DecreseSlider));
        StopRoutines(nameof(IncreseSlider));
    }

    public IEnumerator<Wait> DecreseSlider(Slider? slider)
    {
        if (slider is null)
        {
            yield break;
        }
        float timeSlice = 5f;
        while (slider.Value >= 0f)
        {
            slider.Value -= timeSlice;
            yield return Wait.Seconds(0.1f);
            if (slider.Value <= 0f)
            {
                yield break;
            }
        }
    }

    public IEnumerator<Wait> IncreseSlider(Slider? slider)
    {
        if (slider is null)
        {
            yield break;
        }
        float timeSlice = -5f;
        while (slider.Value <= 0f)
        {
            slider.Value -= timeSlice;
            yield return Wait.Seconds(0.1f);
            if (slider.Value >= 0f)
            {
                yield break;
            }
        }
    }
}
