using Furrow.Engine.Core;
using Furrow.Game.Progress;

namespace Furrow.Game.Effects;

/// <summary>
/// What the picture preset (<see cref="SettingKeys.Quality"/>: low, medium, high; medium by default) means for the
/// spray the wheels throw, how long tyre tracks stay and whether shadows are drawn. Read at every use.
/// </summary>
public static class PictureQuality
{
    public const int Low = 0;
    public const int Medium = 1;
    public const int High = 2;

    /// <summary>The stored preset (medium when absent or not one of the three).</summary>
    public static int Of(Runtime runtime) => SettingKeys.Quality.Read(runtime);

    /// <summary>Share of the full spray and smoke the wheels and the exhaust emit.</summary>
    public static float Particles(Runtime runtime) => Of(runtime) switch
    {
        Low => 0.35f,
        Medium => 1f,
        _ => 1.6f,
    };

    /// <summary>Seconds a tyre track takes to fade away.</summary>
    public static float TrackSeconds(Runtime runtime) => Of(runtime) switch
    {
        Low => 6f,
        Medium => 20f,
        _ => 45f,
    };

    /// <summary>Share of the track ring in use (low leaves most of it empty, so fewer strips are drawn).</summary>
    public static float TrackShare(Runtime runtime) => Of(runtime) switch
    {
        Low => 0.25f,
        Medium => 0.6f,
        _ => 1f,
    };

    /// <summary>Whether shadows are drawn at all.</summary>
    public static bool Shadows(Runtime runtime) => Of(runtime) != Low;

    /// <summary>
    /// Whether the shadows come from the sun's shadow map (high) rather than the soft patches under objects (medium):
    /// the map gives every tree, building and fence its shape of shadow, at a cost in every lit pixel.
    /// </summary>
    public static bool ShadowMap(Runtime runtime) => Of(runtime) == High;
}
