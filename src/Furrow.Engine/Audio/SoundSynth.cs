namespace Furrow.Engine.Audio;

/// <summary>
/// The game's sounds, synthesized at start so that it ships no sound files: a button click, a checkpoint chime,
/// win and lose jingles, a splash, a knock, and three loops (engine, turbine and tyre scrub) that the game moves with
/// the revs and the slide.
/// </summary>
public static class SoundSynth
{
    public const int Rate = 44100;

    /// <summary>Every synthesized clip, by its name.</summary>
    public static IEnumerable<SoundClip> All()
    {
        yield return Click();
        yield return Chime();
        yield return Win();
        yield return Lose();
        yield return Engine();
        yield return Turbine();
        yield return Splash();
        yield return Knock();
        yield return Scrub();
    }

    /// <summary>Water thrown up and falling back: a burst of bright noise with a low plunge, then a patter.</summary>
    public static SoundClip Splash()
    {
        float[] s = new float[(int)(Rate * 1.1f)];
        var rng = new Random(11);
        float lp = 0f, hp = 0f, prev = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float n = (float)rng.NextDouble() * 2f - 1f;
            lp += 0.25f * (n - lp);
            hp = 0.9f * (hp + n - prev);
            prev = n;
            float burst = MathF.Exp(-t * 6f) * MathF.Min(1f, t * 300f);
            float patter = t > 0.25f && rng.NextDouble() < 0.004 ? 0.6f : 0f;
            float plunge = 0.8f * MathF.Exp(-t * 18f) * MathF.Sin(MathF.Tau * (120f - 60f * t) * t);
            s[i] = burst * (0.55f * lp + 0.35f * hp) + plunge + patter * MathF.Exp(-t * 2f);
        }
        return new SoundClip("splash", Normalise(s, 0.8f), Rate);
    }

    /// <summary>A hollow knock of metal and wood struck: a short low thump with a rattle (played louder for a harder hit).</summary>
    public static SoundClip Knock()
    {
        float[] s = new float[(int)(Rate * 0.35f)];
        var rng = new Random(13);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float thump = MathF.Exp(-t * 28f) * (MathF.Sin(MathF.Tau * 95f * t) + 0.5f * MathF.Sin(MathF.Tau * 210f * t));
            float rattle = MathF.Exp(-t * 60f) * ((float)rng.NextDouble() * 2f - 1f) * 0.6f;
            float ring = 0.25f * MathF.Exp(-t * 14f) * MathF.Sin(MathF.Tau * 730f * t);
            s[i] = thump + rattle + ring;
        }
        return new SoundClip("knock", Normalise(s, 0.9f), Rate);
    }

    /// <summary>Tyres scrubbing over the ground: a rough, band-limited hiss; loops seamlessly (one whole second).</summary>
    public static SoundClip Scrub()
    {
        float[] s = new float[Rate];
        var rng = new Random(17);
        float a = 0f, b = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float n = (float)rng.NextDouble() * 2f - 1f;
            a += 0.35f * (n - a);
            b += 0.05f * (a - b);
            float grain = 1f + 0.4f * MathF.Sin(MathF.Tau * 23f * t) * MathF.Sin(MathF.Tau * 7f * t);
            s[i] = (a - b) * grain;
        }
        // Ends meet: fade the last and first few milliseconds into each other.
        int fade = Rate / 100;
        for (int i = 0; i < fade; i++)
        {
            float k = i / (float)fade;
            s[i] *= k;
            s[s.Length - 1 - i] *= k;
        }
        return new SoundClip("scrub", Normalise(s, 0.5f), Rate);
    }

    public static SoundClip Click()
    {
        float[] s = new float[(int)(Rate * 0.045f)];
        var rng = new Random(7);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float env = MathF.Exp(-t * 140f);
            s[i] = env * (0.55f * MathF.Sin(MathF.Tau * 1850f * t) + 0.35f * ((float)rng.NextDouble() * 2f - 1f) * MathF.Exp(-t * 400f));
        }
        return new SoundClip("click", Normalise(s, 0.7f), Rate);
    }

    public static SoundClip Chime()
    {
        float[] s = new float[(int)(Rate * 0.9f)];
        AddBell(s, 0f, 1318.5f, 0.9f, 5f);
        AddBell(s, 0.11f, 1975.5f, 0.8f, 4.5f);
        return new SoundClip("chime", Normalise(s, 0.75f), Rate);
    }

    public static SoundClip Win()
    {
        float[] notes = [523.25f, 659.25f, 783.99f, 1046.5f];
        float[] s = new float[(int)(Rate * 1.6f)];
        for (int i = 0; i < notes.Length; i++)
        {
            AddTone(s, i * 0.14f, notes[i], i == notes.Length - 1 ? 1.0f : 0.22f, 0.8f);
        }
        AddTone(s, 3 * 0.14f, 659.25f, 1.0f, 0.4f);
        AddTone(s, 3 * 0.14f, 783.99f, 1.0f, 0.4f);
        return new SoundClip("win", Normalise(s, 0.8f), Rate);
    }

    public static SoundClip Lose()
    {
        float[] notes = [392f, 369.99f, 349.23f, 311.13f];
        float[] s = new float[(int)(Rate * 1.7f)];
        for (int i = 0; i < notes.Length; i++)
        {
            AddTone(s, i * 0.28f, notes[i], i == notes.Length - 1 ? 0.8f : 0.3f, 0.8f, vibrato: i == notes.Length - 1);
        }
        return new SoundClip("lose", Normalise(s, 0.8f), Rate);
    }

    /// <summary>A diesel idle at 1 × pitch: 25 firing pulses a second with a rough body; loops seamlessly (one whole second).</summary>
    public static SoundClip Engine()
    {
        float[] s = new float[Rate];
        var rng = new Random(3);
        float noiseLp = 0f;
        const float firing = 25f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float phase = (t * firing) % 1f;
            // Each firing is a damped thump; every fourth one is a little stronger (an uneven four-cylinder).
            int cycle = (int)(t * firing);
            float strength = cycle % 4 == 0 ? 1f : 0.8f;
            float thump = strength * MathF.Exp(-phase * 7f) * MathF.Sin(MathF.Tau * 75f * phase / firing * 1f + 0.3f);
            noiseLp += 0.08f * (((float)rng.NextDouble() * 2f - 1f) - noiseLp);
            float body = 0.35f * MathF.Sin(MathF.Tau * 50f * t) + 0.2f * MathF.Sin(MathF.Tau * 100f * t) + 0.1f * MathF.Sin(MathF.Tau * 150f * t);
            s[i] = 0.6f * thump + body * (0.6f + 0.4f * MathF.Exp(-phase * 4f)) + 0.5f * noiseLp * MathF.Exp(-phase * 3f);
        }
        return new SoundClip("engine", Normalise(s, 0.6f), Rate);
    }

    /// <summary>A turbocharger whistle: a high whine with a little air; loops seamlessly (whole cycles in one second).</summary>
    public static SoundClip Turbine()
    {
        float[] s = new float[Rate];
        var rng = new Random(5);
        float air = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            air += 0.3f * (((float)rng.NextDouble() * 2f - 1f) - air);
            float wobble = 1f + 0.15f * MathF.Sin(MathF.Tau * 3f * t);
            s[i] = wobble * (0.5f * MathF.Sin(MathF.Tau * 2400f * t) + 0.2f * MathF.Sin(MathF.Tau * 4800f * t) + 0.15f * MathF.Sin(MathF.Tau * 3600f * t)) + 0.15f * air;
        }
        return new SoundClip("turbine", Normalise(s, 0.35f), Rate);
    }

    private static void AddBell(float[] s, float start, float freq, float amp, float decay)
    {
        int i0 = (int)(start * Rate);
        for (int i = i0; i < s.Length; i++)
        {
            float t = (i - i0) / (float)Rate;
            float env = MathF.Exp(-t * decay) * MathF.Min(1f, t * 400f);
            s[i] += amp * env * (MathF.Sin(MathF.Tau * freq * t) + 0.4f * MathF.Sin(MathF.Tau * freq * 2.76f * t) * MathF.Exp(-t * 6f) + 0.2f * MathF.Sin(MathF.Tau * freq * 5.4f * t) * MathF.Exp(-t * 12f));
        }
    }

    private static void AddTone(float[] s, float start, float freq, float length, float amp, bool vibrato = false)
    {
        int i0 = (int)(start * Rate);
        int n = Math.Min(s.Length - i0, (int)((length + 0.3f) * Rate));
        for (int k = 0; k < n; k++)
        {
            float t = k / (float)Rate;
            float attack = MathF.Min(1f, t * 200f);
            float release = t < length ? 1f : MathF.Exp(-(t - length) * 14f);
            float f = vibrato ? freq * (1f + 0.012f * MathF.Sin(MathF.Tau * 5.5f * t)) : freq;
            float ph = MathF.Tau * f * t;
            // A square-ish tone softened by its odd harmonics, like a small synth.
            float v = MathF.Sin(ph) + 0.3f * MathF.Sin(3f * ph) + 0.12f * MathF.Sin(5f * ph);
            s[i0 + k] += amp * attack * release * MathF.Exp(-t * 1.5f) * v;
        }
    }

    private static float[] Normalise(float[] s, float peak)
    {
        float max = 1e-6f;
        for (int i = 0; i < s.Length; i++)
        {
            max = MathF.Max(max, MathF.Abs(s[i]));
        }
        float k = peak / max;
        for (int i = 0; i < s.Length; i++)
        {
            s[i] *= k;
        }
        return s;
    }
}
