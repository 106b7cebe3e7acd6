using Furrow.Engine.Audio;

// In the runtime's namespace so that every user of a runtime sees this without another using.
namespace Furrow.Engine.Core;

/// <summary>The sound of a runtime: listener volume, sources and clips.</summary>
public static class RuntimeAudio
{
    extension(Runtime runtime)
    {
        public AudioState Audio => runtime.Service<AudioState>();
    }
}
