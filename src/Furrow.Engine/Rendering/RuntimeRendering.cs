using Furrow.Engine.Rendering;

// In the runtime's namespace so that every user of a runtime sees this without another using.
namespace Furrow.Engine.Core;

/// <summary>The rendering data of a runtime.</summary>
public static class RuntimeRendering
{
    extension(Runtime runtime)
    {
        /// <summary>The live cameras (the rendering code picks the one that draws).</summary>
        public CameraList Cameras => runtime.Service<CameraList>();

        /// <summary>How the window should show the game (frame cap, smooth edges, full screen, field of view, detail).</summary>
        public DisplaySettings Display => runtime.Service<DisplaySettings>();
    }
}
