namespace LevelGen;

/// <summary>One level as designed: its controller, where the tractor starts, its route and what ends it.</summary>
internal sealed record LevelPlan(
    int Index,
    string Controller,
    (double X, double Z) Start,
    double StartYaw,
    (double X, double Z, string Tag)[] Route,
    int Seconds)
{
    public bool Towing => Controller == "GamePlay";

    public bool PullsCar => Towing && Index % 2 == 1;

    public bool Delivery => !Towing && Index % 2 == 1;

    public bool PickUp => !Towing && Index % 2 == 0;

    /// <summary>The fourteen levels. Yaw: 0 faces north (-Z), 90 west, -90 east, 180 south.</summary>
    public static readonly LevelPlan[] All =
    [
        new(0, "GamePlay", (0, 40), 0, [(0, -10, "CheckPoints"), (0, -60, "CheckPoints"), (40, -60, "CheckPoints"), (80, -60, "EndPoint")], 60),
        new(1, "GamePlay", (0, 110), 0, [(0, 60, "CheckPoints"), (0, 10, "CheckPoints"), (0, -40, "CheckPoints"), (-40, -60, "EndPoint")], 75),
        new(2, "GamePlay", (-70, -60), -90, [(-30, -60, "CheckPoints"), (0, -50, "CheckPoints"), (20, -30, "Bus_Park")], 90),
        new(3, "GamePlay", (-110, -60), -90, [(-70, -60, "CheckPoints"), (-30, -60, "CheckPoints"), (0, -90, "CheckPoint2"), (0, -125, "EndPoint")], 75),
        new(4, "GamePlay", (60, 80), 90, [(20, 80, "CheckPoints"), (-20, 80, "CheckPoints"), (-50, 105, "CheckPoints"), (-90, 125, "EndPoint")], 60),
        new(5, "GamePlay", (60, -60), -90, [(95, -60, "CheckPoints"), (125, -60, "CheckPoints"), (150, -35, "CheckPoints"), (150, 5, "EndPoint")], 75),
        new(6, "GamePlay1", (0, -20), 0, [(0, -60, "CheckPoints"), (-40, -60, "CheckPoints"), (-80, -60, "Bus_Park")], 60),
        new(7, "GamePlay1", (0, -110), 0, [(0, -80, "CheckPoints"), (20, -60, "CheckPoints"), (55, -60, "comleting")], 60),
        new(8, "GamePlay1", (0, 150), 0, [(0, 110, "CheckPoints"), (30, 85, "CheckPoints"), (75, 80, "Bus_Park")], 60),
        new(9, "GamePlay1", (-40, 80), -90, [(0, 80, "CheckPoints"), (0, 45, "CheckPoints"), (0, 10, "comleting")], 60),
        new(10, "GamePlay1", (150, 45), 0, [(150, 5, "CheckPoints"), (145, -35, "CheckPoints"), (160, -85, "Bus_Park")], 60),
        new(11, "GamePlay1", (150, -25), 180, [(145, -55, "CheckPoints"), (110, -60, "CheckPoints"), (70, -60, "CheckPoints"), (40, -60, "comleting")], 75),
        new(12, "GamePlay1", (-140, -105), 0, [(-140, -65, "CheckPoints"), (-105, -35, "CheckPoints"), (-65, -25, "Bus_Park")], 60),
        new(13, "GamePlay1", (40, -125), 0, [(25, -95, "CheckPoints"), (0, -60, "CheckPoints"), (0, -25, "CheckPoints"), (-12, 3, "comleting")], 75),
    ];
}
