namespace Furrow.Engine.Core;

/// <summary>
/// A part of the engine that the frame loop drives besides the components: input, the vehicles, the widgets, the
/// adverts and the physics world. Systems run in <see cref="Order"/> at every point of the frame. A method a system
/// leaves to its empty default here is a point of the frame it has nothing to do at: the runtime sees that when the
/// system is added and does not call it there.
/// </summary>
public interface IRuntimeSystem
{
    /// <summary>Where the system runs among the others: one of the places in <see cref="SystemOrder"/>.</summary>
    int Order => SystemOrder.Physics;

    /// <summary>At the start of every frame, after the clock moved on and the host wrote the input devices.</summary>
    void BeginFrame(Clock time)
    {
    }

    /// <summary>Inside every fixed step, after the components' per-step events.</summary>
    void FixedStep(float seconds)
    {
    }

    /// <summary>When a component comes into the running scene (before it is created); systems keep the kinds they serve.</summary>
    void ComponentAdded(Component c)
    {
    }

    /// <summary>At the end of every frame, after destroys and a scene change.</summary>
    void EndFrame()
    {
    }

    /// <summary>When a scene replaces the running one: the old objects are gone, the new ones not yet created.</summary>
    void SceneReplacing()
    {
    }

    /// <summary>After a scene has been replaced (old objects destroyed, new ones created).</summary>
    void SceneChanged()
    {
    }
}
