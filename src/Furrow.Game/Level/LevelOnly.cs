// Why it exists: one heads-up display serves all levels, and some of its parts belong to a few levels only.
using Furrow.Engine.Core;
using Furrow.Game.Progress;

namespace Furrow.Game.Level;

/// <summary>
/// Keeps its object only in the levels listed (by the stored "Level"), such as the delivery bar, which means nothing
/// on a towing or pick-up level. Decided once, when the level scene loads, for the level that actually plays: a
/// stored level out of range plays as the nearest of the <see cref="LevelCount"/> levels, and so does this choice
/// (0 takes the stored number as it is).
/// </summary>
public sealed class LevelOnly : Component
{
    public List<int> Levels = [];

    public int LevelCount;

    protected override void OnCreated() => Object.SetActive(Levels.Contains(StoredChoice.Level(Runtime, LevelCount)));
}
