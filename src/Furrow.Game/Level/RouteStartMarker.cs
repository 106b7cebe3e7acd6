// Why it exists: the guidance arrow faces "P1" before the first pickup, and "P1" must stand on the chosen level's first point.
using Furrow.Engine.Core;
using Furrow.Game.Progress;

namespace Furrow.Game.Level;

/// <summary>
/// On the object "P1", which the guidance arrow faces before the first pickup: moves it onto the stored level's first
/// point as the scene loads, so the arrow shows the way from the start.
/// </summary>
public sealed class RouteStartMarker : Component
{
    public List<SceneObject?> FirstPoints = [];

    protected override void OnCreated()
    {
        int level = StoredChoice.Level(Runtime, FirstPoints.Count);
        SceneObject? first = level >= 0 && level < FirstPoints.Count ? FirstPoints[level] : null;
        if (first is not null)
        {
            Placement.Position = first.Placement.Position;
        }
    }
}
