using System.Numerics;

namespace Ringfire.Engine.Audio;

/// <summary>
/// Plays clips from its object: one main voice (Play, Stop, Pause, loop) and any number of fire-and-forget
/// one-shots. Disabling or destroying the source silences it; with PlayOnAwake it starts when enabled.
/// </summary>
public sealed class AudioSource : Component
{
    private struct OneShot
    {
        public int Voice;
        public float Scale;
    }

    private readonly List<OneShot> _oneShots = new();
    private int _voice;
    private bool _paused;
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _mute;

    internal bool InActiveList;

    /// <summary>Set on the one-shot sources of <see cref="PlayClipAtPoint"/>, which go back to a pool when their sound ends.</summary>
    internal bool Pooled;
    internal bool InPool;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; } = true;

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
            RefreshVolume();
        }
    }

    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0.05f, 4f);
            if (_voice != 0) Device.SetPitch(_voice, _pitch);
        }
    }

    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            RefreshVolume();
        }
    }

    /// <summary>True while the main voice sounds (not paused, not finished).</summary>
    public bool IsPlaying => _voice != 0 && !_paused && Device.IsPlaying(_voice);

    public bool IsPaused => _paused && _voice != 0 && Device.IsPlaying(_voice);

    /// <summary>True while the main voice or any one-shot still sounds.</summary>
    public bool IsSounding => IsPlaying || _oneShots.Count > 0;

    private AudioSystem Audio => GameObject.World.Audio;
    private IAudioDevice Device => Audio.Device;

    /// <summary>Starts the clip from the beginning, replacing what the main voice played.</summary>
    public void Play()
    {
        StopMain();
        if (Clip is null || GameObject is null || GameObject.IsDestroyed) return;
        _voice = Audio.StartVoice(this, Clip, EffectiveVolume(1f), _pitch, Loop);
    }

    /// <summary>Stops the main voice and every one-shot of this source.</summary>
    public void Stop()
    {
        StopMain();
        foreach (var o in _oneShots) Device.Stop(o.Voice);
        _oneShots.Clear();
    }

    public void Pause()
    {
        if (_voice == 0 || _paused) return;
        _paused = true;
        Device.Pause(_voice);
    }

    public void UnPause()
    {
        if (_voice == 0 || !_paused) return;
        _paused = false;
        if (!Audio.Paused) Device.Resume(_voice);
    }

    /// <summary>Plays a clip once on top of whatever this source plays, scaled by volumeScale.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || GameObject is null || GameObject.IsDestroyed) return;
        volumeScale = Math.Clamp(float.IsNaN(volumeScale) ? 0f : volumeScale, 0f, 1f);
        int voice = Audio.StartVoice(this, clip, EffectiveVolume(volumeScale), _pitch, false);
        if (voice != 0) _oneShots.Add(new OneShot { Voice = voice, Scale = volumeScale });
    }

    /// <summary>
    /// Plays a clip once at a world point on a temporary source that the engine takes back when the clip ends.
    /// The sources are pooled and outlive scene loads, so the click of a button that changes scene is heard whole.
    /// </summary>
    public static void PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip is null) return;
        var source = World.Current.Audio.RentOneShot();
        source.Transform.Position = position;
        source.Clip = clip;
        source.Loop = false;
        source.Pitch = 1f;
        source.Mute = false;
        source.Volume = volume;
        source.Play();
    }

    protected override void OnEnable()
    {
        if (PlayOnAwake && Clip != null) Play();
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy()
    {
        Stop();
        Audio.Forget(this);
    }

    private void StopMain()
    {
        if (_voice != 0) Device.Stop(_voice);
        _voice = 0;
        _paused = false;
    }

    private float EffectiveVolume(float scale) => _mute ? 0f : _volume * scale * Audio.Volume;

    internal void RefreshVolume()
    {
        if (GameObject is null) return;
        if (_voice != 0) Device.SetVolume(_voice, EffectiveVolume(1f));
        foreach (var o in _oneShots) Device.SetVolume(o.Voice, EffectiveVolume(o.Scale));
    }

    internal void ApplyListenerPause(bool paused)
    {
        if (_voice != 0 && !_paused)
        {
            if (paused) Device.Pause(_voice);
            else Device.Resume(_voice);
        }
        foreach (var o in _oneShots)
        {
            if (paused) Device.Pause(o.Voice);
            else Device.Resume(o.Voice);
        }
    }

    /// <summary>Drops finished voices; false when nothing of this source sounds any more.</summary>
    internal bool RetireFinished()
    {
        var device = Device;
        if (_voice != 0 && !device.IsPlaying(_voice))
        {
            _voice = 0;
            _paused = false;
        }
        for (int i = _oneShots.Count - 1; i >= 0; i--)
            if (!device.IsPlaying(_oneShots[i].Voice)) _oneShots.RemoveAt(i);
        return _voice != 0 || _oneShots.Count > 0;
    }
}
