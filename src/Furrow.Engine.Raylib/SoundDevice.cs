using Furrow.Engine.Audio;
using Furrow.Engine.Core;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Furrow.Engine.Raylib;

/// <summary>
/// Plays the runtime's sounds: one-shots (several at once through aliases of a clip), looping and started sources
/// with their volume and pitch, all under the listener volume (but for the sources that ignore its mute). Without a
/// sound device the game stays silent and says so once.
/// </summary>
internal sealed unsafe class SoundDevice : IDisposable
{
    /// <summary>
    /// Limits how many one-shots of one clip overlap: a seventh started while six still sound takes
    /// over the oldest voice and restarts it.
    /// </summary>
    private const int VoicesPerClip = 6;

    /// <summary>
    /// Filled on first use and kept until Dispose, because channels and one-shots play aliases of
    /// the base sound held here.
    /// </summary>
    private readonly Dictionary<SoundClip, ClipVoices> _clips = [];
    private readonly Dictionary<SoundSource, Channel> _channels = [];
    /// <summary>
    /// Scratch list reused by each Update, empty between calls.
    /// </summary>
    private readonly List<SoundSource> _stale = [];

    private sealed class ClipVoices
    {
        public Sound Base;
        public Sound[] Aliases = [];
        /// <summary>
        /// Index of the alias the next one-shot takes, cycling 0 to 5 and back to 0.
        /// </summary>
        public int Next;
    }

    private sealed class Channel
    {
        public SoundClip Clip = null!;
        public Sound Voice;
        public bool Started;
        public bool Loop;
        public bool Seen;
        public float Level;
        public float Pitch = 1f;
        public float Volume;
    }

    /// <summary>The level the device plays a source at now (before the listener volume), or null when it plays nothing for it.</summary>
    public float? LevelOf(SoundSource source) =>
        _channels.TryGetValue(source, out Channel? ch) ? ch.Level : _shotLevels.TryGetValue(source, out float shot) ? shot : null;

    // The level of each source's last one-shot (a source is one object of the scene: the table stays small).
    private readonly Dictionary<SoundSource, float> _shotLevels = [];

    public bool Ready { get; private set; }

    /// <summary>The latest one-shot the device played, with its source.</summary>
    public (SoundSource Source, SoundClip Clip)? LastShot { get; private set; }

    /// <summary>
    /// The pitch and volume the device plays a looping or started source at now; false when it plays nothing of it.
    /// A loop counts from its first start for as long as the device keeps it going (it starts it again at each update
    /// when it has run out), so the answer does not hang on how fast the sink took the last round's samples (a null
    /// sink takes them faster than real time).
    /// </summary>
    public bool Playing(SoundSource source, out float pitch, out float volume)
    {
        if (Ready && _channels.TryGetValue(source, out Channel? ch) && ch.Started && (ch.Loop || RL.IsSoundPlaying(ch.Voice)))
        {
            pitch = ch.Pitch;
            volume = ch.Volume;
            return true;
        }
        pitch = 0f;
        volume = 0f;
        return false;
    }

    /// <summary>
    /// Call before Update; until Ready is true, Update only discards queued shots.
    /// </summary>
    public void Start(Log log)
    {
        string? why = WhyNoDevice();
        if (why is null)
        {
            RL.InitAudioDevice();
            Ready = RL.IsAudioDeviceReady();
            why = Ready ? null : "the audio device did not start";
        }
        if (!Ready)
        {
            log.Write($"no sound device ({why}): the game runs silently");
        }
    }

    // Opening ALSA on a machine without a card prints dozens of lines; look before touching it.
    private static string? WhyNoDevice()
    {
        if (!OperatingSystem.IsLinux())
        {
            // Null means "try to open the device", not that one is known to exist.
            return null;
        }
        if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcm*").Any())
        {
            return null;
        }
        string? runtimeDir = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtimeDir) &&
            (File.Exists(Path.Combine(runtimeDir, "pulse", "native")) || File.Exists(Path.Combine(runtimeDir, "pipewire-0"))))
        {
            return null;
        }
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER")))
        {
            return null;
        }
        // A user's ALSA configuration may name a device of its own (a null or network sink).
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (File.Exists(Path.Combine(home, ".asoundrc")) || File.Exists("/etc/asound.conf"))
        {
            return null;
        }
        return "no sound card or sound server found";
    }

    public void Update(Runtime runtime)
    {
        AudioState audio = runtime.Audio;
        if (!Ready)
        {
            audio.PendingShots.Clear();
            return;
        }
        // The listener volume is the master volume, but for a mute (0): then the master stays up and every voice that
        // does not ignore the mute is silenced on its own, so that a source may still be heard over it.
        float listener = audio.ListenerVolume;
        float master = listener > 0.001f ? listener : 1f;
        RL.SetMasterVolume(master);
        List<(SoundSource Source, SoundClip Clip)> shots = audio.PendingShots;
        for (int i = 0; i < shots.Count; i++)
        {
            (SoundSource src, SoundClip clip) = shots[i];
            ClipVoices v = VoicesOf(clip);
            Sound voice = v.Aliases[v.Next];
            v.Next = (v.Next + 1) % v.Aliases.Length;
            float level = audio.LevelOf(src);
            _shotLevels[src] = level;
            RL.SetSoundVolume(voice, VoiceVolume(level, src.IgnoreMute, listener, master));
            RL.SetSoundPitch(voice, Pitch(src.Pitch));
            RL.PlaySound(voice);
            LastShot = (src, clip);
        }
        shots.Clear();

        foreach (KeyValuePair<SoundSource, Channel> kv in _channels)
        {
            kv.Value.Seen = false;
        }
        List<SoundSource> sources = audio.Sources;
        for (int i = 0; i < sources.Count; i++)
        {
            SoundSource s = sources[i];
            if (!s.IsPlaying || s.Clip is null || !s.IsLive)
            {
                continue;
            }
            if (!_channels.TryGetValue(s, out Channel? ch) || ch.Clip != s.Clip)
            {
                if (ch is not null)
                {
                    StopChannel(ch);
                }
                ch = new Channel { Clip = s.Clip, Voice = RL.LoadSoundAlias(VoicesOf(s.Clip).Base) };
                _channels[s] = ch;
            }
            ch.Seen = true;
            ch.Loop = s.Loop;
            ch.Level = audio.LevelOf(s);
            ch.Volume = VoiceVolume(ch.Level, s.IgnoreMute, listener, master) * master;
            RL.SetSoundVolume(ch.Voice, VoiceVolume(ch.Level, s.IgnoreMute, listener, master));
            ch.Pitch = Pitch(s.Pitch);
            RL.SetSoundPitch(ch.Voice, ch.Pitch);
            if (!RL.IsSoundPlaying(ch.Voice) && (s.Loop || !ch.Started))
            {
                RL.PlaySound(ch.Voice);
                ch.Started = true;
            }
        }
        foreach (KeyValuePair<SoundSource, Channel> kv in _channels)
        {
            if (!kv.Value.Seen)
            {
                _stale.Add(kv.Key);
            }
        }
        for (int i = 0; i < _stale.Count; i++)
        {
            StopChannel(_channels[_stale[i]]);
            _channels.Remove(_stale[i]);
        }
        _stale.Clear();
        // Sources that left with their scene are not kept alive by the record of their last one-shot.
        foreach (KeyValuePair<SoundSource, float> kv in _shotLevels)
        {
            if (!kv.Key.IsLive)
            {
                _stale.Add(kv.Key);
            }
        }
        for (int i = 0; i < _stale.Count; i++)
        {
            _shotLevels.Remove(_stale[i]);
        }
        _stale.Clear();
    }

    // A voice's own volume under the master: what ignores the mute is lifted back to its level (as far as a voice goes).
    private static float VoiceVolume(float level, bool ignoreMute, float listener, float master) =>
        ignoreMute ? Math.Min(1f, level / master) : level * (listener / master);

    /// <summary>
    /// Clamp would let NaN through, so non-finite values become normal pitch; 0 becomes 0.05.
    /// </summary>
    private static float Pitch(float p) => float.IsFinite(p) ? Math.Clamp(p, 0.05f, 8f) : 1f;

    private static void StopChannel(Channel ch)
    {
        RL.StopSound(ch.Voice);
        RL.UnloadSoundAlias(ch.Voice);
    }

    private ClipVoices VoicesOf(SoundClip clip)
    {
        if (_clips.TryGetValue(clip, out ClipVoices? v))
        {
            return v;
        }
        short[] pcm = new short[clip.Samples.Length];
        for (int i = 0; i < pcm.Length; i++)
        {
            // Clamped as an int before the cast, which would otherwise wrap: a sample of 1.5 gives
            // 49150 and is stored as 32767.
            pcm[i] = (short)Math.Clamp((int)MathF.Round(clip.Samples[i] * 32767f), short.MinValue, short.MaxValue);
        }
        Sound sound;
        fixed (short* p = pcm)
        {
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = p };
            sound = RL.LoadSoundFromWave(wave);
        }
        v = new ClipVoices { Base = sound, Aliases = new Sound[VoicesPerClip] };
        for (int i = 0; i < VoicesPerClip; i++)
        {
            v.Aliases[i] = RL.LoadSoundAlias(sound);
        }
        _clips[clip] = v;
        return v;
    }

    public void Dispose()
    {
        if (!Ready)
        {
            return;
        }
        // Aliases share the base sound's sample data, so they all go before UnloadSound, and the
        // device closes last.
        foreach (Channel ch in _channels.Values)
        {
            StopChannel(ch);
        }
        _channels.Clear();
        foreach (ClipVoices v in _clips.Values)
        {
            foreach (Sound a in v.Aliases)
            {
                RL.UnloadSoundAlias(a);
            }
            RL.UnloadSound(v.Base);
        }
        _clips.Clear();
        RL.CloseAudioDevice();
        // Makes a second Dispose return at once.
        Ready = false;
    }
}
