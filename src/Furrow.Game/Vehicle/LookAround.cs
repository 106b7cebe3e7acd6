using Furrow.Engine.Core;
using Furrow.Engine.Input;
using Furrow.Game.Progress;
using Furrow.Engine.UI;
using Furrow.Engine.Vehicles;

namespace Furrow.Game.Vehicle;

/// <summary>
/// Swings the chase cameras round the tractor by a slider's value in degrees (the level's look-around slider), or
/// while a look key is held by <see cref="KeyAngle"/> to that side (a stick bound to it swings by its travel).
/// </summary>
public sealed class LookAround : Component
{
    public Slider? Source;

    public List<FollowCamera> Cameras = [];

    /// <summary>How far a held look key swings the view, in degrees.</summary>
    public float KeyAngle = 90f;

    protected override void OnFrame()
    {
        if (Source is null)
        {
            return;
        }
        float angle = Source.Value;
        float keys = Amount(SettingKeys.LookRight) - Amount(SettingKeys.LookLeft);
        if (keys != 0f && Runtime.Time.Scale >= 0.01f)
        {
            angle = Math.Clamp(keys, -1f, 1f) * KeyAngle;
        }
        for (int i = 0; i < Cameras.Count; i++)
        {
            Cameras[i].Orbit = angle;
        }
    }

    private float Amount(ControlSetting c)
    {
        InputState input = Runtime.Input;
        InputBinding b = input.BindingOf(c.Action);
        bool key = (b.First != Key.None && input.IsHeld(b.First)) || (b.Second != Key.None && input.IsHeld(b.Second));
        return key ? 1f : input.PadAmount(b.Pad);
    }
}
