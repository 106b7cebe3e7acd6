using Furrow.Engine.Core;
using Furrow.Engine.Hosting;
using Furrow.Engine.Physics;
using Furrow.Engine.UI;
using Furrow.Testing;
using Furrow.Game.Level;

namespace Furrow.Bench;

/// <summary>
/// A level of the game being played headless, as the benchmarks need it: the level scene loaded, the mission started
/// from its instruction panel, the tractor driven along the route by the test autopilot. Frames count as live while
/// the countdown runs and the tractor drives; the level is started again well before the autopilot could finish it
/// or the countdown run out, so a long measurement never times a frozen, won or lost level.
/// </summary>
public sealed class LiveLevel : IDisposable
{
    private readonly string _data;
    private GameHost? _host;
    private Autopilot _pilot = null!;
    private LevelController? _controller;
    private SceneObject? _win;
    private SceneObject? _lose;
    private int _sinceStart;

    /// <summary>Frames after the start at which the level is started again (20 s of play: every level runs longer).</summary>
    public int RestartAfter = 1200;

    /// <param name="prepare">Stores what the run needs before the level first loads (a setting, say).</param>
    public LiveLevel(int level, int restartAfter = 1200, Action<Runtime>? prepare = null)
    {
        Level = level;
        RestartAfter = restartAfter;
        _data = Directory.CreateTempSubdirectory("furrow-bench-").FullName;
        Runtime = GameComposition.CreateRuntime(_data, logToStandardOutput: false, deterministicAdverts: true);
        prepare?.Invoke(Runtime);
        Start();
    }

    public int Level { get; }

    public Runtime Runtime { get; }

    public PhysicsWorld World => PhysicsWorld.Of(Runtime)!;

    /// <summary>Frames run and how many of them were live.</summary>
    public long Frames { get; private set; }

    public long LiveFrames { get; private set; }

    /// <summary>How many times the level was started again.</summary>
    public int Restarts { get; private set; }

    /// <summary>True while the countdown runs and the tractor can drive (no panel up, time at its normal pace).</summary>
    public bool IsLive =>
        _controller is { } c && c.Object.Exists
        && c.InstructionPanel?.ActiveSelf != true
        && _win?.ActiveSelf != true && _lose?.ActiveSelf != true
        && Runtime.Time.Scale >= 1f
        && c.Get<RigidBody>() is { IsKinematic: false };

    private void Start()
    {
        Runtime.Settings.WriteInt("Level", Level);
        Runtime.Settings.WriteInt("CarNo", Level % 2);
        if (!Runtime.Scenes.LoadNow("Gameplay"))
        {
            throw new InvalidOperationException(string.Join("\n", Runtime.Log.Lines));
        }
        _host ??= new GameHost(Runtime, new HeadlessBackend());
        _host.Frame();
        Runtime.FindPath("Canvas/InstructionPanel/Go")?.Get<Button>()?.Press();
        _pilot = new Autopilot(Runtime);
        _controller = _pilot.Controller;
        _win = Runtime.FindPath("Canvas/WinPanel");
        _lose = Runtime.FindPath("Canvas/LosePanel");
        _sinceStart = 0;
    }

    /// <summary>
    /// Starts the level again unless it stays live for the coming frames (call between measured runs); a fresh start
    /// plays a second first so that its first starts and allocations are not measured.
    /// </summary>
    public void RestartIfDue(int framesAhead = 0)
    {
        if (_sinceStart + framesAhead < RestartAfter && IsLive)
        {
            return;
        }
        Start();
        Restarts++;
        for (int i = 0; i < 60; i++)
        {
            _pilot.Steer();
            _host!.Frame();
            _sinceStart++;
        }
    }

    /// <summary>Bytes the autopilot allocated while steering (it looks objects up by path): not the game's.</summary>
    public long PilotBytes { get; private set; }

    /// <summary>One frame of play: the autopilot steers, the host runs the frame.</summary>
    public void Frame()
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        _pilot.Steer();
        PilotBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        _host!.Frame();
        _sinceStart++;
        Frames++;
        if (IsLive)
        {
            LiveFrames++;
        }
    }

    /// <summary>Only the autopilot's steering, for a caller that steps the physics itself.</summary>
    public void Steer() => _pilot.Steer();

    public void ResetCounts()
    {
        Frames = 0;
        LiveFrames = 0;
        PilotBytes = 0;
        Restarts = 0;
    }

    public string Liveness => $"{LiveFrames} of {Frames} frames live, {Restarts} restarts, the autopilot's {PilotBytes / (double)Math.Max(1, Frames):F0} bytes a frame left out";

    public void Dispose()
    {
        Runtime.Dispose();
        Directory.Delete(_data, recursive: true);
    }
}
