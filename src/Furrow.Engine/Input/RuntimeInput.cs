using Furrow.Engine.Input;

// In the runtime's namespace so that every user of a runtime sees this without another using.
namespace Furrow.Engine.Core;

/// <summary>The input devices of a runtime.</summary>
public static class RuntimeInput
{
    extension(Runtime runtime)
    {
        public InputState Input => runtime.Service<InputState>();
    }
}
