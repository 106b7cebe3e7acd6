using Furrow.Engine.Core;

namespace Furrow.Engine.Audio;

/// <summary>A source of sound on an object: plays a clip once (overlapping earlier plays) or loops it.</summary>
public sealed class SoundSource : Component
{
    public SoundClip? Clip;

    public float Volume = 1f;

    public float Pitch = 1f;

    public bool Loop;

    /// <summary>Which of the player's volumes this source answers to.</summary>
    public SoundGroup Group;

    /// <summary>Starts playing (looping when <see cref="Loop"/>) as soon as the source is enabled.</summary>
    public bool PlayWhenEnabled;

    /// <summary>True while a looping or started clip should sound.</summary>
    public bool IsPlaying { get; private set; }

    public void Play()
    {
        IsPlaying = Clip is not null;
    }

    public void Stop() => IsPlaying = false;

    /// <summary>Plays a clip once; a play that starts while another sounds overlaps it.</summary>
    public void PlayOnce(SoundClip? clip)
    {
        if (clip is null)
        {
            return;
        }
        Runtime.Audio.PendingShots.Add((this, clip));
        Runtime.Audio.ShotsPlayed++;
        Runtime.Audio.LastShot = clip;
    }

    protected internal override void OnEnabled()
    {
        Runtime.Audio.Sources.Add(this);
        if (PlayWhenEnabled)
        {
            Play();
        }
    }

    protected internal override void OnDisabled()
    {
        Runtime.Audio.Sources.Remove(this);
        IsPlaying = false;
    }
}
