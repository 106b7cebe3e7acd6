using Furrow.Engine.Core;

namespace Furrow.Game.Effects;

/// <summary>What one kind of ground throws up under a wheel, each 0 (nothing) to 1 (the most).</summary>
public sealed class GroundSurface
{
    /// <summary>Dust rising behind a rolling or spinning wheel (dry dirt: 1; a hard road: 0).</summary>
    public float Dust;

    /// <summary>Clods flung back by a spinning or fast wheel (soft ground).</summary>
    public float Mud;

    /// <summary>Stones sprayed ahead of a braking, sliding wheel.</summary>
    public float Gravel;

    /// <summary>How deep the tyre tracks it keeps (0: none).</summary>
    public float Tracks;

    /// <summary>Colour of its dust and clods.</summary>
    public Color Color = new(0.55f, 0.45f, 0.33f);

    /// <summary>Adds <paramref name="weight"/> of <paramref name="s"/> to this mix.</summary>
    internal void Add(GroundSurface s, float weight)
    {
        Dust += s.Dust * weight;
        Mud += s.Mud * weight;
        Gravel += s.Gravel * weight;
        Tracks += s.Tracks * weight;
        Color = new Color(Color.R + s.Color.R * weight, Color.G + s.Color.G * weight, Color.B + s.Color.B * weight, 1f);
    }

    internal void Clear()
    {
        Dust = Mud = Gravel = Tracks = 0f;
        Color = new Color(0f, 0f, 0f, 1f);
    }

    internal void CopyFrom(GroundSurface s)
    {
        Dust = s.Dust;
        Mud = s.Mud;
        Gravel = s.Gravel;
        Tracks = s.Tracks;
        Color = s.Color;
    }
}
