using Furrow.Engine.UI;

// In the runtime's namespace so that every user of a runtime sees this without another using.
namespace Furrow.Engine.Core;

/// <summary>The widgets of a runtime.</summary>
public static class RuntimeInterface
{
    extension(Runtime runtime)
    {
        public InterfaceSystem Interface => runtime.Service<InterfaceSystem>();
    }
}
