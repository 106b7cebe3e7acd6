using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Input;
using Furrow.Engine.Rendering;
using Furrow.Engine.UI;
using Furrow.Game.Level;
using Furrow.Game.Progress;

namespace Furrow.Game.Ghost;

/// <summary>
/// The race against a ghost in the level scene. It records the run on the physics clock (the tractor, its wheels and
/// what it tows or carries at every fixed step from GO to the finish, the time at every point of the route), and
/// keeps a winning run that sets a new best as the ghost of the level and tractor. It plays the ghost of the best run
/// (or the autopilot's, while the player has none) as a see-through copy that drives in step with the level's own
/// clock: a model with no collider and no sound, posed by this component, fading when the player's tractor is near.
/// The HUD shows the time against the ghost at each point, the win panel the splits and the rematch. The ghost key
/// (G or the pad's left shoulder unless rebound) and the stored "Ghost" show or hide the ghost; the stored "Rival" chooses whom to race.
/// </summary>
public sealed partial class GhostRace : Component
{
    /// <summary>The tractors that may carry the level controller, by tractor number.</summary>
    public List<SceneObject?> Tractors = [];

    /// <summary>The ghost's copy of each tractor's model, by tractor number.</summary>
    public List<SceneObject?> Models = [];

    /// <summary>Per level: the body the tractor tows or carries (null where none).</summary>
    public List<SceneObject?> Companions = [];

    /// <summary>Per level: the ghost's copy of that body (null where none).</summary>
    public List<SceneObject?> CompanionModels = [];

    /// <summary>The see-through of the whole ghost.</summary>
    public Opacity? Fade;

    /// <summary>How see-through the ghost is far from the player, and at its nearest.</summary>
    public float FarOpacity = 0.5f;

    public float NearOpacity = 0.12f;

    /// <summary>From this distance (metres) the ghost fades, down to <see cref="NearOpacity"/> at <see cref="FadeNear"/>.</summary>
    public float FadeFar = 14f;

    public float FadeNear = 5f;

    public MissionReport? Report;

    /// <summary>The HUD's split: the box shown for <see cref="SplitShowSeconds"/> at each point, and its label.</summary>
    public SceneObject? SplitBox;

    public TextLabel? SplitText;

    public float SplitShowSeconds = 3f;

    /// <summary>The HUD's line naming the rival and its time.</summary>
    public TextLabel? RivalText;

    /// <summary>The win panel's list of splits, its rematch button and the mark for beating the autopilot.</summary>
    public TextLabel? WinSplits;

    public SceneObject? RaceButton;

    public SceneObject? BeatenMark;

    public static readonly Color Ahead = new(0.36f, 0.86f, 0.42f);

    public static readonly Color Behind = new(1f, 0.42f, 0.36f);

    // The level and tractor being played, once the level controller is set up.
    private LevelController? _controller;
    private SceneObject? _tractor;
    private int _level = -1;
    private int _tractorNo;
    private ulong _routeHash;
    private bool _ready;

    /// <summary>The run raced now (null: no ghost), and the shipped autopilot run of this level and tractor.</summary>
    public GhostRun? Raced { get; private set; }

    public GhostRun? AutopilotRun { get; private set; }

    /// <summary>The player's own ghost as it was when the level started (what the splits compare with on the win panel).</summary>
    public GhostRun? OwnRun { get; private set; }

    /// <summary>The hash of the route as loaded.</summary>
    public ulong RouteHashLoaded => _routeHash;

    /// <summary>Fixed steps of the level's clock since GO (the index of the ghost's step to show).</summary>
    public int Steps { get; private set; }

    /// <summary>Whether the ghost is drawn now.</summary>
    public bool Shown => _ghostModel is not null && _ghostModel.ActiveSelf && !Hidden;

    public bool Hidden => !SettingKeys.Ghost.IsOn(Runtime);

    /// <summary>The rival as stored.</summary>
    public Rival StoredRival => (Rival)SettingKeys.Rival.Read(Runtime);

    /// <summary>The ghost's model in play (the chosen tractor's copy), or null.</summary>
    public SceneObject? GhostModel => _ghostModel;

    protected override void OnStarted()
    {
        HideAll();
        SplitBox?.SetActive(false);
        RaceButton?.SetActive(false);
        BeatenMark?.SetActive(false);
        if (BeatenMark?.Get<ImageWidget>() is { } mark)
        {
            mark.Texture = MedalArt.ForAutopilotBeaten();
        }
        if (WinSplits is not null)
        {
            WinSplits.Text = "";
        }
        if (RivalText is not null)
        {
            RivalText.Text = "";
        }
    }

    private void HideAll()
    {
        for (int k = 0; k < Models.Count; k++)
        {
            Models[k]?.SetActive(false);
        }
        for (int k = 0; k < CompanionModels.Count; k++)
        {
            CompanionModels[k]?.SetActive(false);
        }
    }

    /// <summary>Finds the running level controller and reads the route once it is set up; true from then on.</summary>
    private bool SetUp()
    {
        if (_ready)
        {
            return _controller is not null && _controller.IsRunning;
        }
        for (int k = 0; k < Tractors.Count; k++)
        {
            SceneObject? t = Tractors[k];
            if (t is null || !t.ActiveInTree)
            {
                continue;
            }
            LevelController? towing = t.Get<GamePlay>();
            LevelController? cargo = t.Get<GamePlay1>();
            LevelController? c = towing is { IsRunning: true } ? towing : cargo is { IsRunning: true } ? cargo : null;
            if (c is not null)
            {
                _controller = c;
                _tractor = t;
                _tractorNo = k;
                break;
            }
        }
        if (_controller is null)
        {
            return false;
        }
        _ready = true;
        _level = _controller.LevelCheck;
        _routeHash = RouteHash.Of(_controller);
        PrepareRecording();
        ChooseRival();
        return true;
    }

    /// <summary>Loads the ghosts of this level and tractor and races the one the stored rival names.</summary>
    private void ChooseRival()
    {
        GhostStore store = GhostStore.Of(Runtime);
        OwnRun = store.LoadOwn(_level, _tractorNo, _routeHash);
        AutopilotRun = store.LoadShipped(_level, _tractorNo, _routeHash);
        RematchRequest rematch = RematchRequest.Of(Runtime);
        bool ownNext = rematch.OwnNext;
        rematch.OwnNext = false;
        Race(ownNext && OwnRun is not null ? OwnRun : StoredRival switch
        {
            Rival.None => null,
            Rival.Autopilot => AutopilotRun,
            _ => OwnRun ?? AutopilotRun,
        });
    }

    /// <summary>Races this run from the level's clock as it stands (null: no ghost).</summary>
    public void Race(GhostRun? run)
    {
        Raced = run;
        HideAll();
        _ghostModel = null;
        _ghostCompanion = null;
        if (run is not null && _tractorNo < Models.Count && Models[_tractorNo] is { } model)
        {
            _ghostModel = model;
            _ghostCompanion = run.HasCompanion && _level >= 0 && _level < CompanionModels.Count ? CompanionModels[_level] : null;
            PrepareWheels();
        }
        ApplyShown();
        if (RivalText is not null)
        {
            RivalText.Text = run is null ? "" : (run.ByAutopilot ? "GHOST: AUTOPILOT " : "GHOST: YOUR BEST ") + MedalRules.Clock(run.TotalSeconds);
        }
        PoseGhost();
    }

    /// <summary>Shows the ghost or hides it, and stores the choice (the G key).</summary>
    public void ToggleGhost()
    {
        SettingKeys.Ghost.Write(Runtime, Hidden ? 1 : 0);
        ApplyShown();
    }

    private void ApplyShown()
    {
        bool show = _ghostModel is not null && !Hidden;
        _ghostModel?.SetActive(show);
        _ghostCompanion?.SetActive(show);
    }

    protected override void OnStep()
    {
        if (!SetUp())
        {
            return;
        }
        StepRecording();
    }

    protected override void OnFrame()
    {
        if (!SetUp())
        {
            return;
        }
        InputState input = Runtime.Input;
        if (!Runtime.Interface.Blocked && input.WasPressed(SettingKeys.GhostToggle.Action))
        {
            ToggleGhost();
        }
        FrameSplits();
    }

    protected override void OnAfterFrame()
    {
        if (_ready)
        {
            PoseGhost();
        }
    }

    private static Vector3 Local(in Matrix4x4 inverse, Vector3 world) => Vector3.Transform(world, inverse);
}
