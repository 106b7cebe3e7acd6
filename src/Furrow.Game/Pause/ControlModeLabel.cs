/*
 * Polls the shared vehicle settings every frame and rewrites the label only when the steering mode
 * has changed; while no label is set, the change stays pending.
 */
using Furrow.Engine.Core;
using Furrow.Engine.UI;
using Furrow.Engine.Vehicles;

namespace Furrow.Game.Pause;

/// <summary>Beside the steering control switch: which way of steering is in force now.</summary>
public sealed class ControlModeLabel : Component
{
    public TextLabel? Label;

    /// <summary>
    /// Starts at -1, a mode Text has no words for, so that mode 0 also gets written the first time.
    /// </summary>
    private int _shown = -1;

    public static string Text(int mode) => mode switch
    {
        0 => "NOW: BUTTONS",
        1 => "NOW: TILT",
        2 => "NOW: WHEEL",
        3 => "NOW: STICK",
        _ => "",
    };

    protected override void OnFrame()
    {
        int mode = VehicleSettings.Shared.MobileControlMode;
        if (mode != _shown && Label is not null)
        {
            _shown = mode;
            Label.Text = Text(mode);
        }
    }
}
