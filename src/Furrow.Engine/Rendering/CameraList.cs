namespace Furrow.Engine.Rendering;

/// <summary>The live cameras of a runtime (the rendering code picks the one that draws).</summary>
public sealed class CameraList : List<Camera>
{
}
