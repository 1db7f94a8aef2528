/*
 * Exercises SoundManager's static calls for music, one-shot effects and looping effects, checking
 * both the state it remembers and what the audio system counted. The constructor boots the host
 * with the game's sounds and two empty scenes, and xUnit runs it anew for each test. Most tests
 * then call Initialize, since without a manager nothing sounds, make requests, and step the host
 * where frames have to pass. Results are read from the play counts in Audio and from the manager's
 * own music source in Music.
 */
using System.Numerics;
using Ringfire.Engine.Audio;
using Ringfire.Engine.Resources;

namespace Ringfire.Game.Tests.Infra;

public sealed class SoundManagerTests : GameTestBase
{
    private AudioSystem Audio => Host.World.Audio;

    public SoundManagerTests()
    {
        Host.Boot(world =>
        {
            Ringfire.Game.Content.Sound.GameSounds.Register(world.Catalog);
            // Both scenes build nothing, so whatever is found after the change to "Second" was
            // carried over from before it.
            world.Scenes.Register("First", () => { });
            world.Scenes.Register("Second", () => { });
        });
    }

    private static AudioClip Clip(string path) => Assets.Load<AudioClip>(path)!;

    /// <summary>
    /// Needs a manager: reading this before Initialize has run dereferences a null instance and
    /// throws.
    /// </summary>
    private static AudioSource Music => SoundManager._instance!._bgmSource;

    [Fact]
    public void InitializeMakesOneManagerThatSurvivesSceneLoads()
    {
        SoundManager.Initialize();
        SoundManager.Initialize();
        var manager = SoundManager._instance!;
        Assert.Equal("SoundManager", manager.GameObject.Name);
        Assert.Same(manager.GetComponent<AudioSource>(), Music);

        SoundManager.PlayBGM("Sound/bgm_lobby", true, 1f);
        SceneManager.LoadScene("Second");
        // The checks below are about the state after the scene change, so frames have to pass for
        // it to happen first.
        Host.StepFrames(2);
        Assert.False(manager.GameObject.IsDestroyed);
        Assert.Same(manager, GameObject.FindObjectOfType<SoundManager>());
        Assert.True(Music.IsPlaying);
    }

    [Fact]
    public void InitializeAdoptsAManagerAlreadyInTheScene()
    {
        // The object is named "Audio" on purpose: a lookup for "SoundManager" then finds something
        // only if Initialize made a second object instead of adopting this one.
        var existing = new GameObject("Audio").AddComponent<SoundManager>();
        SoundManager.Initialize();
        Assert.Same(existing, SoundManager._instance);
        Assert.Null(GameObject.Find("SoundManager"));
    }

    [Fact]
    public void SameEffectSoundsOncePerFrame()
    {
        SoundManager.Initialize();
        var hit = Clip("Sound/Weapon/unit_hit");
        // The limit goes by clip, not by call form: two requests by path and one by clip with a
        // position all count as the same sound, so only one of the three plays.
        SoundManager.PlayEffect("Sound/Weapon/unit_hit", 1f);
        SoundManager.PlayEffect("Sound/Weapon/unit_hit", 1f);
        SoundManager.PlayEffect(hit, new Vector3(3, 0, 3), 1f);
        SoundManager.PlayEffect("Sound/Weapon/hit_small", 1f); // another clip is not held back
        Host.Step();
        Assert.Equal(1, Audio.PlayCount(hit));
        // One unit_hit and one hit_small make the two. After Step the frame that took the requests
        // is the last one, hence StartedLastFrame.
        Assert.Equal(2, Audio.StartedLastFrame.Count);

        // A new frame lifts the limit, so the same clip plays again and its count goes from 1 to
        // 2.
        SoundManager.PlayEffect("Sound/Weapon/unit_hit", 1f);
        Host.Step();
        Assert.Equal(2, Audio.PlayCount(hit));
    }

    [Fact]
    public void EffectsPlayAtTheOriginWithTheirVolumeAndCleanUp()
    {
        SoundManager.Initialize();
        Time.TimeScale = 0f; // the pause popup: effects still play out
        SoundManager.PlayEffect("Sound/Shield", 0.5f);
        // No frame has been stepped yet, so the play is still listed under the current frame.
        var play = Assert.Single(Audio.StartedThisFrame);
        Assert.Equal(Vector3.Zero, play.Position);
        Assert.Equal(0.5f, play.Volume);
        // Steps a tenth of a second past the clip's end, when its source must be gone even though
        // the time scale is zero.
        Host.StepSeconds(Clip("Sound/Shield").Length + 0.1f);
        Assert.Equal(0, Audio.ActiveSourceCount);
    }

    [Fact]
    public void SameMusicKeepsPlayingUntouched()
    {
        SoundManager.Initialize();
        SoundManager.PlayBGM("Sound/bgm", true, 0.8f);
        Host.StepSeconds(2f);
        // The path matches the music already playing, so the new loop flag and volume are stored
        // in the static fields but not applied to the source. A restart would raise the play count
        // to 2.
        SoundManager.PlayBGM("Sound/bgm", false, 0.3f);
        Host.StepSeconds(30f);
        Assert.Equal(1, Audio.PlayCount(Clip("Sound/bgm")));
        Assert.True(Music.IsPlaying);
        Assert.True(Music.Loop);
        Assert.Equal(0.8f, Music.Volume);
        Assert.False(SoundManager._bgmLoop); // the request is still remembered
        Assert.Equal(0.3f, SoundManager._bgmVolume);
    }

    [Fact]
    public void OtherMusicReplacesTheCurrent()
    {
        SoundManager.Initialize();
        SoundManager.PlayBGM("Sound/bgm_lobby", true, 1f);
        Host.Step();
        SoundManager.PlayBGM("Sound/bgm", true, 0.8f);
        Host.Step();
        Assert.Same(Clip("Sound/bgm"), Music.Clip);
        Assert.True(Music.IsPlaying);
        // The predicate form demands exactly one match, so "bgm" started once in the frame just
        // finished.
        Assert.Single(Audio.StartedLastFrame.Where(p => p.Clip.Name.StartsWith("bgm")), p => p.Clip.Name == "bgm");
    }

    [Fact]
    public void MusicOffThenOnRestartsTheRememberedRequest()
    {
        SoundManager.Initialize();
        SoundManager.PlayBGM("Sound/bgm", true, 0.8f);
        OptionManager._option[OPTION_TYPE.BGM] = false;
        SoundManager.StopBGM();
        SoundManager.PlayBGM("Sound/bgm_win", false, 1f); // only remembered while music is off
        Assert.False(Music.IsPlaying);
        // Overwrites the remembered bgm_win, so the replay below asks for bgm, looping, at 0.8.
        SoundManager.PlayBGM("Sound/bgm", true, 0.8f);

        OptionManager._option[OPTION_TYPE.BGM] = true;
        // The three static fields together are the whole request, so handing them back to PlayBGM
        // is enough to resume the music.
        SoundManager.PlayBGM(SoundManager._bgmPath, SoundManager._bgmLoop, SoundManager._bgmVolume);
        Assert.True(Music.IsPlaying);
        Assert.Same(Clip("Sound/bgm"), Music.Clip);
        Assert.True(Music.Loop);
        Assert.Equal(0.8f, Music.Volume);
        // One play from before the music was switched off and one from the restart; bgm_win never
        // reached the source.
        Assert.Equal(2, Audio.PlayCount(Clip("Sound/bgm")));
        Assert.Equal(0, Audio.PlayCount(Clip("Sound/bgm_win")));
    }

    [Fact]
    public void StageEndMusicPlaysOnceThenStops()
    {
        SoundManager.Initialize();
        SoundManager.PlayBGM("Sound/bgm", true, 0.8f);
        SoundManager.PlayBGM("Sound/bgm_win", false, 1f);
        // Stops a tenth of a second before the end, then steps two tenths, which lands just past
        // it. With loop false the source must fall silent there and not start over.
        Host.StepSeconds(Clip("Sound/bgm_win").Length - 0.1f);
        Assert.True(Music.IsPlaying);
        Host.StepSeconds(0.2f);
        Assert.False(Music.IsPlaying);
        Assert.Equal(1, Audio.PlayCount(Clip("Sound/bgm_win")));
    }

    [Fact]
    public void EffectsOffLoadsAndPlaysNothing()
    {
        SoundManager.Initialize();
        OptionManager._option[OPTION_TYPE.FX] = false;
        SoundManager.PlayEffect("Sound/Heal", 1f);
        SoundManager.PlayEffect(Clip("Sound/Heal"), 1f);
        var beam = new GameObject("beam").AddComponent<AudioSource>();
        SoundManager.PlayEffectLoop(beam, "Sound/Weapon/shot_beam", 0.7f);
        Host.Step();
        // The option is checked before the path is looked up, so the cache stays empty. Clip loads
        // through Assets directly and does not fill this list.
        Assert.Empty(SoundManager._clipList);
        Assert.Equal(0, Audio.TotalPlays);
    }

    [Fact]
    public void MissingEffectIsNotCachedAndIsLookedUpAgain()
    {
        SoundManager.Initialize();
        // Nothing is registered under this path yet. Caching the miss would hide the clip
        // registered below, and since no frame is stepped, the failed request must not use up this
        // frame's one play of the sound either.
        SoundManager.PlayEffect("Sound/later", 1f);
        SoundManager.PlayEffect("", 1f);
        Assert.Empty(SoundManager._clipList);
        // 2205 samples at 22050 per second in one channel make a clip of a tenth of a second.
        Host.World.Catalog.RegisterAsset("Sound/later", new AudioClip("later", 22050, 1, new short[2205]));
        SoundManager.PlayEffect("Sound/later", 1f);
        Assert.Single(SoundManager._clipList);
        Assert.Equal(1, Audio.TotalPlays);
    }

    [Fact]
    public void WithoutAManagerEffectsAndMusicAreSilent()
    {
        // Initialize is left out here, so each call has to cope with a null instance.
        SoundManager.PlayEffect("Sound/revive", 1f);
        SoundManager.PlayBGM("Sound/bgm", true, 0.8f);
        SoundManager.StopBGM();
        Assert.Equal(0, Audio.TotalPlays);
        // The request is stored even with no manager to play it, and StopBGM does not clear it.
        Assert.Equal("Sound/bgm", SoundManager._bgmPath);
    }

    [Fact]
    public void BeamLoopsOnTheCallersSourceUntilItStops()
    {
        SoundManager.Initialize();
        var beam = new GameObject("beam").AddComponent<AudioSource>();
        SoundManager.PlayEffectLoop(beam, "Sound/Weapon/shot_beam", 0.7f);
        // An empty path must leave the source as it is: the beam started above goes on looping at
        // 0.7.
        SoundManager.PlayEffectLoop(beam, "", 0.7f);
        Host.StepSeconds(5f);
        Assert.True(beam.IsPlaying);
        Assert.True(beam.Loop);
        Assert.Equal(0.7f, beam.Volume);
        // The source belongs to the caller, who ends the loop by stopping it directly.
        beam.Stop();
        Assert.False(beam.IsPlaying);
    }

    // Stands in for the UI's button: found by kind on the same object.
    private sealed class Button : Component
    {
    }

    /// <summary>
    /// Only a button that is present and disabled silences the click. Without a button the second
    /// value is not used and the sound plays.
    /// </summary>
    [Theory]
    [InlineData(false, false, 1)]
    [InlineData(true, true, 1)]
    [InlineData(true, false, 0)]
    public void ButtonSoundPlaysUnlessItsButtonIsDisabled(bool hasButton, bool buttonEnabled, int plays)
    {
        SoundManager.Initialize();
        var go = new GameObject("OkButton");
        if (hasButton) go.AddComponent<Button>().Enabled = buttonEnabled;
        var sound = go.AddComponent<UIButtonSound>();
        Host.Step();
        sound.OnPointerDown();
        Assert.Equal(plays, Audio.PlayCount(Clip("Sound/click")));
    }
}
