using Furrow.Engine.Storage;

// In the runtime's namespace so that every user of a runtime sees this without another using.
namespace Furrow.Engine.Core;

/// <summary>The stored settings of a runtime.</summary>
public static class RuntimeStorage
{
    extension(Runtime runtime)
    {
        public StoredSettings Settings => runtime.Service<StoredSettings>();
    }
}
