using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Engine.Vehicles;
using Furrow.Game.Level;

namespace Furrow.Game.Ghost;

// Recording: every fixed step from GO until the level's clock stops, into buffers made when the level is set up.
public sealed partial class GhostRace
{
    private GhostPose[] _poses = [];
    private GhostWheel[] _wheels = [];
    private GhostPose[] _companionPoses = [];
    private readonly List<WheelCollider> _recordedWheels = [];
    private SceneObject? _companion;
    private int _recorded;
    private bool _started, _ended, _overflow;
    private float[] _splits = [];
    private int _splitCount;
    private int _lastCounter;

    /// <summary>Whether the level's clock has run and stopped (the run is over).</summary>
    public bool RunEnded => _ended;

    /// <summary>Steps recorded so far.</summary>
    public int Recorded => _recorded;

    /// <summary>The run as recorded so far (a copy), for the store and the tests.</summary>
    public GhostRun RecordedRun(float totalSeconds) => new()
    {
        GameVersion = GhostStore.GameVersion,
        Level = _level,
        Tractor = _tractorNo,
        RouteHash = _routeHash,
        TotalSeconds = totalSeconds,
        Splits = _splits[.._splitCount],
        WheelCount = _recordedWheels.Count,
        HasCompanion = _companion is not null,
        Poses = _poses[.._recorded],
        Wheels = _wheels[..(_recorded * _recordedWheels.Count)],
        CompanionPoses = _companion is null ? [] : _companionPoses[.._recorded],
    };

    private void PrepareRecording()
    {
        LevelController c = _controller!;
        // Room for the countdown and a minute more: a run never grows its buffers in play.
        int countdown = c.LevelCheck >= 0 && c.LevelCheck < c.SetLevelTime.Count ? c.SetLevelTime[c.LevelCheck] : 60;
        int room = (Math.Max(countdown, 0) + 60) * 50 + 2;
        _recordedWheels.Clear();
        if (_tractor?.Get<WheelVisuals>() is { } visuals)
        {
            for (int k = 0; k < visuals.Colliders.Count; k++)
            {
                if (visuals.Colliders[k] is { } w)
                {
                    _recordedWheels.Add(w);
                }
            }
        }
        _companion = _level >= 0 && _level < Companions.Count && Companions[_level] is { } o && o.ActiveInTree ? o : null;
        _poses = new GhostPose[room];
        _wheels = new GhostWheel[room * _recordedWheels.Count];
        _companionPoses = _companion is null ? [] : new GhostPose[room];
        _splits = new float[Math.Max(c.count, 0) + 8];
        _splitCount = 0;
        _lastCounter = c.counter;
    }

    private bool ClockRuns => _controller is not null && Runtime.Routines.CountRunning(_controller, "TimerCo") > 0;

    private void StepRecording()
    {
        TakeSplits();
        if (_ended)
        {
            return;
        }
        if (ClockRuns)
        {
            _started = true;
            RecordStep();
            Steps++;
        }
        else if (_started)
        {
            // The clock stopped (a win or a loss): the last placement closes the run.
            RecordStep();
            _ended = true;
        }
    }

    private void RecordStep()
    {
        if (_recorded >= _poses.Length)
        {
            _overflow = true;
            return;
        }
        Placement p = _tractor!.Placement;
        _poses[_recorded] = new GhostPose(p.Position, p.Rotation);
        int n = _recordedWheels.Count;
        for (int k = 0; k < n; k++)
        {
            WheelCollider w = _recordedWheels[k];
            _wheels[_recorded * n + k] = new GhostWheel(w.SteerAngle, w.SpinAngle, w.SuspensionLength);
        }
        if (_companion is not null)
        {
            Placement q = _companion.Placement;
            _companionPoses[_recorded] = new GhostPose(q.Position, q.Rotation);
        }
        _recorded++;
    }

    /// <summary>A point of the route counted since the last look: its time on the level's clock is a split.</summary>
    private void TakeSplits()
    {
        LevelController c = _controller!;
        while (_lastCounter < c.counter)
        {
            _lastCounter++;
            if (_splitCount < _splits.Length)
            {
                float at = Report?.Elapsed ?? Steps * Clock.FixedStep;
                _splits[_splitCount++] = at;
                ShowSplit(_splitCount - 1, at);
            }
        }
    }

    /// <summary>Keeps the run as the ghost of the level and tractor when its win set a new best.</summary>
    private void KeepIfBest(float total, bool newBest)
    {
        if (!newBest || !_started || _overflow || _recorded == 0)
        {
            return;
        }
        if (_splitCount > 0)
        {
            // The finish is the last split, on the clock the best time was taken on.
            _splits[_splitCount - 1] = total;
        }
        GhostRun run = RecordedRun(total);
        if (GhostStore.Of(Runtime).Save(run))
        {
            Saved = run;
            Runtime.Log.Write("ghost of level " + _level + " with tractor " + _tractorNo + " saved (" + Progress.MedalRules.Clock(total) + ", " + _recorded + " steps)");
        }
    }

    /// <summary>The run this level kept as its new ghost, or null.</summary>
    public GhostRun? Saved { get; private set; }
}
