using Furrow.Engine.Core;

namespace Furrow.Engine.Vehicles;

/// <summary>
/// The vehicle controller package's part of one runtime: the live drivers (the last to come live is the one the
/// follow camera and the on-screen controls serve), the on-screen controls, read at the start of every frame with
/// the keys so that they act in the same fixed steps, and whether driving owns the arrow keys this frame.
/// </summary>
public sealed class VehicleSystem : IRuntimeSystem
{
    /// <summary>Below this time scale the game is all but stopped (paused, or a level's end panel), so nobody drives.</summary>
    private const float StoppedScale = 0.01f;

    private readonly Runtime _runtime;
    private readonly List<VehicleDriver> _drivers = [];
    private readonly List<MobileControls> _controls = [];

    private VehicleSystem(Runtime runtime)
    {
        _runtime = runtime;
    }

    /// <summary>The runtime's vehicle system, made on first use.</summary>
    public static VehicleSystem Of(Runtime runtime)
    {
        VehicleSystem? s = runtime.System<VehicleSystem>();
        if (s is null)
        {
            s = new VehicleSystem(runtime);
            runtime.AddSystem(s);
        }
        return s;
    }

    /// <summary>The driver that the follow camera and on-screen controls serve: the last one to come live.</summary>
    public VehicleDriver? Current
    {
        get
        {
            for (int i = _drivers.Count - 1; i >= 0; i--)
            {
                VehicleDriver d = _drivers[i];
                if (d.IsLive && !d.IsDestroyed && d.Object.ActiveInTree)
                {
                    return d;
                }
            }
            return null;
        }
    }

    /// <summary>
    /// True while a live driver takes the keyboard and game time runs: the arrows steer then, and the interface moves
    /// its focus with them only once a button has it.
    /// </summary>
    public bool DrivingOwnsArrowKeys { get; private set; }

    internal void DriverLive(VehicleDriver d)
    {
        _drivers.Remove(d);
        _drivers.Add(d);
    }

    internal void DriverGone(VehicleDriver d) => _drivers.Remove(d);

    internal void ControlsLive(MobileControls c)
    {
        if (!_controls.Contains(c))
        {
            _controls.Add(c);
        }
    }

    internal void ControlsGone(MobileControls c) => _controls.Remove(c);

    int IRuntimeSystem.Order => SystemOrder.Vehicles;

    void IRuntimeSystem.BeginFrame(Clock time)
    {
        VehicleDriver? current = Current;
        DrivingOwnsArrowKeys = current is { ExternalInput: null } && time.Scale >= StoppedScale;
        _runtime.Interface.DrivingOwnsArrowKeys = DrivingOwnsArrowKeys;
        for (int i = 0; i < _controls.Count; i++)
        {
            MobileControls c = _controls[i];
            if (c.IsLive && !c.IsDestroyed)
            {
                c.ReadControls();
            }
        }
    }

    void IRuntimeSystem.FixedStep(float seconds)
    {
    }

    void IRuntimeSystem.SceneChanged()
    {
        _drivers.RemoveAll(static d => d.IsDestroyed);
        _controls.RemoveAll(static c => c.IsDestroyed);
    }
}
