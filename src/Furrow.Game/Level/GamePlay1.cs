#pragma warning disable IDE1006 // scene data names these fields and operations
using Furrow.Game.Progress;
using Furrow.Engine.Core;
using Furrow.Engine.UI;

namespace Furrow.Game.Level;

/// <summary>
/// The cargo controller: pick-up levels (even indexes) and delivery levels (odd indexes, the tractor starts loaded).
/// The running one is reachable through <see cref="ins"/>, which is how a dropped cargo reports itself.
/// </summary>
public sealed class GamePlay1 : LevelController
{
    /// <summary>Set while the cargo countdown must stop; shared by the whole process.</summary>
    public static bool StopCo;

    /// <summary>The cargo controller of the running level (the newest one created).</summary>
    public static GamePlay1? ins;

    public SceneObject? LevelFailPanel;
    public List<SceneObject?> Cargo = [];
    public List<SceneObject?> CargoLevel = [];
    public int CargoNum;
    public SceneObject? ParkCamera;
    public Slider? SliderGame;
    public bool x = true;

    protected override bool StopFlag
    {
        get => StopCo;
        set => StopCo = value;
    }

    protected override SceneObject? LossPanel => LevelFailPanel;

    protected override void OnCreated() => ins = this;

    protected override void OnStarted()
    {
        Runtime.Time.Scale = 1f;
        // As the towing set-up does: a level restarted from the pause or loss panel (which set the listener to 0)
        // must not play silent while the stored sound is on.
        Runtime.Audio.ListenerVolume = SettingKeys.Sound.Read(Runtime);
        StopCo = false;
        ArrowOn = true;
        ReadLevel();
        PlaceAndLoad();
        SetLevel();
        StartOnChosenCamera();
    }

    public override void SetLevel()
    {
        switch (LevelCheck)
        {
            case 0 or 2 or 4 or 6 or 8 or 10 or 12 or 14 or 16 or 18:
                CargoNum = LevelCheck;
                if (InsText is not null)
                {
                    InsText.Text = "FOLLOW CHECKPOINT\nGO TO FINAL POINT\nAND PICK THE CARGO";
                }
                break;
            case 1 or 3 or 5 or 7 or 9 or 11 or 13 or 17 or 19:
                At(Cargo, LevelCheck)?.SetActive(true);
                if (InsText is not null)
                {
                    InsText.Text = "FOLLOW CHECKPOINT\nGO TO FINAL POINT\nDONOT DROP THE CARGO";
                }
                break;
            case 15:
                At(Cargo, 15)?.SetActive(true);
                break;
        }
    }

    public void OnGameComplete() => OnLevelComplete();

    protected override void OnTriggerEnter(SceneObject other)
    {
        if (!other.Exists)
        {
            return;
        }
        if (other.Tag == "CheckPoints")
        {
            PickCheckpoint(other);
        }
        WaterCheck(other);
    }

    protected override void OnTriggerStay(SceneObject other)
    {
        if (!other.Exists)
        {
            return;
        }
        if (other.Tag == "Bus_Park")
        {
            if (!LevelOutcome.Win(Runtime))
            {
                return;
            }
            StartRoutine(nameof(Fadded));
            Runtime.Destroy(other);
        }
        else if (other.Tag == "comleting" && SliderGame is not null)
        {
            SliderGame.Value += 5f * Runtime.Time.Delta;
            if (SliderGame.Value == 10f && x && LevelOutcome.Win(Runtime))
            {
                x = false;
                Arrow?.SetActive(false);
                ArrowOn = false;
                CountPoint();
                StartRoutine(nameof(Complete));
                Runtime.Destroy(other);
            }
        }
    }

    // A load riding on the bed (the delivery levels): the bodies tagged "droping" under this level's root.
    protected override void Carried(List<SceneObject> into)
    {
        if (At(Level, LevelCheck) is { } root)
        {
            AddLoads(root, into);
        }
    }

    private static void AddLoads(SceneObject o, List<SceneObject> into)
    {
        if (!o.ActiveInTree)
        {
            return;
        }
        if (o.Tag == "droping" && o.Get<Furrow.Engine.Physics.RigidBody>() is not null)
        {
            into.Add(o);
        }
        for (int k = 0; k < o.Children.Count; k++)
        {
            AddLoads(o.Children[k], into);
        }
    }

    private IEnumerator<Wait> Fadded()
    {
        StopRoutines(nameof(TimerCo));
        int level = SettingKeys.Level.Read(Runtime);
        if (SettingKeys.MissionCheck.Read(Runtime) == level)
        {
            SettingKeys.MissionCheck.Write(Runtime, level + 1);
        }
        yield return Wait.Seconds(2f);
        At(Cargo, CargoNum)?.SetActive(true);
        At(CargoLevel, CargoNum)?.SetActive(false);
        ParkCamera?.SetActive(true);
        Camera1?.SetActive(false);
        Camera2?.SetActive(false);
        DriveCamera?.SetActive(false);
        Freeze();
        yield return Wait.Seconds(1f);
        OnGameComplete();
    }
}
