using Furrow.Engine.Core;
using Furrow.Engine.UI;

namespace Furrow.Game.Menu;

/// <summary>
/// A volume slider beside the menu's sound switch. Moving it sets the volume through the menu's direct volume
/// operation (which also stores it); near either end it snaps to silent or full, where the switch works again. The
/// slider follows the switch in turn.
/// </summary>
public sealed class VolumeSlider : Component
{
    public levelSelection? Menu;

    public Slider? Slider;

    /// <summary>How close to an end the slider snaps to it.</summary>
    public float Snap = 0.04f;

    private float _shown = -1f;
    private bool _dragging;

    protected override void OnFrame()
    {
        if (Slider is null || Menu is null)
        {
            return;
        }
        float volume = Runtime.Audio.ListenerVolume;
        if (_shown < 0f)
        {
            Show(volume);
            return;
        }
        if (Slider.Value != _shown || (_dragging && !Slider.IsDragged))
        {
            float v = Math.Clamp(Slider.Value, 0f, 1f);
            v = v <= Snap ? 0f : v >= 1f - Snap ? 1f : v;
            _dragging = Slider.IsDragged;
            if (_dragging)
            {
                // Heard at once while dragging; stored (through the menu) once the slider is let go.
                Runtime.Audio.ListenerVolume = v;
            }
            else
            {
                Menu.Sound(v);
                // Keep the switch's two controls in step with a volume that the switch can toggle again.
                if (v is 0f or 1f)
                {
                    Menu.SoundOn?.SetActive(v == 1f);
                    Menu.SoundOff?.SetActive(v == 0f);
                }
            }
            Show(v);
        }
        else if (volume != _shown)
        {
            Show(volume);
        }
    }

    private void Show(float v)
    {
        _shown = v;
        if (Slider is not null)
        {
            Slider.Value = v;
            _shown = Slider.Value;
        }
    }
}
