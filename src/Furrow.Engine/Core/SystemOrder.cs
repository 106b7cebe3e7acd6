namespace Furrow.Engine.Core;

/// <summary>
/// Where each system runs among the others, in one list: at every point of the frame (its start, each fixed step, its
/// end, a scene change) the systems run from the lowest value up. A new system takes its place here.
/// </summary>
public static class SystemOrder
{
    /// <summary>The devices' state turned into keys, buttons and axes: everything after reads this frame's input.</summary>
    public const int Input = 0;

    /// <summary>The vehicle package: the drivers' input, then the wheels inside each fixed step.</summary>
    public const int Vehicles = 10;

    /// <summary>Keys that change how a vehicle drives (the proving ground's drive-train switches), once the vehicles read theirs.</summary>
    public const int VehicleKeys = 15;

    /// <summary>The widgets: layout, the pointer and focus, presses.</summary>
    public const int Interface = 20;

    /// <summary>The advert layer, over the widgets.</summary>
    public const int Adverts = 30;

    /// <summary>The physics world, last: it steps what the others set up.</summary>
    public const int Physics = 100;
}
