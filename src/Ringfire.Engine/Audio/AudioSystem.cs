using System.Numerics;

namespace Ringfire.Engine.Audio;

/// <summary>One play started on the device: which clip, how loud, where, and whether it loops.</summary>
public readonly record struct AudioPlay(AudioClip Clip, float Volume, Vector3 Position, bool Loop);

/// <summary>
/// Audio of one world: the device and the sources playing on it. Voices run on real time, so sound goes
/// on while the time scale is 0 (a paused game still plays its menu music and clicks).
/// </summary>
public sealed class AudioSystem : IDisposable
{
    private readonly World _world;
    private readonly Dictionary<AudioClip, int> _handles = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioClip, int> _playCounts = new(ReferenceEqualityComparer.Instance);
    // Sized for a busy scene, so that a burst of sounds does not grow them.
    private readonly List<AudioSource> _active = new(64);
    private readonly Stack<AudioSource> _oneShotPool = new(64);
    private List<AudioPlay> _startedThisFrame = new(64);
    private List<AudioPlay> _startedLastFrame = new(64);
    private IAudioDevice _device = new SilentAudioDevice();
    private float _volume = 1f;
    private bool _paused;

    internal AudioSystem(World world) => _world = world;

    public IAudioDevice Device => _device;

    /// <summary>Global volume, 0 to 1, applied on top of every source.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            value = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
            if (value == _volume) return;
            _volume = value;
            foreach (var s in _active) s.RefreshVolume();
        }
    }

    /// <summary>Pauses every voice, and voices started while paused begin paused.</summary>
    public bool Paused
    {
        get => _paused;
        set
        {
            if (value == _paused) return;
            _paused = value;
            foreach (var s in _active) s.ApplyListenerPause(value);
        }
    }

    /// <summary>Plays started since the last audio update (during the frame being run).</summary>
    public IReadOnlyList<AudioPlay> StartedThisFrame => _startedThisFrame;

    /// <summary>Plays started during the last completed frame; tests read this after a step.</summary>
    public IReadOnlyList<AudioPlay> StartedLastFrame => _startedLastFrame;

    public int TotalPlays { get; private set; }

    /// <summary>How many times a clip was started since the world began.</summary>
    public int PlayCount(AudioClip clip) => _playCounts.TryGetValue(clip, out var n) ? n : 0;

    /// <summary>Sources with at least one voice alive.</summary>
    public int ActiveSourceCount => _active.Count;

    /// <summary>Switches to another device (the window host's); voices of the old one are dropped.</summary>
    public void UseDevice(IAudioDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        if (ReferenceEquals(device, _device)) return;
        // stopped sources are retired (and one-shots pooled) by the next update
        for (int i = _active.Count - 1; i >= 0; i--) _active[i].Stop();
        _handles.Clear();
        _device.Dispose();
        _device = device;
    }

    internal int StartVoice(AudioSource source, AudioClip clip, float volume, float pitch, bool loop)
    {
        if (!_handles.TryGetValue(clip, out int handle))
        {
            handle = _device.LoadClip(clip);
            _handles[clip] = handle;
        }
        int voice = _device.Play(handle, volume, pitch, loop);
        if (voice != 0 && _paused) _device.Pause(voice);
        _startedThisFrame.Add(new AudioPlay(clip, volume, source.Transform.Position, loop));
        TotalPlays++;
        _playCounts[clip] = PlayCount(clip) + 1;
        if (!source.InActiveList)
        {
            source.InActiveList = true;
            _active.Add(source);
        }
        return voice;
    }

    /// <summary>Once a frame, after the scene change: advances the device and retires finished voices.</summary>
    internal void Update()
    {
        _device.Update(_world.Time.UnscaledDeltaTime);
        for (int i = _active.Count - 1; i >= 0; i--)
        {
            var s = _active[i];
            if (s.RetireFinished()) continue;
            s.InActiveList = false;
            _active[i] = _active[^1];
            _active.RemoveAt(_active.Count - 1);
            if (s.Pooled && !s.InPool && !s.GameObject.IsDestroyed)
            {
                s.InPool = true;
                s.Clip = null;
                _oneShotPool.Push(s);
            }
        }
        (_startedLastFrame, _startedThisFrame) = (_startedThisFrame, _startedLastFrame);
        _startedThisFrame.Clear();
        FrameEnded?.Invoke();
    }

    /// <summary>Raised once a frame after all other per-frame work, when the audio has been updated.</summary>
    public event Action? FrameEnded;

    /// <summary>One-shot sources made so far (in use or free).</summary>
    public int OneShotSourceCount { get; private set; }

    internal AudioSource RentOneShot()
    {
        while (_oneShotPool.Count > 0)
        {
            var pooled = _oneShotPool.Pop();
            pooled.InPool = false;
            if (!pooled.GameObject.IsDestroyed) return pooled;
            OneShotSourceCount--;
        }
        return MakeOneShot();
    }

    private AudioSource MakeOneShot()
    {
        var go = new GameObject("One shot audio", _world);
        GameObject.DontDestroyOnLoad(go);
        var source = go.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Pooled = true;
        OneShotSourceCount++;
        return source;
    }

    /// <summary>Makes free one-shot sources until this many exist, so that a burst of sounds in play makes none.</summary>
    public void PrepareOneShots(int count)
    {
        while (OneShotSourceCount < count)
        {
            var source = MakeOneShot();
            source.InPool = true;
            _oneShotPool.Push(source);
        }
    }

    internal void Forget(AudioSource source)
    {
        if (!source.InActiveList) return;
        source.InActiveList = false;
        _active.Remove(source);
    }

    public void Dispose()
    {
        _active.Clear();
        _oneShotPool.Clear();
        _handles.Clear();
        _device.Dispose();
    }
}

/// <summary>The global listener: master volume and pause of all sound.</summary>
public static class AudioListener
{
    public static float Volume
    {
        get => World.Current.Audio.Volume;
        set => World.Current.Audio.Volume = value;
    }

    public static bool Pause
    {
        get => World.Current.Audio.Paused;
        set => World.Current.Audio.Paused = value;
    }
}
