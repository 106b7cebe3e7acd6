namespace Furrow.Engine.Audio;

/// <summary>The listener volume and the sound sources of the running game; the sound device plays what is here.</summary>
public sealed class AudioState
{
    private float _listenerVolume = 1f;

    /// <summary>The global volume, 0 (silent) to 1; it outlives scene changes.</summary>
    public float ListenerVolume
    {
        get => _listenerVolume;
        set => _listenerVolume = float.IsNaN(value) ? _listenerVolume : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The named sound clips that scene data may use.</summary>
    public Dictionary<string, SoundClip> Clips { get; } = new(StringComparer.Ordinal);

    /// <summary>Sources that play right now (registered while enabled).</summary>
    public List<SoundSource> Sources { get; } = [];

    /// <summary>One-shot plays asked for since the device last looked (the device empties it).</summary>
    public List<(SoundSource Source, SoundClip Clip)> PendingShots { get; } = [];

    /// <summary>Every one-shot play so far (tests count them).</summary>
    public int ShotsPlayed { get; internal set; }

    /// <summary>The clip of the latest one-shot play (tests look at it after the device has taken the play).</summary>
    public SoundClip? LastShot { get; internal set; }

    public void AddClip(SoundClip clip) => Clips[clip.Name] = clip;
}
