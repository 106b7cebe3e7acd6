/*
 * Runs a towing level from set-up through its trigger volumes to the win. Start-up resets the
 * shared flags, reads the level and dresses the scene by its parity, then places the tractor and
 * picks the camera. After that, progress comes from the tags of the volumes the tractor touches:
 * checkpoints advance the route, a parking volume needs a stay before it locks the tractor and
 * plays the hitching sequence, and the end point asks LevelOutcome for the win before it unlocks
 * anything. Volumes are destroyed as they are used up, and FarmerPhase takes the disappearance of
 * its parking volume as its cue.
 */
#pragma warning disable IDE1006 // scene data names these fields and operations
using Furrow.Engine.Core;
using Furrow.Engine.UI;
using Furrow.Game.Progress;

namespace Furrow.Game.Level;

/// <summary>
/// The towing controller: drive-to-location levels (even indexes) and pull-a-car levels (odd indexes), with the
/// second checkpoint kind, the parking volume and the end point.
/// </summary>
public sealed class GamePlay : LevelController
{
    /// <summary>Set while the towing countdown must stop; shared by the whole process.</summary>
    public static bool StopCo;

    public SceneObject? GameOverPanel;
    public List<SceneObject?> JoinCars = [];
    public SceneObject? join1;
    public SceneObject? join2;
    public SceneObject? CameraView;
    public List<Placement?> TruckSetPos = [];
    /// <summary>
    /// Seconds spent in the parking volume, summed over the stay callbacks; OnTriggerStay only adds
    /// to it, so stays of 1.2 and 0.9 seconds together pass the 2-second mark.
    /// </summary>
    public float time;
    public SceneObject? ster;
    public SceneObject? tillt;

    protected override bool StopFlag
    {
        get => StopCo;
        set => StopCo = value;
    }

    protected override SceneObject? LossPanel => GameOverPanel;

    protected override void OnStarted()
    {
        Runtime.Time.Scale = 1f;
        Runtime.Audio.ListenerVolume = StoredChoice.Sound(Runtime);
        // The flag is static and outlives the scene, so a value left by an earlier level must be
        // cleared here.
        StopCo = false;
        ArrowOn = true;
        ReadLevel();
        InstructionPanel?.SetActive(true);
        SetLevel();
        PlaceAndLoad();
        StartOnChosenCamera();
    }

    public override void SetLevel()
    {
        switch (LevelCheck)
        {
            case 0 or 2 or 4 or 6 or 8 or 10 or 12:
                if (InsText is not null)
                {
                    InsText.Text = "GO TO LOCATION\nFOLLOW CHECKPOINT ";
                }
                break;
            case 1 or 3 or 5 or 7 or 9 or 11 or 13:
                join1?.SetActive(false);
                join2?.SetActive(true);
                // Odd levels map onto consecutive cars: level 1 takes entry 0, level 7 takes entry
                // 3. Carried repeats this formula, so change both together.
                At(JoinCars, (LevelCheck - 1) / 2)?.SetActive(true);
                if (InsText is not null)
                {
                    InsText.Text = "PULL THE CAR\nFOLLOW CHECKPOINT \nGO TO FINAL POINT ";
                }
                break;
        }
    }

    protected override void Carried(List<SceneObject> into)
    {
        // Only an active car is reported, and even levels add nothing.
        if (LevelCheck % 2 == 1 && At(JoinCars, (LevelCheck - 1) / 2) is { } car && car.ActiveInTree)
        {
            into.Add(car);
        }
    }

    public void Steer()
    {
        ster?.SetActive(false);
        tillt?.SetActive(true);
    }

    public void Tilt()
    {
        ster?.SetActive(true);
        tillt?.SetActive(false);
    }

    protected override void OnWinShown() => CameraView?.SetActive(true);

    protected override void OnTriggerEnter(SceneObject other)
    {
        if (!other.Exists)
        {
            return;
        }
        switch (other.Tag)
        {
            case "CheckPoints":
                PickCheckpoint(other);
                break;
            case "CheckPoint2":
                // Unlike the plain checkpoints, this kind also switches the guidance arrow off.
                ArrowOn = false;
                CountPoint();
                Runtime.Destroy(other);
                Arrow?.SetActive(false);
                AdvanceRoute();
                break;
            case "EndPoint":
                if (!LevelOutcome.Win(Runtime))
                {
                    // Lost already (the countdown ran out as the tractor rolled in): no unlock, no win.
                    break;
                }
                CountPoint();
                Runtime.Destroy(other);
                int level = SettingKeys.Level.Read(Runtime);
                // Unlocks only when the stored progress is exactly one past this level: for level
                // 4, 5 becomes 6, while replaying it with 9 stored changes nothing.
                if (SettingKeys.MissionCheck.Read(Runtime) == level + 1)
                {
                    SettingKeys.MissionCheck.Write(Runtime, level + 2);
                }
                StartRoutine(nameof(Complete));
                break;
            default:
                WaterCheck(other);
                break;
        }
    }

    protected override void OnTriggerStay(SceneObject other)
    {
        if (other.Tag != "Bus_Park" || !other.Exists)
        {
            return;
        }
        time += Runtime.Time.Delta;
        if (!(time > 2f))
        {
            return;
        }
        // With no entry for this level the tractor is frozen where it stands.
        Placement? parked = At(TruckSetPos, StoredChoice.Level(Runtime, Level.Count));
        if (parked is not null)
        {
            MoveTractor(parked);
        }
        Freeze();
        CountPoint();
        // Removing the volume ends the stay callbacks, so the point and the sequence below happen
        // once.
        Runtime.Destroy(other);
        Arrow?.SetActive(false);
        AdvanceRoute();
        StartRoutine(nameof(PlayerWait));
    }

    /// <summary>
    /// The waits add up to 4.5 seconds (2 + 1.5 + 1), which FarmerPhase.Delay matches by default;
    /// keep the two in step.
    /// </summary>
    private IEnumerator<Wait> PlayerWait()
    {
        yield return Wait.Seconds(2f);
        join1?.SetActive(true);
        CameraView?.SetActive(true);
        Animate(join1);
        yield return Wait.Seconds(1.5f);
        if (join1 is not null && join1.Children.Count > 0)
        {
            Animate(join1.Children[0]);
        }
        yield return Wait.Seconds(1f);
    }

    private static void Animate(SceneObject? o)
    {
        AnimationPlayer? player = o?.Get<AnimationPlayer>();
        if (player is not null)
        {
            player.Enabled = true;
        }
    }
}
