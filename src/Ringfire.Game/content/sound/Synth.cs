using Ringfire.Engine.Audio;

namespace Ringfire.Game.Content.Sound;

/// <summary>Oscillator shapes of the synthesiser.</summary>
public enum Waveform
{
    Square,
    Saw,
    Triangle,
    Sine,
    Noise,
}

/// <summary>Attack, decay, sustain level and release of a note, in seconds (sustain 0 to 1).</summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>A plucked shape: instant start, falls to nothing over the decay.</summary>
    public static Envelope Pluck(float decay) => new(0.002f, decay, 0f, 0.01f);

    /// <summary>Level at t seconds after the start of a note held for gate seconds.</summary>
    public float Level(float t, float gate)
    {
        if (t < 0f) return 0f;
        if (t >= gate)
        {
            if (Release <= 0f) return 0f;
            float r = 1f - (t - gate) / Release;
            return r <= 0f ? 0f : HeldLevel(gate) * r;
        }
        return HeldLevel(t);
    }

    private float HeldLevel(float t)
    {
        if (t < Attack) return t / Attack;
        t -= Attack;
        if (t < Decay) return 1f + (Sustain - 1f) * (t / Decay);
        return Sustain;
    }
}

/// <summary>
/// One synthesised note: a waveform whose pitch slides from Frequency to FrequencyEnd (exponentially),
/// shaped by an envelope, with optional vibrato and a one-pole low-pass whose cutoff also slides.
/// For noise the frequency is the rate at which a new random value is drawn, so low values rumble.
/// </summary>
public record struct Tone(Waveform Wave, float Frequency, float Seconds, Envelope Envelope, float Volume = 1f)
{
    public float FrequencyEnd { get; init; } = Frequency;
    public float Duty { get; init; } = 0.5f;
    public float VibratoHz { get; init; }
    public float VibratoDepth { get; init; } // fraction of the frequency, 0.01 is a gentle wobble
    public float LowPassHz { get; init; }
    public float LowPassEndHz { get; init; } = -1f; // -1: same as LowPassHz
}

/// <summary>
/// A mono float buffer that tones are mixed into, then filtered, scaled and turned into a clip.
/// Noise comes from a seeded generator, so the same code always renders the same samples.
/// </summary>
[Ringfire.Engine.Core.LookOnly]
public sealed class SynthBuffer
{
    public const int DefaultSampleRate = 22050;

    private uint _noise;

    public SynthBuffer(float seconds, int sampleRate = DefaultSampleRate, uint seed = 0x2545F491u)
    {
        SampleRate = sampleRate;
        Samples = new float[Math.Max(1, (int)MathF.Ceiling(seconds * sampleRate))];
        _noise = seed == 0 ? 1u : seed;
    }

    public int SampleRate { get; }
    public float[] Samples { get; }
    public float Seconds => (float)Samples.Length / SampleRate;

    /// <summary>When true, sound running past the end wraps to the start, so a looped clip has no seam.</summary>
    public bool Wrap { get; set; }

    /// <summary>Mixes a tone in, starting at the given second; returns this buffer for chaining.</summary>
    public SynthBuffer Add(in Tone tone, float startSeconds = 0f)
    {
        float total = tone.Seconds + tone.Envelope.Release;
        int count = (int)(total * SampleRate);
        int start = (int)MathF.Round(startSeconds * SampleRate);
        float dt = 1f / SampleRate;
        double phase = 0;
        float held = 0f;
        float lp = 0f;
        float lpStart = tone.LowPassHz;
        float lpEnd = tone.LowPassEndHz < 0f ? tone.LowPassHz : tone.LowPassEndHz;
        float f0 = MathF.Max(tone.Frequency, 1f);
        float ratio = MathF.Max(tone.FrequencyEnd, 1f) / f0;
        for (int i = 0; i < count; i++)
        {
            int at = start + i;
            if (at >= Samples.Length)
            {
                if (!Wrap) break;
                at %= Samples.Length;
            }
            float t = i * dt;
            float progress = tone.Seconds > 0f ? MathF.Min(t / tone.Seconds, 1f) : 1f;
            float freq = f0 * MathF.Pow(ratio, progress);
            if (tone.VibratoDepth > 0f) freq *= 1f + tone.VibratoDepth * MathF.Sin(2f * MathF.PI * tone.VibratoHz * t);
            double before = phase;
            phase += freq * dt;
            if (phase >= 1.0) phase -= Math.Floor(phase);
            if (tone.Wave == Waveform.Noise && (phase < before || i == 0)) held = NextNoise();
            float v = Oscillate(tone.Wave, (float)phase, tone.Duty, held);
            if (lpStart > 0f)
            {
                float cutoff = lpStart + (lpEnd - lpStart) * progress;
                float a = 1f - MathF.Exp(-2f * MathF.PI * cutoff * dt);
                lp += a * (v - lp);
                v = lp;
            }
            Samples[at] += v * tone.Envelope.Level(t, tone.Seconds) * tone.Volume;
        }
        return this;
    }

    private static float Oscillate(Waveform wave, float phase, float duty, float noise) => wave switch
    {
        Waveform.Square => phase < duty ? 2f * (1f - duty) : -2f * duty, // zero mean at any duty: no thump, no offset
        Waveform.Saw => 2f * phase - 1f,
        Waveform.Triangle => phase < 0.5f ? 4f * phase - 1f : 3f - 4f * phase,
        Waveform.Sine => MathF.Sin(2f * MathF.PI * phase),
        _ => noise,
    };

    // xorshift32: cheap, seeded, and the same on every machine
    private float NextNoise()
    {
        uint x = _noise;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _noise = x;
        return (x >> 8) * (2f / 16777216f) - 1f;
    }

    /// <summary>One-pole low-pass over the whole buffer.</summary>
    public SynthBuffer LowPass(float cutoffHz)
    {
        float a = 1f - MathF.Exp(-2f * MathF.PI * cutoffHz / SampleRate);
        float y = Wrap ? Samples[^1] : 0f;
        for (int i = 0; i < Samples.Length; i++)
        {
            y += a * (Samples[i] - y);
            Samples[i] = y;
        }
        return this;
    }

    public SynthBuffer Gain(float factor)
    {
        for (int i = 0; i < Samples.Length; i++) Samples[i] *= factor;
        return this;
    }

    /// <summary>Scales so the loudest sample sits at peak (a silent buffer stays silent).</summary>
    public SynthBuffer Normalize(float peak = 0.9f)
    {
        float max = 0f;
        foreach (var s in Samples) max = MathF.Max(max, MathF.Abs(s));
        return max > 0f ? Gain(peak / max) : this;
    }

    /// <summary>Adds another buffer (same rate) into this one at a start second.</summary>
    public SynthBuffer Mix(SynthBuffer other, float startSeconds = 0f, float volume = 1f)
    {
        int start = (int)MathF.Round(startSeconds * SampleRate);
        for (int i = 0; i < other.Samples.Length; i++)
        {
            int at = start + i;
            if (at >= Samples.Length)
            {
                if (!Wrap) break;
                at %= Samples.Length;
            }
            Samples[at] += other.Samples[i] * volume;
        }
        return this;
    }

    /// <summary>Short fades at both ends against clicks (not for loops, whose ends meet).</summary>
    public SynthBuffer Fade(float seconds = 0.003f)
    {
        int n = Math.Min((int)(seconds * SampleRate), Samples.Length / 2);
        for (int i = 0; i < n; i++)
        {
            float k = (float)i / n;
            Samples[i] *= k;
            Samples[^(i + 1)] *= k;
        }
        return this;
    }

    public AudioClip ToClip(string name) => new(name, SampleRate, 1, Samples);
}
