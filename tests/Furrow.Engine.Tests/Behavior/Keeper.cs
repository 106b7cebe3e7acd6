using Furrow.Engine.Core;

namespace Furrow.Engine.Tests.Behavior;

/// <summary>Keeps its object alive across scene changes when created, and asks for a scene on request.</summary>
public sealed class Keeper : Component
{
    public static int Created;

    protected internal override void OnCreated()
    {
        Created++;
        Object.KeepAlive = true;
    }

    public void Go(string scene) => Runtime.Scenes.Load(scene);
}
