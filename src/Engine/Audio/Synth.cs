namespace Engine;

public enum Wave { Sine, Square, Triangle, Saw, Noise }

/// <summary>Attack, decay, sustain level and release of a note, times in seconds.</summary>
public readonly record struct Adsr(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>A short plucked note: instant attack, falling to nothing.</summary>
    public static Adsr Pluck(float length) => new(0.002f, length, 0f, 0.01f);

    /// <summary>Gain at time t of a note held for <paramref name="held"/> seconds.</summary>
    public float At(float t, float held)
    {
        if (t < 0) return 0;
        float level;
        if (t < Attack) level = Attack > 0 ? t / Attack : 1;
        else if (t < Attack + Decay) level = 1 - (1 - Sustain) * ((t - Attack) / Math.Max(Decay, 1e-6f));
        else level = Sustain;
        if (t > held)
        {
            float r = (t - held) / Math.Max(Release, 1e-6f);
            level = LevelAt(held) * Math.Max(0, 1 - r);
        }
        return level;
    }

    private float LevelAt(float t)
    {
        if (t < Attack) return Attack > 0 ? t / Attack : 1;
        if (t < Attack + Decay) return 1 - (1 - Sustain) * ((t - Attack) / Math.Max(Decay, 1e-6f));
        return Sustain;
    }
}

/// <summary>
/// Makes short sounds from scratch: oscillators, envelopes, sweeps, filters and mixing on
/// float buffers, turned into clips at the end. Deterministic: noise takes a seed.
/// </summary>
public static class Synth
{
    public const int Rate = 44100;

    public static int Samples(float seconds) => Math.Max(0, (int)MathF.Round(seconds * Rate));

    /// <summary>
    /// One note: an oscillator sweeping exponentially from one frequency to another over its
    /// length, shaped by an envelope. Length is held time plus release.
    /// </summary>
    public static float[] Tone(Wave wave, float freqFrom, float freqTo, float held, Adsr env, float gain = 1f, int seed = 1)
    {
        int n = Samples(held + env.Release);
        var buf = new float[n];
        double phase = 0;
        var rnd = new System.Random(seed);
        float total = Math.Max(held + env.Release, 1e-6f);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float f = freqFrom == freqTo || freqFrom <= 0 || freqTo <= 0
                ? freqFrom
                : freqFrom * MathF.Pow(freqTo / freqFrom, t / total);
            phase += f / Rate;
            phase -= Math.Floor(phase);
            float p = (float)phase;
            float s = wave switch
            {
                Wave.Sine => MathF.Sin(p * MathF.Tau),
                Wave.Square => p < 0.5f ? 0.7f : -0.7f,
                Wave.Triangle => 4 * MathF.Abs(p - 0.5f) - 1,
                Wave.Saw => 2 * p - 1,
                _ => (float)(rnd.NextDouble() * 2 - 1),
            };
            buf[i] = s * env.At(t, held) * gain;
        }
        return buf;
    }

    public static float[] Tone(Wave wave, float freq, float held, Adsr env, float gain = 1f)
        => Tone(wave, freq, freq, held, env, gain);

    /// <summary>White noise through an envelope.</summary>
    public static float[] Noise(float held, Adsr env, float gain = 1f, int seed = 1)
        => Tone(Wave.Noise, 0, 0, held, env, gain, seed);

    /// <summary>A tone with a few harmonics, rounder than a bare sine (a mallet or bell colour).</summary>
    public static float[] Bell(float freq, float length, float gain = 1f, float brightness = 0.5f)
    {
        var env = new Adsr(0.003f, length, 0f, 0.02f);
        var a = Tone(Wave.Sine, freq, length, env, gain);
        Add(a, Tone(Wave.Sine, freq * 2.0f, length * 0.6f, new Adsr(0.002f, length * 0.6f, 0, 0.02f), gain * 0.35f * brightness), 0);
        Add(a, Tone(Wave.Sine, freq * 3.01f, length * 0.3f, new Adsr(0.001f, length * 0.3f, 0, 0.02f), gain * 0.18f * brightness), 0);
        return a;
    }

    /// <summary>Several notes at once.</summary>
    public static float[] Chord(IEnumerable<float> freqs, Func<float, float[]> voice)
    {
        var parts = freqs.Select(voice).ToArray();
        var mix = new float[parts.Length == 0 ? 0 : parts.Max(p => p.Length)];
        foreach (var p in parts) Add(mix, p, 0, 1f / MathF.Sqrt(parts.Length));
        return mix;
    }

    /// <summary>Notes one after another, <paramref name="step"/> seconds apart, each allowed to ring on.</summary>
    public static float[] Arpeggio(IReadOnlyList<float> freqs, float step, Func<float, float[]> voice)
    {
        var notes = freqs.Select(voice).ToArray();
        int n = 0;
        for (int i = 0; i < notes.Length; i++) n = Math.Max(n, Samples(step * i) + notes[i].Length);
        var mix = new float[n];
        for (int i = 0; i < notes.Length; i++) Add(mix, notes[i], step * i);
        return mix;
    }

    /// <summary>Frequency of a note given in semitones from A4 (440 Hz).</summary>
    public static float Note(int semitonesFromA4) => 440f * MathF.Pow(2, semitonesFromA4 / 12f);

    /// <summary>Adds <paramref name="src"/> into <paramref name="dst"/> from a time offset; what does not fit is dropped.</summary>
    public static void Add(float[] dst, float[] src, float atSeconds, float gain = 1f)
    {
        int o = Samples(atSeconds);
        for (int i = 0; i < src.Length && o + i < dst.Length; i++)
            if (o + i >= 0) dst[o + i] += src[i] * gain;
    }

    /// <summary>Mixes parts placed in time into one buffer long enough for all of them.</summary>
    public static float[] Mix(params (float[] Buffer, float At, float Gain)[] parts)
    {
        int n = 0;
        foreach (var (b, at, _) in parts) n = Math.Max(n, Samples(at) + b.Length);
        var mix = new float[n];
        foreach (var (b, at, g) in parts) Add(mix, b, at, g);
        return mix;
    }

    /// <summary>Silence then the buffer.</summary>
    public static float[] Delay(float[] buf, float seconds) => Mix((buf, seconds, 1f));

    /// <summary>One-pole low-pass: softens the top end.</summary>
    public static float[] LowPass(float[] buf, float cutoffHz)
    {
        var o = new float[buf.Length];
        float a = 1 - MathF.Exp(-MathF.Tau * cutoffHz / Rate);
        float y = 0;
        for (int i = 0; i < buf.Length; i++) { y += a * (buf[i] - y); o[i] = y; }
        return o;
    }

    /// <summary>One-pole high-pass: removes rumble and offset.</summary>
    public static float[] HighPass(float[] buf, float cutoffHz)
    {
        var low = LowPass(buf, cutoffHz);
        var o = new float[buf.Length];
        for (int i = 0; i < buf.Length; i++) o[i] = buf[i] - low[i];
        return o;
    }

    /// <summary>A band of frequencies around a centre: a high-pass then a low-pass.</summary>
    public static float[] BandPass(float[] buf, float lowHz, float highHz) => LowPass(HighPass(buf, lowHz), highHz);

    /// <summary>A few decaying echoes, for a sense of room.</summary>
    public static float[] Echo(float[] buf, float delaySeconds, float feedback, int repeats = 3)
    {
        int d = Samples(delaySeconds);
        var o = new float[buf.Length + d * repeats];
        float g = 1;
        for (int r = 0; r <= repeats; r++, g *= feedback)
            for (int i = 0; i < buf.Length; i++) o[i + r * d] += buf[i] * g;
        return o;
    }

    /// <summary>Scales so the loudest sample reaches <paramref name="peak"/>.</summary>
    public static float[] Normalize(float[] buf, float peak = 0.8f)
    {
        float max = 0;
        foreach (var s in buf) max = Math.Max(max, MathF.Abs(s));
        if (max <= 1e-9f) return buf;
        var o = new float[buf.Length];
        float k = peak / max;
        for (int i = 0; i < buf.Length; i++) o[i] = buf[i] * k;
        return o;
    }

    /// <summary>Short fades at both ends so a clip never starts or stops with a click.</summary>
    public static float[] Fade(float[] buf, float inSeconds = 0.002f, float outSeconds = 0.01f)
    {
        var o = (float[])buf.Clone();
        int a = Math.Min(Samples(inSeconds), o.Length), b = Math.Min(Samples(outSeconds), o.Length);
        for (int i = 0; i < a; i++) o[i] *= i / (float)a;
        for (int i = 0; i < b; i++) o[o.Length - 1 - i] *= i / (float)b;
        return o;
    }

    /// <summary>A clip from a buffer: faded at the ends, peak-normalised, softly limited, as 16-bit samples.</summary>
    public static AudioClip ToClip(string name, float[] buf, float peak = 0.8f)
    {
        var norm = Normalize(Fade(buf), peak);
        var s = new short[norm.Length];
        for (int i = 0; i < s.Length; i++) s[i] = (short)Math.Clamp((int)MathF.Round(MathF.Tanh(norm[i] * 1.1f) / MathF.Tanh(1.1f) * 32767f), -32767, 32767);
        return new AudioClip(name, s, Rate);
    }
}
