namespace Furrow.Engine.Vehicles;

/// <summary>
/// The vehicle controller package's shared settings: loaded once per run and kept in memory, so what is changed here
/// (the mobile control mode) stays in force across scene changes until it is changed again. Never stored on disk.
/// </summary>
public sealed class VehicleSettings
{
    /// <summary>0 on-screen buttons, 1 tilt, 2 on-screen steering wheel, 3 joystick.</summary>
    public int MobileControlMode { get; set; }

    /// <summary>When the on-screen pads show: 0 always, 1 never (they take no presses either), 2 while the pointer is used.</summary>
    public int ScreenPads { get; set; } = 2;

    /// <summary>The run's shared settings object.</summary>
    public static VehicleSettings Shared { get; private set; } = new();

    /// <summary>Starts a fresh run's settings (tests; the game loads them once).</summary>
    public static void ResetForNewRun() => Shared = new VehicleSettings();
}
