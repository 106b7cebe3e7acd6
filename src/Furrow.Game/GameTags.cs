namespace Furrow.Game;

/// <summary>The tags scene data may give an object: those the game's components look for, and two that mark data for readers.</summary>
public static class GameTags
{
    public static readonly IReadOnlyList<string> All =
    [
        "Untagged",
        "Player",
        "CheckPoints",
        "CheckPoint2",
        "EndPoint",
        "Bus_Park",
        "comleting",
        "Water",
        "droping",
        "ThirdCheck",
        "CubeFinish",

        // Nothing looks these up: they say what an object is to whoever reads the scene.
        "Bump",
        "Vehicle",
    ];
}
