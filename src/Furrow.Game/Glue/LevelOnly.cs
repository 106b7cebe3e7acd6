// Why it exists: one heads-up display serves all levels, and some of its parts belong to a few levels only.
using Furrow.Engine.Core;

namespace Furrow.Game.Glue;

/// <summary>
/// Keeps its object only in the levels listed (by the stored "Level"), such as the delivery bar, which means nothing
/// on a towing or pick-up level. Decided once, when the level scene loads.
/// </summary>
public sealed class LevelOnly : Component
{
    public List<int> Levels = [];

    protected override void OnCreated() => Object.SetActive(Levels.Contains(Runtime.Settings.ReadInt("Level")));
}
