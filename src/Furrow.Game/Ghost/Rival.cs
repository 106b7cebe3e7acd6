namespace Furrow.Game.Ghost;

/// <summary>Which ghost a level is raced against, as stored under "Rival".</summary>
public enum Rival
{
    /// <summary>The player's own best run, or the autopilot's while there is none.</summary>
    OwnBest = 0,

    /// <summary>Always the autopilot's run.</summary>
    Autopilot = 1,

    /// <summary>No ghost at all.</summary>
    None = 2,
}
