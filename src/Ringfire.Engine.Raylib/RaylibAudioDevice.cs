/*
 * Hands out integer voice ids and keeps the table that ties each id to a sound slot or a music
 * stream. LoadClip turns a clip into an index, Play turns that index into a voice id, and the
 * control methods look the id up, ignoring one that has left the table. Update has to run
 * regularly, because it feeds the streams and retires voices that have ended. Zero stands for no
 * clip and no voice alike.
 */
using System.Runtime.InteropServices;
using Raylib_cs;
using Ringfire.Engine.Audio;

namespace Ringfire.Engine.Raylib;

/// <summary>
/// Plays voices through Raylib's audio device. Effects are sounds with a few aliases each, so identical
/// one-shots overlap; looping voices are music streams over an in-memory WAV copy of the clip. Without an
/// output device (a server, a CI box) everything is handed to a <see cref="SilentAudioDevice"/>, so voices
/// still last as long as their clips and nothing here throws.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    /// <summary>Voices one clip can sound at once as a plain sound; the next one cuts the oldest.</summary>
    public const int VoicesPerClip = 4;

    /// <summary>
    /// Per-clip state. Slots, Owner and StartedAt run in parallel by slot, and only the first
    /// SlotCount entries are in use.
    /// </summary>
    private sealed class ClipData
    {
        public Sound[] Slots = new Sound[VoicesPerClip]; // slot 0 is the loaded sound, the rest aliases
        public int SlotCount;
        /// <summary>
        /// Id of the voice last started in each slot, 0 for none. TakeSlot also treats an id that
        /// is missing from _voices as free.
        /// </summary>
        public int[] Owner = new int[VoicesPerClip];
        public long[] StartedAt = new long[VoicesPerClip];
        /// <summary>
        /// Native memory, so its address stays fixed while streams read from it. It is null until
        /// the clip is first looped and is freed in Dispose.
        /// </summary>
        public byte* Wav;
        public int WavLength;
        public AudioClip Clip = null!;
    }

    /// <summary>
    /// Voice objects are reused through _free, so Play resets the fields; Music has meaning only
    /// while Slot is -1.
    /// </summary>
    private sealed class Voice
    {
        public ClipData Clip = null!;
        public int Slot = -1; // -1: a music stream
        public Music Music;
        public bool Paused;
    }

    private readonly SilentAudioDevice? _silent;
    /// <summary>
    /// The null entry takes index 0, so the first loaded clip gets index 1.
    /// </summary>
    private readonly List<ClipData?> _clips = new() { null };
    private readonly Dictionary<int, Voice> _voices = new();
    /// <summary>
    /// Ids gathered by Update, so that Stop does not remove entries from _voices while they are
    /// being enumerated.
    /// </summary>
    private readonly List<int> _finished = new();
    private readonly Stack<Voice> _free = new();
    private int _nextVoice = 1;
    /// <summary>
    /// Grows with each one-shot started, which gives TakeSlot an order of age without a clock.
    /// </summary>
    private long _playSerial;
    private bool _disposed;

    public RaylibAudioDevice() : this(silent: false)
    {
    }

    /// <summary>With silent set, no output device is opened: voices only keep time, as on a machine without one.</summary>
    public RaylibAudioDevice(bool silent)
    {
        bool ready = false;
        if (!silent)
        {
            // Only a missing or mismatched native library is caught here; it ends in the silent
            // device, as does a device that is not ready.
            try
            {
                Raylib_cs.Raylib.InitAudioDevice();
                ready = Raylib_cs.Raylib.IsAudioDeviceReady();
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
            {
                ready = false;
            }
        }
        if (!ready)
        {
            Log.Info("audio: no output device, playing silently");
            _silent = new SilentAudioDevice();
        }
    }

    /// <summary>True when no output device was found and voices only keep time.</summary>
    public bool IsSilent => _silent != null;

    public int LoadClip(AudioClip clip)
    {
        if (_silent != null) return _silent.LoadClip(clip);
        var data = new ClipData { Clip = clip };
        try
        {
            // The samples are pinned only for the load, since raylib copies them into its own
            // buffer.
            fixed (short* samples = clip.Samples)
            {
                var wave = new Wave
                {
                    SampleCount = (uint)clip.FrameCount, // raylib counts frames here despite the name
                    SampleRate = (uint)clip.SampleRate,
                    SampleSize = 16,
                    Channels = (uint)clip.Channels,
                    Data = samples,
                };
                data.Slots[0] = Raylib_cs.Raylib.LoadSoundFromWave(wave);
                // Set only once the load has returned. After an exception it stays 0, which makes
                // Play refuse one-shots of this clip while loops can still try the WAV copy.
                data.SlotCount = 1;
            }
        }
        catch (Exception e)
        {
            Log.Info($"audio: could not load {clip.Name}: {e.Message}");
        }
        // Added even after a failed load, so the caller still gets an index of its own.
        _clips.Add(data);
        return _clips.Count - 1;
    }

    public int Play(int clip, float volume, float pitch, bool loop)
    {
        if (_silent != null) return _silent.Play(clip, volume, pitch, loop);
        if (_disposed || clip <= 0 || clip >= _clips.Count || _clips[clip] is not { } data) return 0;
        try
        {
            // An id is used up even when the start fails, so ids may have gaps but do not repeat
            // an earlier voice's.
            int id = _nextVoice++;
            var voice = _free.Count > 0 ? _free.Pop() : new Voice();
            voice.Clip = data;
            voice.Slot = -1;
            voice.Paused = false;
            if (loop)
            {
                if (!StartMusic(data, voice, volume, pitch))
                {
                    _free.Push(voice);
                    return 0;
                }
            }
            else
            {
                if (data.SlotCount == 0)
                {
                    _free.Push(voice);
                    return 0;
                }
                int slot = TakeSlot(data);
                var sound = data.Slots[slot];
                // A slot taken from the oldest voice may still be sounding, so it is stopped
                // before the new settings apply.
                Raylib_cs.Raylib.StopSound(sound);
                Raylib_cs.Raylib.SetSoundVolume(sound, volume);
                Raylib_cs.Raylib.SetSoundPitch(sound, pitch);
                Raylib_cs.Raylib.PlaySound(sound);
                data.Owner[slot] = id;
                data.StartedAt[slot] = ++_playSerial;
                voice.Slot = slot;
            }
            _voices[id] = voice;
            return id;
        }
        catch (Exception e)
        {
            Log.Info($"audio: could not play {data.Clip.Name}: {e.Message}");
            return 0;
        }
    }

    // A free slot, a new alias, or the slot that started longest ago; its old voice ends here.
    private int TakeSlot(ClipData data)
    {
        for (int i = 0; i < data.SlotCount; i++)
        {
            int owner = data.Owner[i];
            if (owner == 0 || !_voices.ContainsKey(owner)) return i;
            var v = _voices[owner];
            // raylib reports a paused sound as not playing, so without the Paused test a paused
            // voice would lose its slot as if it had ended.
            if (!v.Paused && !Raylib_cs.Raylib.IsSoundPlaying(data.Slots[i]))
            {
                Forget(owner);
                return i;
            }
        }
        if (data.SlotCount < VoicesPerClip)
        {
            // An alias shares slot 0's sample data but has its own playback state.
            data.Slots[data.SlotCount] = Raylib_cs.Raylib.LoadSoundAlias(data.Slots[0]);
            return data.SlotCount++;
        }
        // With start serials 9, 5, 7 and 6, slot 1 is taken. A paused voice can be cut here too.
        int oldest = 0;
        for (int i = 1; i < data.SlotCount; i++)
            if (data.StartedAt[i] < data.StartedAt[oldest]) oldest = i;
        Forget(data.Owner[oldest]);
        return oldest;
    }

    // The voice's slot is being reused, so only the bookkeeping goes.
    private void Forget(int id)
    {
        if (_voices.Remove(id, out var v)) _free.Push(v);
    }

    private bool StartMusic(ClipData data, Voice voice, float volume, float pitch)
    {
        // The WAV copy is built once and shared by later loops of the clip.
        if (data.Wav == null)
        {
            var bytes = WavWriter.ToBytes(data.Clip);
            data.Wav = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
            bytes.CopyTo(new Span<byte>(data.Wav, bytes.Length));
            data.WavLength = bytes.Length;
        }
        // the stream decodes straight from this memory, which lives as long as the clip's data
        var type = stackalloc sbyte[] { (sbyte)'.', (sbyte)'w', (sbyte)'a', (sbyte)'v', 0 };
        var music = Raylib_cs.Raylib.LoadMusicStreamFromMemory(type, data.Wav, data.WavLength);
        if (!Raylib_cs.Raylib.IsMusicValid(music)) return false;
        // Music is a struct, so looping is set before the copy into the voice, which is the copy
        // Update passes to raylib.
        music.Looping = true;
        Raylib_cs.Raylib.SetMusicVolume(music, volume);
        Raylib_cs.Raylib.SetMusicPitch(music, pitch);
        Raylib_cs.Raylib.PlayMusicStream(music);
        voice.Music = music;
        return true;
    }

    public void Stop(int voice)
    {
        if (_silent != null) { _silent.Stop(voice); return; }
        if (!_voices.Remove(voice, out var v)) return;
        Release(voice, v);
        _free.Push(v);
    }

    /// <summary>
    /// Stops a slot only while this id still owns it, so a reused slot keeps its new sound. It
    /// leaves _voices alone, which lets Dispose call it during enumeration.
    /// </summary>
    private static void Release(int id, Voice v)
    {
        if (v.Slot < 0)
        {
            Raylib_cs.Raylib.StopMusicStream(v.Music);
            Raylib_cs.Raylib.UnloadMusicStream(v.Music);
        }
        else if (v.Clip.Owner[v.Slot] == id)
        {
            Raylib_cs.Raylib.StopSound(v.Clip.Slots[v.Slot]);
            v.Clip.Owner[v.Slot] = 0;
        }
    }

    public void Pause(int voice)
    {
        if (_silent != null) { _silent.Pause(voice); return; }
        if (!_voices.TryGetValue(voice, out var v) || v.Paused) return;
        v.Paused = true;
        if (v.Slot < 0) Raylib_cs.Raylib.PauseMusicStream(v.Music);
        else Raylib_cs.Raylib.PauseSound(v.Clip.Slots[v.Slot]);
    }

    public void Resume(int voice)
    {
        if (_silent != null) { _silent.Resume(voice); return; }
        if (!_voices.TryGetValue(voice, out var v) || !v.Paused) return;
        v.Paused = false;
        if (v.Slot < 0) Raylib_cs.Raylib.ResumeMusicStream(v.Music);
        else Raylib_cs.Raylib.ResumeSound(v.Clip.Slots[v.Slot]);
    }

    public void SetVolume(int voice, float volume)
    {
        if (_silent != null) { _silent.SetVolume(voice, volume); return; }
        if (!_voices.TryGetValue(voice, out var v)) return;
        if (v.Slot < 0) Raylib_cs.Raylib.SetMusicVolume(v.Music, volume);
        else Raylib_cs.Raylib.SetSoundVolume(v.Clip.Slots[v.Slot], volume);
    }

    public void SetPitch(int voice, float pitch)
    {
        if (_silent != null) { _silent.SetPitch(voice, pitch); return; }
        if (!_voices.TryGetValue(voice, out var v)) return;
        if (v.Slot < 0) Raylib_cs.Raylib.SetMusicPitch(v.Music, pitch);
        else Raylib_cs.Raylib.SetSoundPitch(v.Clip.Slots[v.Slot], pitch);
    }

    public bool IsPlaying(int voice)
    {
        if (_silent != null) return _silent.IsPlaying(voice);
        // A paused voice counts as playing.
        return _voices.TryGetValue(voice, out var v) && (v.Paused || Sounding(v));
    }

    private static bool Sounding(Voice v) => v.Slot < 0
        ? Raylib_cs.Raylib.IsMusicStreamPlaying(v.Music)
        : Raylib_cs.Raylib.IsSoundPlaying(v.Clip.Slots[v.Slot]);

    public void Update(float unscaledSeconds)
    {
        if (_silent != null) { _silent.Update(unscaledSeconds); return; }
        foreach (var (id, v) in _voices)
        {
            // Streams are refilled before the check for ended voices below.
            if (v.Slot < 0 && !v.Paused) Raylib_cs.Raylib.UpdateMusicStream(v.Music);
            if (!v.Paused && !Sounding(v)) _finished.Add(id);
        }
        foreach (var id in _finished) Stop(id);
        _finished.Clear();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_silent != null) { _silent.Dispose(); return; }
        // Streams go first, because they read from the WAV memory freed below.
        foreach (var (id, v) in _voices) Release(id, v);
        _voices.Clear();
        foreach (var data in _clips)
        {
            if (data is null) continue;
            // Aliases are unloaded before slot 0, whose samples they share.
            for (int i = data.SlotCount - 1; i >= 1; i--) Raylib_cs.Raylib.UnloadSoundAlias(data.Slots[i]);
            if (data.SlotCount > 0) Raylib_cs.Raylib.UnloadSound(data.Slots[0]);
            data.SlotCount = 0;
            if (data.Wav != null) NativeMemory.Free(data.Wav);
            data.Wav = null;
        }
        _clips.Clear();
        Raylib_cs.Raylib.CloseAudioDevice();
    }
}
