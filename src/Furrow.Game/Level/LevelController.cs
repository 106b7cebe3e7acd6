/*
 * Carries a level on one tractor from set-up to its result. ReadLevel picks the level index, and
 * PlaceAndLoad then uses it to place the tractor, switch the level's object on, take its time
 * limit and read the checkpoint route. InstExit starts the TimerCo countdown, while PickCheckpoint
 * or AdvanceRoute moves the route forward and OnFrame keeps the arrow on the target. A spent
 * countdown or water starts Failed, and OnLevelComplete starts Complete; both ask LevelOutcome
 * first, so the earlier result stands. StopFlag ties them together: either sequence sets it, and
 * OnFrame then ends the countdown.
 */
#pragma warning disable IDE1006 // the level controllers keep the field names their scene data uses
using Furrow.Engine.Audio;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Engine.UI;
using Furrow.Game.Ads;
using Furrow.Game.Progress;
using Furrow.Game.Hud;

namespace Furrow.Game.Level;

/// <summary>
/// What the towing and the cargo controller share: the level's fields, the checkpoint route and its arrow, the
/// countdown, the water failure and the win and loss sequences. Each subclass owns its own process-wide stop flag.
/// </summary>
public abstract partial class LevelController : Component
{
    public List<SceneObject?> Level = [];
    public List<Placement?> PlayerStartingPoint = [];
    public List<int> SetLevelTime = [];
    /// <summary>
    /// One index for Level, PlayerStartingPoint and SetLevelTime, so the three lists must stay in
    /// the same order.
    /// </summary>
    public int LevelCheck;
    /// <summary>
    /// Seconds left. MissionReport also reads it after a loss: zero or less means time ran out,
    /// unless fail is already false.
    /// </summary>
    public int LevelTime;
    public SceneObject? InstructionPanel;
    public TextLabel? InsText;
    public TextLabel? TimerText;
    public TextLabel? CheckText;
    public SceneObject? LevelCompletePanel;
    public SceneObject? NextBtn;
    public SceneObject? Arrow;
    public bool ArrowOn = true;
    public SceneObject? DriveCamera;
    public SceneObject? Camera1;
    public SceneObject? Camera2;
    public int cam;
    /// <summary>
    /// True until the tractor touches water. WaterCheck clears it, which also turns recovery off
    /// and makes MissionReport name water as the reason.
    /// </summary>
    public bool fail = true;

    // Route state.
    public Placement? CPs;
    public List<SceneObject?> CheckPoint = [];
    public int TotalCheckPoints;
    public int count;
    public int counter;
    /// <summary>
    /// Index in CheckPoint of the point to reach next, which is also the number already passed;
    /// Recover works out the last passed point from it.
    /// </summary>
    public int i;
    public Placement? target;
    public SoundClip? CpSound;
    public SoundSource? Source;

    /// <summary>This class's process-wide countdown stop flag.</summary>
    protected abstract bool StopFlag { get; set; }

    /// <summary>The loss panel (named differently on each controller).</summary>
    protected abstract SceneObject? LossPanel { get; }

    public abstract void SetLevel();

    // Set-up steps shared by both controllers, in the order the subclass calls them.

    protected void ReadLevel()
    {
        LevelCheck = StoredChoice.Level(Runtime, Level.Count);
        if (LevelCheck >= 0)
        {
            // Switches off the objects up to and including the chosen one, so for level 2 that is
            // 0, 1 and 2; PlaceAndLoad switches 2 on again. Later entries are left as the scene
            // has them.
            for (int k = 0; k <= LevelCheck && k < Level.Count; k++)
            {
                Level[k]?.SetActive(false);
            }
        }
    }

    protected void PlaceAndLoad()
    {
        Placement? start = At(PlayerStartingPoint, LevelCheck);
        if (start is not null)
        {
            MoveTractor(start);
        }
        At(Level, LevelCheck)?.SetActive(true);
        // Without an entry for this level, LevelTime keeps the value it already had.
        if (LevelCheck >= 0 && LevelCheck < SetLevelTime.Count)
        {
            LevelTime = SetLevelTime[LevelCheck];
        }
        target = Runtime.Find("P1")?.Placement;
        GetAllCheckpoints();
        WriteCounter();
    }

    /// <summary>Puts the tractor on a placement: position first, then rotation; it arrives standing still.</summary>
    protected void MoveTractor(Placement where)
    {
        Placement.Position = where.Position;
        Placement.Rotation = where.Rotation;
        RigidBody? body = Get<RigidBody>();
        if (body is not null && !body.IsKinematic)
        {
            body.Velocity = default;
            body.AngularVelocity = default;
        }
    }

    /// <summary>
    /// Gives null for an index outside the list, so callers can pass a LevelCheck of -1 or a short
    /// list without a check of their own.
    /// </summary>
    protected static T? At<T>(List<T?> list, int index) where T : class =>
        index >= 0 && index < list.Count ? list[index] : null;

    // Route.

    public void GetAllCheckpoints()
    {
        SceneObject? holder = Runtime.Find("CheckPoints");
        if (holder is null)
        {
            return;
        }
        CPs = holder.Placement;
        TotalCheckPoints = holder.Children.Count;
        count = TotalCheckPoints;
        Runtime.Log.Write("chechpointCount " + TotalCheckPoints);
        CheckPoint = new List<SceneObject?>(TotalCheckPoints);
        for (int k = 0; k < TotalCheckPoints; k++)
        {
            CheckPoint.Add(holder.Children[k]);
        }
        // Has to follow the loop, because it copies the positions out of CheckPoint.
        KeepRoutePoints();
    }

    // The counter's texts for this route ("0 / n" to "n / n"), made when the route is read, so that a point counted
    // in play builds no string.
    private string[] _counterTexts = [];

    protected void WriteCounter()
    {
        if (CheckText is null)
        {
            return;
        }
        // One text more than there are points, since zero counts too: a route of 4 needs "0 / 4"
        // to "4 / 4". The texts are rebuilt only when the route's length changes.
        if (count >= 0 && _counterTexts.Length != count + 1)
        {
            _counterTexts = new string[count + 1];
            for (int k = 0; k <= count; k++)
            {
                _counterTexts[k] = k + " / " + count;
            }
        }
        CheckText.Text = counter >= 0 && counter <= count ? _counterTexts[counter] : counter + " / " + count;
    }

    protected void CountPoint()
    {
        counter++;
        WriteCounter();
    }

    /// <summary>
    /// Only moves the index and shows the next point; unlike PickCheckpoint it counts nothing,
    /// destroys nothing and leaves the arrow's target alone.
    /// </summary>
    protected void AdvanceRoute()
    {
        i++;
        if (i >= TotalCheckPoints)
        {
            Runtime.Log.Write("AllCollected");
        }
        else
        {
            At(CheckPoint, i)?.SetActive(true);
        }
    }

    protected void PickCheckpoint(SceneObject entered)
    {
        if (i >= CheckPoint.Count)
        {
            return;
        }
        Source?.PlayOnce(CpSound);
        Runtime.Destroy(entered);
        CountPoint();
        // Uses i before it moves on, so the route's current point goes even when the entered
        // object is a different one.
        Runtime.Destroy(CheckPoint[i]);
        i++;
        if (i >= TotalCheckPoints)
        {
            Runtime.Log.Write("AllCollected");
            return;
        }
        SceneObject? next = CheckPoint[i];
        if (next is not null)
        {
            target = next.Placement;
            next.SetActive(true);
        }
    }

    protected override void OnFrame()
    {
        // After the last checkpoint, target still names the point just destroyed, so Exists has to
        // be tested before aiming.
        if (ArrowOn && Arrow is not null && target is not null && target.Object.Exists)
        {
            Arrow.Placement.LookAt(target.Position);
        }
        if (StopFlag)
        {
            StopRoutines(nameof(TimerCo));
        }
    }

    // Countdown and outcomes.

    public void InstExit()
    {
        InstructionPanel?.SetActive(false);
        StartRoutine(nameof(TimerCo));
    }

    /// <summary>
    /// Found by name: OnFrame, Recover's check and MissionReport's run clock look for it, the last
    /// by a literal "TimerCo", so a rename must reach there too.
    /// </summary>
    protected IEnumerator<Wait> TimerCo()
    {
        while (true)
        {
            if (LevelTime <= 0)
            {
                OnGameOver();
                yield break;
            }
            yield return Wait.Seconds(1f);
            if (TimerText is not null)
            {
                // Shown before the decrement: from 3 the label reads 3, 2, 1 after one, two and
                // three seconds, and the loss follows right after the 1.
                TimerText.Text = NumberText.Of(LevelTime);
            }
            LevelTime--;
        }
    }

    public void OnGameOver() => StartRoutine(nameof(Failed));

    public void OnLevelComplete()
    {
        StopRoutines(nameof(TimerCo));
        StartRoutine(nameof(Complete));
    }

    protected void WaterCheck(SceneObject other)
    {
        if (other.Tag == "Water" && fail)
        {
            fail = false;
            StartRoutine(nameof(Failed));
        }
    }

    protected override void OnTouchBegin(SceneObject other) => WaterCheck(other);

    protected void Freeze() => Get<RigidBody>()?.Freeze();

    protected IEnumerator<Wait> Failed()
    {
        // Refused only once the level is won; a second loss passes and runs the sequence again.
        if (!LevelOutcome.Lose(Runtime))
        {
            yield break;
        }
        Runtime.Audio.ListenerVolume = 0f;
        StopFlag = true;
        yield return Wait.Seconds(0.5f);
        Freeze();
        yield return Wait.Seconds(2f);
        LossPanel?.SetActive(true);
        AdsScript.instance?.ShowInterstitial();
        yield return Wait.Seconds(1f);
        Runtime.Audio.ListenerVolume = 0f;
        // Left until after the last wait. At this scale LevelKeys no longer pauses or cycles
        // cameras, and CanRecover is false.
        Runtime.Time.Scale = 0.0001f;
    }

    /// <summary>What the win sequence shows besides freezing and hiding the arrow.</summary>
    protected virtual void OnWinShown()
    {
    }

    protected IEnumerator<Wait> Complete()
    {
        if (!LevelOutcome.Win(Runtime))
        {
            yield break;
        }
        Runtime.Audio.ListenerVolume = 0f;
        Freeze();
        Arrow?.SetActive(false);
        OnWinShown();
        StopFlag = true;
        StopRoutines(nameof(TimerCo));
        yield return Wait.Seconds(1.5f);
        // The last level of the list has no next one.
        if (SettingKeys.Level.Read(Runtime) >= SetLevelTime.Count - 1)
        {
            NextBtn?.SetActive(false);
        }
        // Only a win on the newest open level opens another: with both at 4, MissionCheck becomes
        // 5 and the panel waits 3 more seconds. Replaying level 2 then changes nothing and skips
        // that wait.
        if (SettingKeys.MissionCheck.Read(Runtime) == SettingKeys.Level.Read(Runtime))
        {
            int next = SettingKeys.Level.Read(Runtime) + 1;
            SettingKeys.MissionCheck.Write(Runtime, next);
            Runtime.Log.Write(SettingKeys.MissionCheck.Read(Runtime) + " is the next mission ");
            yield return Wait.Seconds(3f);
        }
        LevelCompletePanel?.SetActive(true);
        AdsScript.instance?.ShowInterstitial();
        yield return Wait.Seconds(1f);
        Runtime.Time.Scale = 0.0001f;
    }

    /// <summary>Goes round the camera cycle to the player's first camera (the chase camera as it comes).</summary>
    protected void StartOnChosenCamera()
    {
        int chosen = SettingKeys.DefaultCamera.Read(Runtime);
        while (cam != chosen)
        {
            int was = cam;
            // Steps through the real cycle so that each camera object is switched along the way;
            // from 0 to a choice of 2 takes two calls.
            CameraChange();
            if (cam == was)
            {
                return;
            }
        }
    }

    public void CameraChange()
    {
        int was = cam;
        // Raised before the switch, which works on the old value: 0 leads to Camera1, 1 to
        // Camera2, and 2 returns to DriveCamera with cam set back to 0.
        cam++;
        switch (was)
        {
            case 0:
                DriveCamera?.SetActive(false);
                Camera1?.SetActive(true);
                break;
            case 1:
                Camera1?.SetActive(false);
                Camera2?.SetActive(true);
                break;
            case 2:
                DriveCamera?.SetActive(true);
                Camera2?.SetActive(false);
                cam = 0;
                break;
        }
    }
}
