namespace Furrow.Game.Ghost;

/// <summary>
/// One recorded run of a level with a tractor: the tractor's placement and its wheels at every fixed step from GO to
/// the finish, the placement of what it towed or carried, the split time at every point of the route and the total.
/// Step k holds the placements as they were when the k-th fixed step after GO began (step 0: at GO).
/// </summary>
public sealed class GhostRun
{
    /// <summary>The version of the game that recorded the run.</summary>
    public string GameVersion = "";

    public int Level;

    public int Tractor;

    /// <summary>The route and start the run was driven on (see <see cref="RouteHash"/>).</summary>
    public ulong RouteHash;

    /// <summary>The run's time in seconds, as the level recorded it.</summary>
    public float TotalSeconds;

    /// <summary>The time at each point of the route counted, in order; the last is the finish.</summary>
    public float[] Splits = [];

    /// <summary>Recorded by the autopilot (a shipped rival) rather than a player.</summary>
    public bool ByAutopilot;

    /// <summary>How many wheels each step holds.</summary>
    public int WheelCount;

    /// <summary>Whether the run carries a second placement per step (a towed car, a carried load).</summary>
    public bool HasCompanion;

    /// <summary>The tractor's placement per step.</summary>
    public GhostPose[] Poses = [];

    /// <summary>The wheels per step, <see cref="WheelCount"/> entries a step.</summary>
    public GhostWheel[] Wheels = [];

    /// <summary>The towed or carried body's placement per step (empty without one).</summary>
    public GhostPose[] CompanionPoses = [];

    public int StepCount => Poses.Length;
}
