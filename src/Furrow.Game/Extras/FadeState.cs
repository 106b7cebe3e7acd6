namespace Furrow.Game.Extras;

/// <summary>Which way an atmosphere cross-fade is going.</summary>
public enum FadeState
{
    FadeDark = 0,
    FadeBright = 1,
}
