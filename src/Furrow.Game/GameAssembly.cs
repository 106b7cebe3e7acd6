namespace Furrow.Game;

/// <summary>Marks the game's assembly, whose components scene data may name.</summary>
public static class GameAssembly
{
}
