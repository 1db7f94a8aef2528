namespace Ringfire.Engine.Audio;

/// <summary>
/// Where voices sound: a loaded clip is a handle, each play a voice. Handles and voices are positive
/// numbers; 0 is never used, so a default field means "none". Nothing here may throw for a missing device.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>Prepares a clip for playing; the same clip may be loaded once and played many times.</summary>
    int LoadClip(AudioClip clip);

    /// <summary>Starts the clip; volume 0 to 1, pitch 1 is the clip's own speed.</summary>
    int Play(int clip, float volume, float pitch, bool loop);

    void Stop(int voice);
    void Pause(int voice);
    void Resume(int voice);
    void SetVolume(int voice, float volume);
    void SetPitch(int voice, float pitch);

    /// <summary>True while the voice has not finished or been stopped (a paused voice still counts).</summary>
    bool IsPlaying(int voice);

    /// <summary>Once a frame with the real seconds passed: retires finished voices, feeds streams.</summary>
    void Update(float unscaledSeconds);
}

/// <summary>
/// A device that makes no sound but keeps time: each voice lasts its clip's length (divided by its pitch),
/// looping voices last until stopped. Tests and machines without an output device use it.
/// </summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private sealed class Voice
    {
        public float Remaining;
        public float Pitch;
        public float Volume;
        public bool Loop;
        public bool Paused;
    }

    private const int PreparedVoices = 64;

    private readonly List<float> _clipLengths = new() { 0f };
    private readonly Dictionary<int, Voice> _voices = new(PreparedVoices);
    private readonly List<int> _finished = new(PreparedVoices);
    private readonly Stack<Voice> _free = new(PreparedVoices); // every shot makes a voice, so they are recycled
    private int _nextVoice = 1;

    // Voices for a busy scene up front, so that a burst of sounds makes none.
    public SilentAudioDevice()
    {
        for (int i = 0; i < PreparedVoices; i++) _free.Push(new Voice());
    }

    public int VoiceCount => _voices.Count;

    public int LoadClip(AudioClip clip)
    {
        _clipLengths.Add(clip.Length);
        return _clipLengths.Count - 1;
    }

    public int Play(int clip, float volume, float pitch, bool loop)
    {
        if (clip <= 0 || clip >= _clipLengths.Count) return 0;
        int id = _nextVoice++;
        var v = _free.Count > 0 ? _free.Pop() : new Voice();
        v.Remaining = _clipLengths[clip];
        v.Pitch = pitch;
        v.Volume = volume;
        v.Loop = loop;
        v.Paused = false;
        _voices[id] = v;
        return id;
    }

    public void Stop(int voice)
    {
        if (_voices.Remove(voice, out var v)) _free.Push(v);
    }

    public void Pause(int voice)
    {
        if (_voices.TryGetValue(voice, out var v)) v.Paused = true;
    }

    public void Resume(int voice)
    {
        if (_voices.TryGetValue(voice, out var v)) v.Paused = false;
    }

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v)) v.Volume = volume;
    }

    public void SetPitch(int voice, float pitch)
    {
        if (_voices.TryGetValue(voice, out var v)) v.Pitch = pitch;
    }

    public float VolumeOf(int voice) => _voices.TryGetValue(voice, out var v) ? v.Volume : 0f;

    public bool IsPlaying(int voice) => _voices.ContainsKey(voice);

    public void Update(float unscaledSeconds)
    {
        foreach (var (id, v) in _voices)
        {
            if (v.Loop || v.Paused) continue;
            v.Remaining -= unscaledSeconds * MathF.Max(v.Pitch, 0.01f);
            if (v.Remaining <= 1e-6f) _finished.Add(id);
        }
        foreach (var id in _finished) Stop(id);
        _finished.Clear();
    }

    public void Dispose() => _voices.Clear();
}
