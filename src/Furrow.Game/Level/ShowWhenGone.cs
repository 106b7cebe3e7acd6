using Furrow.Engine.Core;

namespace Furrow.Game.Level;

/// <summary>
/// Shows an object once another is gone: a pick-up volume that opens when the route's last checkpoint, which stands
/// on the same spot, has been driven through (so the route counter, which counts the checkpoints, reaches its total).
/// </summary>
public sealed class ShowWhenGone : Component
{
    public SceneObject? Gone;
    public SceneObject? Show;

    private bool _shown;

    protected override void OnFrame()
    {
        if (_shown || Gone is null || Gone.Exists)
        {
            return;
        }
        _shown = true;
        Show?.SetActive(true);
    }
}
