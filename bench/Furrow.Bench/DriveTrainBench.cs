using BenchmarkDotNet.Attributes;
using Furrow.Engine.Core;
using Furrow.Engine.Hosting;
using Furrow.Engine.Input;
using Furrow.Engine.Physics;
using Furrow.Game;
using Furrow.Game.Vehicle;

namespace Furrow.Bench;

/// <summary>
/// One physics step of the proving ground with every vehicle's drive-train running (throttle held), against the
/// same scene, bodies, wheels and tyre sub-steps with the drive-trains switched off: the difference is the cost of
/// the model itself. Every measured call runs exactly one fixed step (all of them live work).
/// </summary>
[MemoryDiagnoser]
public class DriveTrainBench
{
    private Runtime _runtime = null!;

    [Params(true, false)]
    public bool DriveTrains { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _runtime = GameSetup.CreateRuntime(null, logToStandardOutput: false, deterministicAdverts: true, assetRoot: Path.Combine(AppContext.BaseDirectory, "assets"));
        _ = new GameHost(_runtime, new HeadlessBackend(Clock.FixedStep));
        if (!_runtime.Scenes.LoadNow("Proving"))
        {
            throw new InvalidOperationException("the proving ground did not load");
        }
        _runtime.RunFrame(Clock.FixedStep);
        // Every vehicle drives (the switcher would leave only one).
        _runtime.FindPath("Level")!.Get<LevelManager>()!.Enabled = false;
        var vehicles = new List<SceneObject>();
        _runtime.FindAllWithTag(LevelManager.VehicleTag, vehicles);
        foreach (SceneObject v in vehicles)
        {
            CarController car = v.Get<CarController>()!;
            car.Enabled = DriveTrains;
            var wheels = new List<WheelCollider>();
            v.GetAllInChildren(wheels);
            foreach (WheelCollider w in wheels)
            {
                w.ConfigureSubsteps(5f, 20, 20);
            }
        }
        _runtime.Input.SetKey(Key.Up, true);
        for (int i = 0; i < 100; i++)
        {
            _runtime.RunFrame(Clock.FixedStep);
        }
    }

    [Benchmark]
    public void Step() => _runtime.RunFrame(Clock.FixedStep);

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();
}
