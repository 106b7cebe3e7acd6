namespace Furrow.Game.Progress;

/// <summary>What a win earns, by the share of the countdown left when it was won (see <see cref="MedalRules"/>).</summary>
public enum Medal
{
    None = 0,
    Bronze = 1,
    Silver = 2,
    Gold = 3,
}
