using System.Numerics;
using Ringfire.Engine.Audio;
using Ringfire.Engine.Resources;

namespace Ringfire.Game.Infra;

/// <summary>
/// Music on one dedicated source and fire-and-forget effects for the whole game. The same effect clip
/// starts at most once a frame, so a volley of identical hits sounds once; a request for the music
/// already playing leaves it running. Lives on the "SoundManager" object, which survives scene loads.
/// </summary>
public sealed class SoundManager : PersistentManager<SoundManager>
{
    internal static string _bgmPath = "";
    internal static bool _bgmLoop = true;
    internal static float _bgmVolume = 1f;
    // The player's levels from the desktop settings, 0 to 1, over every requested volume. The options'
    // switches come first: off is silent whatever the level.
    internal static float _musicVolume = 1f;
    internal static float _effectsVolume = 1f;
    internal static readonly Dictionary<string, AudioClip> _clipList = new(StringComparer.Ordinal);

    internal AudioSource _bgmSource = null!;
    internal readonly List<AudioClip> _playedClipList = new(64);
    internal const int ONE_SHOT_SOURCES = 48;
    private AudioSystem? _audio;

    // The one place the options are asked (an option never set counts as on).
    private static bool IsMusicOn() => OptionManager.GetValue(OPTION_TYPE.BGM);
    private static bool IsEffectsOn() => OptionManager.GetValue(OPTION_TYPE.FX);

    // Sounds are read from the built-in resource folder by path.
    private static AudioClip? LoadClip(string path) => Assets.Load<AudioClip>(path);

    public static void Initialize() => EnsureInstance(nameof(SoundManager));

    protected override void Awake()
    {
        base.Awake();
        // Even a copy that stands aside gets its source, in case it is adopted once the first is gone.
        _bgmSource = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        _bgmSource.PlayOnAwake = false;
        _audio = GameObject.World.Audio;
        _audio.FrameEnded += ClearPlayed;
        // A busy stage has a few dozen effects sounding at once; their sources are made now rather than mid-fight.
        _audio.PrepareOneShots(ONE_SHOT_SOURCES);
    }

    protected override void OnDestroy()
    {
        if (_audio != null) _audio.FrameEnded -= ClearPlayed;
        base.OnDestroy();
    }

    private void ClearPlayed() => _playedClipList.Clear();

    /// <summary>Sets the music and effects levels; the music playing follows at once.</summary>
    public static void SetVolumes(float music, float effects)
    {
        _musicVolume = Math.Clamp(float.IsFinite(music) ? music : 1f, 0f, 1f);
        _effectsVolume = Math.Clamp(float.IsFinite(effects) ? effects : 1f, 0f, 1f);
        if (HasInstance && _instance!._bgmSource.IsPlaying) _instance._bgmSource.Volume = _bgmVolume * _musicVolume;
    }

    public static void PlayBGM(string path, bool loop, float volume)
    {
        _bgmPath = path;
        _bgmLoop = loop;
        _bgmVolume = volume;
        if (!IsMusicOn() || !HasInstance) return;
        var clip = string.IsNullOrEmpty(path) ? null : LoadClip(path);
        var source = _instance!._bgmSource;
        if (source.IsPlaying)
        {
            if (ReferenceEquals(source.Clip, clip)) return;
            source.Stop();
        }
        if (clip is null) return;
        source.Clip = clip;
        source.Loop = loop;
        source.Volume = volume * _musicVolume;
        source.Play();
    }

    public static void StopBGM()
    {
        if (!HasInstance) return;
        var source = _instance!._bgmSource;
        if (source.IsPlaying) source.Stop();
    }

    public static void PlayEffect(string path, float volume)
    {
        if (string.IsNullOrEmpty(path)) return;
        PlayEffect(path, Vector3.Zero, volume);
    }

    public static void PlayEffect(string path, Vector3 pos, float volume)
    {
        if (!IsEffectsOn() || string.IsNullOrEmpty(path)) return;
        PlayEffect(CachedClip(path), pos, volume);
    }

    public static void PlayEffect(AudioClip? clip, float volume) => PlayEffect(clip, Vector3.Zero, volume);

    public static void PlayEffect(AudioClip? clip, Vector3 pos, float volume)
    {
        if (!HasInstance || !IsEffectsOn() || clip is null || _effectsVolume <= 0f) return;
        var played = _instance!._playedClipList;
        if (played.Contains(clip)) return;
        played.Add(clip);
        AudioSource.PlayClipAtPoint(clip, pos, volume * _effectsVolume);
    }

    /// <summary>Loops a clip on the caller's source (a beam's hum); the caller stops its own source.</summary>
    public static void PlayEffectLoop(AudioSource? source, string path, float volume)
    {
        if (!IsEffectsOn() || _effectsVolume <= 0f || string.IsNullOrEmpty(path) || source is null) return;
        var clip = CachedClip(path);
        if (clip is null) return;
        source.Clip = clip;
        source.Loop = true;
        source.Volume = volume * _effectsVolume;
        source.Play();
    }

    // A missing clip is not cached, so it is looked up again next time.
    private static AudioClip? CachedClip(string path)
    {
        if (_clipList.TryGetValue(path, out var clip)) return clip;
        clip = LoadClip(path);
        if (clip != null) _clipList[path] = clip;
        return clip;
    }

    internal static void ResetStatics()
    {
        _instance = null;
        _bgmPath = "";
        _bgmLoop = true;
        _bgmVolume = 1f;
        _musicVolume = 1f;
        _effectsVolume = 1f;
        _clipList.Clear();
    }
}
