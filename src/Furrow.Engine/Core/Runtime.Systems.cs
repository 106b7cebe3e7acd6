using System.Reflection;

namespace Furrow.Engine.Core;

// The systems, and at each point of the frame only those with something to do there.
public sealed partial class Runtime
{
    private readonly List<IRuntimeSystem> _systems = [];

    // Per point of the frame, the systems whose type does something there (implements that method of IRuntimeSystem
    // rather than leaving it to the interface's empty default), in the systems' order. Worked out when a system is
    // added, so the frame loops over no system that would only return.
    private IRuntimeSystem[] _beginFrameSystems = [];
    private IRuntimeSystem[] _stepSystems = [];
    private IRuntimeSystem[] _componentSystems = [];
    private IRuntimeSystem[] _endFrameSystems = [];
    private IRuntimeSystem[] _replacingSystems = [];
    private IRuntimeSystem[] _changedSystems = [];

    public IReadOnlyList<IRuntimeSystem> Systems => _systems;

    /// <summary>Adds a system to the frame loop, after those of a lower or the same <see cref="IRuntimeSystem.Order"/>.</summary>
    public void AddSystem(IRuntimeSystem system)
    {
        if (_systems.Contains(system))
        {
            return;
        }
        int at = _systems.Count;
        while (at > 0 && _systems[at - 1].Order > system.Order)
        {
            at--;
        }
        _systems.Insert(at, system);
        _beginFrameSystems = Taking(SystemPhase.BeginFrame);
        _stepSystems = Taking(SystemPhase.FixedStep);
        _componentSystems = Taking(SystemPhase.ComponentAdded);
        _endFrameSystems = Taking(SystemPhase.EndFrame);
        _replacingSystems = Taking(SystemPhase.SceneReplacing);
        _changedSystems = Taking(SystemPhase.SceneChanged);
    }

    /// <summary>The systems, in their order, that take part at this point of the frame.</summary>
    internal IReadOnlyList<IRuntimeSystem> SystemsAt(SystemPhase phase) => phase switch
    {
        SystemPhase.BeginFrame => _beginFrameSystems,
        SystemPhase.FixedStep => _stepSystems,
        SystemPhase.ComponentAdded => _componentSystems,
        SystemPhase.EndFrame => _endFrameSystems,
        SystemPhase.SceneReplacing => _replacingSystems,
        SystemPhase.SceneChanged => _changedSystems,
        _ => throw new ArgumentOutOfRangeException(nameof(phase)),
    };

    private IRuntimeSystem[] Taking(SystemPhase phase)
    {
        var taking = new List<IRuntimeSystem>();
        for (int i = 0; i < _systems.Count; i++)
        {
            if ((PhasesOf(_systems[i].GetType()) & phase) != 0)
            {
                taking.Add(_systems[i]);
            }
        }
        return [.. taking];
    }

    private static readonly Dictionary<Type, SystemPhase> SystemPhases = [];

    /// <summary>The points of the frame a system's type takes part in: the methods of IRuntimeSystem it implements itself.</summary>
    internal static SystemPhase PhasesOf(Type type)
    {
        lock (SystemPhases)
        {
            if (!SystemPhases.TryGetValue(type, out SystemPhase phases))
            {
                InterfaceMapping map = type.GetInterfaceMap(typeof(IRuntimeSystem));
                for (int i = 0; i < map.InterfaceMethods.Length; i++)
                {
                    // A method the type leaves to the interface's default maps to the interface's own method.
                    if (map.TargetMethods[i].DeclaringType != typeof(IRuntimeSystem)
                        && Enum.TryParse(map.InterfaceMethods[i].Name, out SystemPhase phase))
                    {
                        phases |= phase;
                    }
                }
                SystemPhases[type] = phases;
            }
            return phases;
        }
    }
}

/// <summary>The points of the frame and of a scene's life where systems are called (the methods of <see cref="IRuntimeSystem"/>).</summary>
[Flags]
internal enum SystemPhase
{
    None = 0,
    BeginFrame = 1,
    FixedStep = 2,
    ComponentAdded = 4,
    EndFrame = 8,
    SceneReplacing = 16,
    SceneChanged = 32,
}
