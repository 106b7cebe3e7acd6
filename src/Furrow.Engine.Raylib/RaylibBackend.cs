using Furrow.Engine.Core;
using Furrow.Engine.Hosting;

namespace Furrow.Engine.Raylib;

public sealed class RaylibBackend : IBackend
{
    public RaylibBackend(WindowSettings settings)
    {
        _ = settings;
        throw new NotSupportedException("the window backend is not built yet");
    }

    public bool IsOpen => false;

    public float BeginFrame(Runtime runtime) => 0f;

    public void EndFrame(Runtime runtime)
    {
    }

    public void SaveScreenshot(string path)
    {
    }

    public void Dispose()
    {
    }
}
