// Why it exists: the heads-up display shows the speed of whichever tractor is driving.
using Furrow.Engine.Core;
using Furrow.Engine.UI;
using Furrow.Engine.Vehicles;

namespace Furrow.Game.Hud;

/// <summary>The speed read-out of the heads-up display: the active tractor's speed in whole km/h.</summary>
public sealed class SpeedText : Component
{
    public TextLabel? Label;
    public List<SceneObject?> Cars = [];

    private int _shown = -1;

    protected override void OnFrame()
    {
        if (Label is null)
        {
            return;
        }
        for (int k = 0; k < Cars.Count; k++)
        {
            SceneObject? car = Cars[k];
            VehicleDriver? driver = car is not null && car.ActiveInTree ? car.Get<VehicleDriver>() : null;
            if (driver is null)
            {
                continue;
            }
            int kmh = (int)MathF.Round(MathF.Abs(driver.SpeedKmh));
            if (kmh != _shown)
            {
                // Cached digits and one cached suffix: no new text while the speed holds.
                _shown = kmh;
                Label.Text = SpeedLabels.Of(kmh);
            }
            return;
        }
    }
}
