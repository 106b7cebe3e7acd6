using Furrow.Engine.Core;

namespace Furrow.Engine.UI;

/// <summary>A component that draws and reads controls with the immediate-mode interface, once per drawn frame.</summary>
public abstract class InterfaceComponent : Component
{
    /// <summary>The immediate-mode interface pass, after the 3D view and the widgets are drawn.</summary>
    protected internal virtual void OnInterface(ImmediateInterface ui)
    {
    }
}
