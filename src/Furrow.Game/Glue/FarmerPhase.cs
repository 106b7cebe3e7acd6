// Why it exists: the on-foot part of the farmer's level starts when parking ends, which no level controller does by itself.
using Furrow.Engine.Core;

namespace Furrow.Game.Glue;

/// <summary>
/// Starts a level's third-person phase: once the tractor has parked (its parking volume is gone) and the parking
/// sequence has played, the farmer, the on-foot controls and the farmer's camera come in and the driving controls go.
/// </summary>
public sealed class FarmerPhase : Component
{
    public SceneObject? Parking;
    public SceneObject? Farmer;
    public SceneObject? ThirdCanvas;
    public SceneObject? FarmerCamera;
    public SceneObject? DrivingControls;

    /// <summary>Seconds after parking (the parking sequence lasts 4.5).</summary>
    public float Delay = 4.5f;

    private bool _begun;

    protected override void OnFrame()
    {
        if (_begun || Parking is null || Parking.Exists)
        {
            return;
        }
        _begun = true;
        StartRoutine(nameof(Begin), Begin());
    }

    private IEnumerator<Wait> Begin()
    {
        yield return Wait.Seconds(Delay);
        DrivingControls?.SetActive(false);
        Farmer?.SetActive(true);
        ThirdCanvas?.SetActive(true);
        FarmerCamera?.SetActive(true);
    }
}
