namespace Furrow.Engine.Audio;

/// <summary>A sound: mono samples from -1 to 1 at a sample rate, made in code or read from a file.</summary>
public sealed class SoundClip
{
    public SoundClip(string name, float[] samples, int sampleRate = 44100)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    public float[] Samples { get; }

    public int SampleRate { get; }

    public float Length => Samples.Length / (float)SampleRate;

    /// <summary>Whatever the sound device keeps for this clip (the backend's handle).</summary>
    public object? DeviceData { get; set; }

    public override string ToString() => Name;
}
