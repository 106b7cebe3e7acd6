// Why it exists: the on-foot part of the farmer's level starts when parking ends, which no level controller does by itself.
using Furrow.Engine.Core;

namespace Furrow.Game.Level;

/// <summary>
/// Starts a level's third-person phase: once the tractor has parked (its parking volume is gone) and the parking
/// sequence has played, the farmer, the on-foot controls and the farmer's camera come in and the driving controls go
/// (the countdown, which keeps running, stays on screen). After a pause in that phase the pause panel's resume calls
/// <see cref="Resumed"/>, which brings the on-foot controls back (the pause hid them).
/// </summary>
public sealed class FarmerPhase : Component
{
    public SceneObject? Parking;
    public SceneObject? Farmer;
    public SceneObject? ThirdCanvas;
    public SceneObject? FarmerCamera;
    /// <summary>What goes when the farmer takes over: the tractor's buttons, not the countdown or the points.</summary>
    public List<SceneObject?> DrivingControls = [];

    /// <summary>Seconds after parking (the parking sequence lasts 4.5).</summary>
    public float Delay = 4.5f;

    private bool _begun;
    private bool _onFoot;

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
        for (int i = 0; i < DrivingControls.Count; i++)
        {
            DrivingControls[i]?.SetActive(false);
        }
        Farmer?.SetActive(true);
        ThirdCanvas?.SetActive(true);
        FarmerCamera?.SetActive(true);
        _onFoot = true;
    }

    /// <summary>Bound to the pause panel's resume: in the on-foot phase the on-foot controls come back.</summary>
    public void Resumed()
    {
        if (_onFoot)
        {
            ThirdCanvas?.SetActive(true);
        }
    }
}
