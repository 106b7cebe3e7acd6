namespace Furrow.Engine.Core;

/// <summary>A part of the engine that the frame loop drives besides the components (the physics world, for one).</summary>
public interface IRuntimeSystem
{
    /// <summary>At the start of every frame, after the input devices have been read and before the widgets take the pointer.</summary>
    void BeginFrame()
    {
    }

    /// <summary>Inside every fixed step, after the components' per-step events.</summary>
    void FixedStep(float seconds);

    /// <summary>After a scene has been replaced (old objects destroyed, new ones created).</summary>
    void SceneChanged()
    {
    }
}
