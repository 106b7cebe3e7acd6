namespace LevelGen;

/// <summary>One level as designed: its controller, where the tractor starts, its route and what ends it.</summary>
internal sealed record LevelPlan(
    int Index,
    string Controller,
    (double X, double Z) Start,
    (double X, double Z, string Tag)[] Route,
    int Seconds)
{
    public bool Towing => Controller == "GamePlay";

    /// <summary>The start faces the first point.</summary>
    public double StartYaw => Math.Atan2(-(Route[0].X - Start.X), -(Route[0].Z - Start.Z)) * 180 / Math.PI;

    public bool PullsCar => Towing && Index % 2 == 1;

    public bool Delivery => !Towing && Index % 2 == 1;

    public bool PickUp => !Towing && Index % 2 == 0;

    /// <summary>
    /// The fourteen levels, in metres on the ground (X east, Z south). The countdowns are about 1.5 times the test
    /// autopilot's time on each route.
    /// </summary>
    public static readonly LevelPlan[] All =
    [
        new(0, "GamePlay", (0, 40), [(0, -10, "CheckPoints"), (0, -60, "CheckPoints"), (40, -60, "CheckPoints"), (80, -60, "EndPoint")], 38),
        new(1, "GamePlay", (0, 110), [(0, 60, "CheckPoints"), (0, 10, "CheckPoints"), (0, -40, "CheckPoints"), (-40, -60, "EndPoint")], 49),
        new(2, "GamePlay", (-70, -60), [(-30, -60, "CheckPoints"), (0, -50, "CheckPoints"), (20, -30, "Bus_Park")], 40),
        new(3, "GamePlay", (-110, -60), [(-70, -60, "CheckPoints"), (-30, -60, "CheckPoints"), (0, -90, "CheckPoint2"), (0, -125, "EndPoint")], 43),
        new(4, "GamePlay", (60, 80), [(20, 80, "CheckPoints"), (-20, 80, "CheckPoints"), (-50, 105, "CheckPoints"), (-90, 125, "EndPoint")], 34),
        new(5, "GamePlay", (60, -60), [(95, -60, "CheckPoints"), (125, -60, "CheckPoints"), (150, -35, "CheckPoints"), (150, 5, "EndPoint")], 39),
        new(6, "GamePlay1", (0, -20), [(0, -60, "CheckPoints"), (-40, -60, "CheckPoints"), (-80, -60, "Bus_Park")], 27),
        new(7, "GamePlay1", (0, -160), [(0, -95, "CheckPoints"), (20, -62, "CheckPoints"), (55, -60, "comleting")], 65),
        new(8, "GamePlay1", (0, 150), [(0, 110, "CheckPoints"), (30, 85, "CheckPoints"), (75, 80, "Bus_Park")], 27),
        new(9, "GamePlay1", (-40, 80), [(0, 80, "CheckPoints"), (0, 45, "CheckPoints"), (0, 10, "comleting")], 53),
        new(10, "GamePlay1", (150, 45), [(150, 5, "CheckPoints"), (145, -35, "CheckPoints"), (160, -85, "Bus_Park")], 28),
        new(11, "GamePlay1", (150, -25), [(145, -55, "CheckPoints"), (110, -60, "CheckPoints"), (70, -60, "CheckPoints"), (40, -60, "comleting")], 59),
        new(12, "GamePlay1", (-140, -105), [(-140, -65, "CheckPoints"), (-105, -35, "CheckPoints"), (-65, -25, "Bus_Park")], 27),
        new(13, "GamePlay1", (40, -125), [(25, -95, "CheckPoints"), (0, -60, "CheckPoints"), (0, -25, "CheckPoints"), (-12, 3, "comleting")], 57),
    ];
}
