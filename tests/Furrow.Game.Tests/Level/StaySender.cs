using Furrow.Engine.Core;

namespace Furrow.Game.Tests.Level;

/// <summary>Test helper: inside every physics step, tells the receiver it stays in the volume (as the physics world would).</summary>
public sealed class StaySender : Component
{
    public SceneObject? Receiver;
    public SceneObject? Volume;
    public bool Sending;

    protected internal override void OnStep()
    {
        if (Sending && Receiver is not null && Volume is not null && Volume.Exists)
        {
            Runtime.SendTriggerStay(Receiver, Volume);
        }
    }
}
