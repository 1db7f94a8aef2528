namespace Ringfire.Engine.Audio;

/// <summary>
/// A sound as 16-bit PCM frames (interleaved when stereo). Made once from data and never changed, so a
/// device may copy it once and share it between voices.
/// </summary>
public sealed class AudioClip
{
    private readonly short[] _samples;

    /// <summary>A clip from 16-bit samples; the array is copied.</summary>
    public AudioClip(string name, int sampleRate, int channels, ReadOnlySpan<short> samples)
    {
        Check(sampleRate, channels, samples.Length);
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        _samples = samples.ToArray();
    }

    /// <summary>A clip from float samples in [-1, 1]; louder values are clipped, NaN becomes silence.</summary>
    public AudioClip(string name, int sampleRate, int channels, ReadOnlySpan<float> samples)
    {
        Check(sampleRate, channels, samples.Length);
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        _samples = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++) _samples[i] = ToPcm16(samples[i]);
    }

    public string Name { get; }
    public int SampleRate { get; }
    public int Channels { get; }

    /// <summary>Frames (one sample per channel each).</summary>
    public int FrameCount => _samples.Length / Channels;

    /// <summary>Duration in seconds.</summary>
    public float Length => (float)FrameCount / SampleRate;

    public ReadOnlySpan<short> Samples => _samples;

    /// <summary>Largest absolute sample, 0 to 1.</summary>
    public float Peak()
    {
        int max = 0;
        foreach (var s in _samples) max = Math.Max(max, Math.Abs((int)s));
        return max / 32768f;
    }

    public static short ToPcm16(float v)
    {
        if (float.IsNaN(v)) return 0;
        if (v > 1f) v = 1f;
        else if (v < -1f) v = -1f;
        return (short)MathF.Round(v * 32767f);
    }

    private static void Check(int sampleRate, int channels, int length)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels));
        if (length % channels != 0) throw new ArgumentException("sample count is not a whole number of frames");
    }

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
