/*
 * Tests audio sources, one-shots and the listener's settings on a headless host, where time moves
 * only when a test steps it. xUnit builds a new instance for each test, so each one has its own
 * host, disposed afterwards. Clips hold silence and matter only for their length, which lets the
 * tests count in frames when a sound must end.
 */
using System.Numerics;
using Ringfire.Engine.Audio;
using Ringfire.Engine.Hosting;

namespace Ringfire.Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    /// <summary>
    /// At 0.1 s a frame, a clip of 0.5 s ends on the fifth step; the frame counts below rest on
    /// this value.
    /// </summary>
    private readonly HeadlessHost _host = new(seed: 7, frameSeconds: 0.1f);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// One channel at 1000 samples a second: 0.25 s becomes 250 zero samples.
    /// </summary>
    private static AudioClip Clip(float seconds, string name = "tone") =>
        new(name, 1000, 1, new float[(int)(seconds * 1000)]);

    private AudioSource Source(AudioClip? clip = null)
    {
        var source = new GameObject("speaker").AddComponent<AudioSource>();
        source.Clip = clip;
        return source;
    }

    [Fact]
    public void PlayRunsForTheClipLengthThenStops()
    {
        var source = Source(Clip(0.5f));
        source.Play();
        Assert.True(source.IsPlaying);
        // 0.4 s of the 0.5 s have passed here; the next frame reaches the end.
        _host.StepFrames(4);
        Assert.True(source.IsPlaying);
        _host.StepFrames(1);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, _host.World.Audio.ActiveSourceCount);
    }

    [Fact]
    public void LoopPlaysUntilStopped()
    {
        var source = Source(Clip(0.2f));
        source.Loop = true;
        source.Play();
        // Fifteen times the clip's length, so only looping can keep it playing.
        _host.StepSeconds(3f);
        Assert.True(source.IsPlaying);
        source.Stop();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void PauseHoldsThePlaceAndUnPauseResumes()
    {
        var source = Source(Clip(0.3f));
        source.Play();
        _host.StepFrames(1);
        source.Pause();
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        // The pause outlasts the clip many times over. One frame was played before it, so two more
        // must finish the 0.3 s.
        _host.StepSeconds(5f);
        source.UnPause();
        Assert.True(source.IsPlaying);
        _host.StepFrames(2);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void SourcesKeepPlayingWhileTimeScaleIsZero()
    {
        var source = Source(Clip(0.3f));
        source.Play();
        _host.World.Time.TimeScale = 0f;
        // 0.4 s of frames outlast the 0.3 s clip, so it ends only if audio ignores the time scale.
        _host.StepFrames(4);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void PlayOnAwakeStartsWhenEnabledAndDisableStops()
    {
        var go = new GameObject("speaker");
        // Switched off before the component is added, so that the clip is in place when the source
        // is first enabled. The test never asks for play on awake and so relies on it being the
        // default.
        go.SetActive(false);
        var source = go.AddComponent<AudioSource>();
        source.Clip = Clip(1f);
        Assert.False(source.IsPlaying);
        go.SetActive(true);
        Assert.True(source.IsPlaying);
        go.SetActive(false);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void PlayClipAtPointReusesItsSourceOnceTheClipEnds()
    {
        var clip = Clip(0.25f, "boom");
        AudioSource.PlayClipAtPoint(clip, new Vector3(1, 0, 2), 0.5f);
        AudioSource.PlayClipAtPoint(clip, Vector3.Zero, 1f); // overlapping: a second source
        Assert.Equal(2, _host.World.Audio.OneShotSourceCount);
        // Entries are in call order, so index 0 is the first call, with its own volume and
        // position.
        var play = _host.World.Audio.StartedThisFrame[0];
        Assert.Same(clip, play.Clip);
        Assert.Equal(0.5f, play.Volume);
        Assert.Equal(new Vector3(1, 0, 2), play.Position);

        _host.World.Time.TimeScale = 0f; // a paused game still lets one-shots finish
        _host.StepFrames(1);
        // One step moves both starts from this frame's list to last frame's; the next steps empty
        // it again.
        Assert.Equal(2, _host.World.Audio.StartedLastFrame.Count);
        Assert.Equal(2, _host.World.Audio.ActiveSourceCount);
        // Three frames make 0.3 s, past the 0.25 s clip, so both sources are free.
        _host.StepFrames(2);
        Assert.Equal(0, _host.World.Audio.ActiveSourceCount);
        Assert.Empty(_host.World.Audio.StartedLastFrame);

        AudioSource.PlayClipAtPoint(clip, Vector3.Zero, 1f);
        // Still 2: the third play took a finished source instead of adding one.
        Assert.Equal(2, _host.World.Audio.OneShotSourceCount);
    }

    [Fact]
    public void OneShotsPlayOnThroughASceneLoad()
    {
        _host.World.Scenes.Register("Menu", () => { });
        _host.World.Scenes.Register("Play", () => { });
        _host.World.Scenes.LoadNow(0);
        AudioSource.PlayClipAtPoint(Clip(0.5f, "click"), Vector3.Zero);
        SceneManager.LoadScene("Play");
        // The requested scene change falls within these two frames, 0.2 s into the 0.5 s clip;
        // three more frames end it.
        _host.StepFrames(2);
        Assert.Equal(1, _host.World.Audio.ActiveSourceCount);
        _host.StepFrames(3);
        Assert.Equal(0, _host.World.Audio.ActiveSourceCount);
    }

    [Fact]
    public void OneShotsOverlapAndStopWithTheSource()
    {
        var source = Source();
        var clip = Clip(1f);
        source.PlayOneShot(clip, 0.5f);
        source.PlayOneShot(clip, 0.5f);
        Assert.Equal(2, _host.World.Audio.PlayCount(clip));
        Assert.True(source.IsSounding);
        // IsPlaying tells of the source's own clip, which is absent here, while IsSounding
        // includes one-shots.
        Assert.False(source.IsPlaying);
        source.Stop();
        _host.StepFrames(1);
        Assert.False(source.IsSounding);
    }

    [Fact]
    public void VolumeReachesTheDeviceThroughMuteAndListener()
    {
        var device = (SilentAudioDevice)_host.World.Audio.Device;
        var source = Source(Clip(5f));
        source.Volume = 0.8f;
        source.Play();
        int voice = device.VoiceCount;
        Assert.Equal(1, voice);
        AudioListener.Volume = 0.5f;
        // 0.8 from the source times 0.5 from the listener. Both this change and the mute come
        // after Play and are read without a step, so they must reach a voice that is already
        // running.
        Assert.Equal(0.4f, device.VolumeOf(1), 3);
        source.Mute = true;
        Assert.Equal(0f, device.VolumeOf(1));
    }

    [Fact]
    public void ListenerPauseFreezesEveryVoice()
    {
        var source = Source(Clip(0.3f));
        source.Play();
        AudioListener.Pause = true;
        _host.StepSeconds(2f);
        AudioListener.Pause = false;
        Assert.True(source.IsPlaying);
        // The 2 s under pause must use up none of the clip, so its full 0.3 s still takes three
        // frames.
        _host.StepFrames(3);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void PlayWithoutClipDoesNothing()
    {
        var source = Source();
        source.Play();
        Assert.False(source.IsPlaying);
        AudioSource.PlayClipAtPoint(null, Vector3.Zero);
        // The total covers both calls above, the source without a clip and the null one-shot.
        Assert.Equal(0, _host.World.Audio.TotalPlays);
    }

    [Fact]
    public void FloatSamplesAreClippedAndNaNIsSilence()
    {
        var clip = new AudioClip("c", 100, 1, new[] { 2f, -3f, float.NaN, 0.5f });
        // Values are limited to -1 to 1 and scaled by 32767, so the lowest is -32767, and 0.5
        // gives 16383.5, rounded to 16384.
        Assert.Equal(new short[] { 32767, -32767, 0, 16384 }, clip.Samples.ToArray());
        Assert.Equal(0.04f, clip.Length, 5);
        // Three samples cannot be shared evenly between two channels.
        Assert.Throws<ArgumentException>(() => new AudioClip("s", 100, 2, new short[3]));
    }
}
