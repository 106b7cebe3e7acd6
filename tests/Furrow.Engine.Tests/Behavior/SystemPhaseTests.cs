/*
 * Checks how the runtime works out which points of the frame a system takes part in, and that it
 * calls each system only there and in order. Small systems append "name:point" to a log list
 * shared within one test, so a single list comparison covers both which calls were made and their
 * sequence. One test asks PhasesOf about types alone, another runs a frame and a scene load
 * against the log, and the last compares the phase lists of the engine's own systems.
 */
using Furrow.Engine.Core;
using Furrow.Engine.Input;
using Furrow.Engine.Physics;
using Furrow.Engine.UI;
using Furrow.Engine.Vehicles;
using Furrow.Testing;

namespace Furrow.Engine.Tests.Behavior;

public class SystemPhaseTests
{
    // Systems that each do something at a few points of the frame and leave the rest to the empty defaults.
    private sealed class Begins(string name, int order, List<string> log) : IRuntimeSystem
    {
        public int Order => order;

        public void BeginFrame(Clock time) => log.Add($"{name}:begin");
    }

    private sealed class Steps(string name, int order, List<string> log) : IRuntimeSystem
    {
        public int Order => order;

        public void FixedStep(float seconds) => log.Add($"{name}:step");
    }

    /// <summary>
    /// Implements its members explicitly, so they are reachable only through the interface; a
    /// lookup by public method name on the class would miss them.
    /// </summary>
    private sealed class BeginsAndEnds(string name, int order, List<string> log) : IRuntimeSystem
    {
        int IRuntimeSystem.Order => order;

        void IRuntimeSystem.BeginFrame(Clock time) => log.Add($"{name}:begin");

        void IRuntimeSystem.EndFrame() => log.Add($"{name}:end");

        void IRuntimeSystem.SceneChanged() => log.Add($"{name}:changed");
    }

    /// <summary>
    /// Order is a sorting place and not a point of the frame, so implementing it alone must give
    /// SystemPhase.None.
    /// </summary>
    private sealed class Idle : IRuntimeSystem
    {
        public int Order => SystemOrder.Adverts;
    }

    // A system that inherits its one method from a base class still takes part.
    private class StepsInBase : IRuntimeSystem
    {
        public virtual void FixedStep(float seconds)
        {
        }
    }

    /// <summary>
    /// Declares nothing itself: a lookup limited to methods declared on the concrete type would
    /// find no FixedStep here.
    /// </summary>
    private sealed class StepsInherited : StepsInBase
    {
    }

    [Fact]
    public void A_system_takes_part_only_at_the_points_it_implements()
    {
        Assert.Equal(SystemPhase.BeginFrame, Runtime.PhasesOf(typeof(Begins)));
        Assert.Equal(SystemPhase.FixedStep, Runtime.PhasesOf(typeof(Steps)));
        // Phases combine as flags, and the exact comparison fails on an extra phase as well as on
        // a missing one.
        Assert.Equal(SystemPhase.BeginFrame | SystemPhase.EndFrame | SystemPhase.SceneChanged, Runtime.PhasesOf(typeof(BeginsAndEnds)));
        Assert.Equal(SystemPhase.None, Runtime.PhasesOf(typeof(Idle)));
        Assert.Equal(SystemPhase.FixedStep, Runtime.PhasesOf(typeof(StepsInherited)));
    }

    [Fact]
    public void The_frame_calls_each_system_only_where_it_has_work_and_keeps_the_systems_order()
    {
        using var t = TestHost.Engine();
        var log = new List<string>();
        // Added out of order: the frame runs them by their places in SystemOrder.
        var physics = new Steps("physics", SystemOrder.Physics, log);
        var vehicles = new BeginsAndEnds("vehicles", SystemOrder.Vehicles, log);
        var first = new Begins("first", SystemOrder.Input, log);
        var keys = new Steps("keys", SystemOrder.VehicleKeys, log);
        var idle = new Idle();
        t.Runtime.AddSystem(physics);
        t.Runtime.AddSystem(idle);
        t.Runtime.AddSystem(vehicles);
        t.Runtime.AddSystem(keys);
        t.Runtime.AddSystem(first);

        // A frame of exactly one fixed step.
        t.FrameSeconds = 0.02f;
        t.Frames(1);
        // Each point finishes for all its systems before the next begins: vehicles sorts ahead of
        // physics, yet its end is logged after the physics step.
        Assert.Equal(["first:begin", "vehicles:begin", "keys:step", "physics:step", "vehicles:end"], log);

        // Every system is still in the runtime's list, in order; only the points of the frame leave some out.
        IReadOnlyList<IRuntimeSystem> all = t.Runtime.Systems;
        Assert.Contains(idle, all);
        Assert.True(IndexOf(all, first) < IndexOf(all, vehicles) && IndexOf(all, vehicles) < IndexOf(all, keys)
            && IndexOf(all, keys) < IndexOf(all, idle) && IndexOf(all, idle) < IndexOf(all, physics));
        // Looping over the enum's values brings a phase added later under the same two checks.
        foreach (SystemPhase phase in Enum.GetValues<SystemPhase>().Where(p => p != SystemPhase.None))
        {
            Assert.DoesNotContain(idle, t.Runtime.SystemsAt(phase));
            // Turns each phase list into indexes in the full list; if sorting them changes
            // nothing, the phase kept the full list's order.
            List<int> places = t.Runtime.SystemsAt(phase).Select(s => IndexOf(all, s)).ToList();
            Assert.Equal(places.Order(), places);
        }
        Assert.DoesNotContain(physics, t.Runtime.SystemsAt(SystemPhase.BeginFrame));
        Assert.DoesNotContain(first, t.Runtime.SystemsAt(SystemPhase.FixedStep));
        Assert.DoesNotContain(first, t.Runtime.SystemsAt(SystemPhase.EndFrame));

        // A scene change reaches the one that asked for it.
        log.Clear();
        t.Load("""{ "objects": [ { "name": "A" } ] }""");
        // Exact equality also shows that the load ran no frame, since that would have logged begin
        // entries.
        Assert.Equal(["vehicles:changed"], log);
    }

    [Fact]
    public void The_engines_own_systems_are_called_where_they_work()
    {
        using var t = TestHost.Engine();
        Runtime r = t.Runtime;
        // Installed by hand because no collider is loaded here; the FixedStep list below needs the
        // world in it.
        PhysicsWorld physics = PhysicsWorld.Install(r);
        InputState input = r.Input;
        InterfaceSystem ui = r.Interface;
        VehicleSystem vehicles = r.System<VehicleSystem>()!;
        // These comparisons are exact and ordered, so giving an engine system a new phase method,
        // or moving its Order, means updating the lists.
        Assert.Equal<IRuntimeSystem>([input, vehicles, ui, r.Ads], r.SystemsAt(SystemPhase.BeginFrame));
        Assert.Equal<IRuntimeSystem>([vehicles, physics], r.SystemsAt(SystemPhase.FixedStep));
        Assert.Equal<IRuntimeSystem>([input], r.SystemsAt(SystemPhase.EndFrame));
        Assert.Equal<IRuntimeSystem>([ui], r.SystemsAt(SystemPhase.SceneReplacing));
        // For this phase only membership is checked, so other systems may listen too.
        Assert.Contains(physics, r.SystemsAt(SystemPhase.ComponentAdded));
        Assert.Contains(ui, r.SystemsAt(SystemPhase.ComponentAdded));
        Assert.DoesNotContain(input, r.SystemsAt(SystemPhase.ComponentAdded));
    }

    /// <summary>
    /// Compares by reference, so the place found is that of this very instance; gives -1 when it is
    /// not in the list.
    /// </summary>
    private static int IndexOf(IReadOnlyList<IRuntimeSystem> list, IRuntimeSystem s)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], s))
            {
                return i;
            }
        }
        return -1;
    }
}
