using Furrow.Engine.Core;

namespace Furrow.Game.Vehicle;

/// <summary>
/// While a drive-train is driven and game time runs, the arrow keys drive (the interface moves its focus with them
/// only once a button has it), as they do for the mission tractors. Runs after the vehicle package has said its word.
/// </summary>
public sealed class DriveTrainKeys : IRuntimeSystem
{
    private readonly Runtime _runtime;
    private readonly List<CarController> _live = [];

    private DriveTrainKeys(Runtime runtime)
    {
        _runtime = runtime;
    }

    /// <summary>The runtime's one, made on first use.</summary>
    public static DriveTrainKeys Of(Runtime runtime)
    {
        DriveTrainKeys? k = runtime.System<DriveTrainKeys>();
        if (k is null)
        {
            k = new DriveTrainKeys(runtime);
            runtime.AddSystem(k);
        }
        return k;
    }

    int IRuntimeSystem.Order => SystemOrder.VehicleKeys;

    internal void Live(CarController c, bool live)
    {
        _live.Remove(c);
        if (live)
        {
            _live.Add(c);
        }
    }

    void IRuntimeSystem.BeginFrame(Clock time)
    {
        if (time.Scale < 0.01f)
        {
            return;
        }
        for (int i = 0; i < _live.Count; i++)
        {
            if (_live[i].IsRunning)
            {
                _runtime.Interface.DrivingOwnsArrowKeys = true;
                return;
            }
        }
    }
}
