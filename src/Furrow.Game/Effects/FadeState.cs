
namespace Furrow.Game.Effects;

/// <summary>Which way an atmosphere cross-fade is going.</summary>
public enum FadeState
{
    FadeDark = 0,
    FadeBright = 1,
}
