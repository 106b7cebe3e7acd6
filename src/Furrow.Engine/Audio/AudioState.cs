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

    private readonly float[] _groups = [1f, 1f, 1f];

    /// <summary>The volume of one group of sources, 0 to 1 (under the listener volume).</summary>
    public float GroupVolume(SoundGroup group) => _groups[(int)group];

    public void SetGroupVolume(SoundGroup group, float volume)
    {
        if (!float.IsNaN(volume))
        {
            _groups[(int)group] = Math.Clamp(volume, 0f, 1f);
        }
    }

    /// <summary>The level a source plays at before the listener volume: its own volume times its group's.</summary>
    public float LevelOf(SoundSource source) => Math.Clamp(source.Volume, 0f, 1f) * _groups[(int)source.Group];
}
