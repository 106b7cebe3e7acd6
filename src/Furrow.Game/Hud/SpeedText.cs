// Why it exists: the heads-up display shows the speed of whichever tractor is driving.
using Furrow.Engine.Core;
using Furrow.Engine.UI;
using Furrow.Engine.Vehicles;
using Furrow.Game.Progress;

namespace Furrow.Game.Hud;

/// <summary>The speed read-out of the heads-up display: the active tractor's speed in whole km/h or mph, as the player chose.</summary>
public sealed class SpeedText : Component
{
    public TextLabel? Label;
    public List<SceneObject?> Cars = [];

    private int _shown = int.MinValue;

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
            bool mph = SettingKeys.SpeedUnit.Read(Runtime) == 1;
            int speed = (int)MathF.Round(MathF.Abs(driver.SpeedKmh) * (mph ? SpeedLabels.MphPerKmh : 1f));
            // The unit goes into the key, so that a change of unit writes the text again at once.
            int key = mph ? -speed - 1 : speed;
            if (key != _shown)
            {
                // Cached digits and one cached suffix: no new text while the speed holds.
                _shown = key;
                Label.Text = mph ? SpeedLabels.OfMph(speed) : SpeedLabels.Of(speed);
            }
            return;
        }
    }
}
