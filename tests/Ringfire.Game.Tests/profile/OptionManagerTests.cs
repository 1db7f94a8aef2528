/*
 * Checks how the options are kept in their file and how each one acts on music, effects and
 * notifications. OptionManager holds the values in static state, so a restart is played by
 * resetting it and reading the file again. The file tests write contents first and then
 * initialize, comparing bytes to prove that an unreadable or locked file is not lost. The sound
 * and push tests initialize the options before the manager that obeys them, then switch an option
 * and look at the audio system or the fake kits.
 */
using Ringfire.Engine.Audio;
using Ringfire.Engine.Resources;

namespace Ringfire.Game.Tests.Profile;

public sealed class OptionManagerTests : GameTestBase
{
    private readonly KitSet _kits = new();
    private readonly List<string> _log = new();
    private readonly Action<string> _oldSink;

    public OptionManagerTests()
    {
        _oldSink = Log.Sink;
        // The log is captured because some tests recognise a refused file or a skipped save by its
        // message; Dispose puts the static sink back.
        Log.Sink = _log.Add;
        Host.Boot(world =>
        {
            Ringfire.Game.Content.Sound.GameSounds.Register(world.Catalog);
            world.Scenes.Register("Stage", () => { });
        });
        // Must come before PlatformManager.Initialize, which only the push test calls, so that it
        // finds the kits that test inspects.
        PlatformManager.UseKits(_kits.Build());
    }

    public override void Dispose()
    {
        Log.Sink = _oldSink;
        base.Dispose();
    }

    private string OptionPath => Path.Combine(Host.DataFolder, OptionManager.OPTION_FILE);

    /// <summary>
    /// Reads through Util, which undoes the scrambling of the stored line; File.ReadAllText would
    /// give the scrambled text instead.
    /// </summary>
    private static string? FileText() => Util.ReadStringFromFile(OptionManager.OPTION_FILE);

    private static (bool Bgm, bool Fx, bool Push) Options() =>
        (OptionManager.GetValue(OPTION_TYPE.BGM), OptionManager.GetValue(OPTION_TYPE.FX), OptionManager.GetValue(OPTION_TYPE.PUSH));

    // A later run of the game on the same device: the options come back from the file alone.
    private static void NextStart()
    {
        // Reset drops the values in memory; without it Initialize could not show that they came
        // from the file.
        OptionManager.Reset();
        OptionManager.Initialize();
    }

    /// <summary>
    /// The name carries a varying ending after ".damaged-", hence the pattern.
    /// </summary>
    private string[] KeptAside() => Directory.GetFiles(Host.DataFolder, OptionManager.OPTION_FILE + ".damaged-*");

    /// <summary>
    /// Starting alone must not create a file. The first change then writes the three options
    /// together, not just the changed one, as a single line.
    /// </summary>
    [Fact]
    public void FirstStartHasEverythingOnAndNoFileUntilTheFirstChange()
    {
        OptionManager.Initialize();
        Assert.Equal((true, true, true), Options());
        Assert.False(File.Exists(OptionPath));

        OptionManager.Disable(OPTION_TYPE.FX);
        Assert.Equal("<option bgm=\"true\" fx=\"false\" push=\"true\" />", FileText());
        Assert.Single(File.ReadAllText(OptionPath).TrimEnd('\n').Split('\n'));

        NextStart();
        Assert.Equal((true, false, true), Options());
    }

    /// <summary>
    /// A file that exists is taken at its word: an absent attribute means off, although without a
    /// file the default is on. The comparison is exact, so "True" and "1" are off, and the name of
    /// the root element is not checked.
    /// </summary>
    [Theory]
    [InlineData("<option bgm=\"true\" fx=\"true\" />", true, true, false)] // written before notifications existed
    [InlineData("<option bgm=\"false\" fx=\"true\" push=\"true\" />", false, true, true)]
    [InlineData("<option bgm=\"True\" fx=\"yes\" push=\"1\" />", false, false, false)] // only the exact "true" is on
    [InlineData("<option />", false, false, false)]
    [InlineData("<settings push=\"true\" />", false, false, true)]
    public void TheFileSetsEachOptionFromItsAttribute(string xml, bool bgm, bool fx, bool push)
    {
        Util.WriteStringToFile(xml, OptionManager.OPTION_FILE);
        OptionManager.Initialize();
        Assert.Equal((bgm, fx, push), Options());
    }

    /// <summary>
    /// Empty content counts as nothing to load, so Load returns false and the defaults stay, unlike
    /// "&lt;option /&gt;", which turns the options off.
    /// </summary>
    [Fact]
    public void AnEmptyFileLeavesTheDefaults()
    {
        Util.WriteStringToFile("", OptionManager.OPTION_FILE);
        OptionManager.Initialize();
        Assert.False(OptionManager.Load());
        Assert.Equal((true, true, true), Options());
    }

    /// <summary>
    /// The two cases break at different layers: the first line cannot be unscrambled, the second
    /// unscrambles to XML that is cut short. Both must end in a copy, a log line and a pending
    /// notice for the player.
    /// </summary>
    [Theory]
    [InlineData("not a scrambled line %%%")] // the codec refuses it
    [InlineData(null)] // scrambled, but no XML inside
    public void AnUnreadableFileIsKeptAsideAndNotWrittenOver(string? rawLine)
    {
        // Writes the line as it is, without scrambling, which is what makes the codec refuse it.
        if (rawLine != null) Util.WriteEncryToFile(rawLine, OptionManager.OPTION_FILE);
        else Util.WriteStringToFile("<option bgm=\"false\"", OptionManager.OPTION_FILE);
        var damaged = File.ReadAllBytes(OptionPath);

        OptionManager.Initialize();
        Assert.Equal((true, true, true), Options());
        var kept = Assert.Single(KeptAside());
        Assert.Equal(damaged, File.ReadAllBytes(kept));
        Assert.Contains(_log, l => l.StartsWith("option file unreadable", StringComparison.Ordinal));
        Assert.Equal(new[] { (ProfileNotices.OPTIONS_SET_ASIDE, kept, "") }, ProfileNotices.Pending);

        // A save after the damage starts a fresh file from the defaults plus the change, and the
        // copy set aside keeps its bytes.
        OptionManager.Disable(OPTION_TYPE.PUSH);
        Assert.Equal("<option bgm=\"true\" fx=\"true\" push=\"false\" />", FileText());
        Assert.Equal(damaged, File.ReadAllBytes(Assert.Single(KeptAside())));
    }

    /// <summary>
    /// A locked file may hold good options that could not be seen, here effects off. Saving over it
    /// would replace them with defaults, so the save is skipped with a log line and the change
    /// lives in memory only. It is not damaged either, so no copy is set aside.
    /// </summary>
    [Fact]
    public void AFileThatCannotBeOpenedIsNeverWrittenBlind()
    {
        Util.WriteStringToFile("<option bgm=\"true\" fx=\"false\" push=\"true\" />", OptionManager.OPTION_FILE);
        var before = File.ReadAllBytes(OptionPath);
        using (new FileStream(OptionPath, FileMode.Open, FileAccess.ReadWrite, FileShare.None)) // another program holds it
        {
            OptionManager.Initialize();
            Assert.Equal((true, true, true), Options());
            OptionManager.Disable(OPTION_TYPE.BGM);
            Assert.False(OptionManager.GetValue(OPTION_TYPE.BGM)); // the change still holds for this run
        }
        Assert.Contains("Option save skipped : the option file could not be read", _log);
        Assert.Empty(KeptAside());
        Assert.Equal(before, File.ReadAllBytes(OptionPath));
    }

    // ---- sound -----------------------------------------------------------------------------------------

    private AudioSystem Audio => Host.World.Audio;
    private static AudioClip Clip(string path) => Assets.Load<AudioClip>(path)!;
    /// <summary>
    /// Available only after SoundManager.Initialize, which creates the instance.
    /// </summary>
    private static AudioSource Music => SoundManager._instance!._bgmSource;

    /// <summary>
    /// Requests made while music is off overwrite one another, so turning it on plays only the last
    /// one, with its own loop flag and volume. The play counts prove it: none for the stinger, one
    /// for the lobby track.
    /// </summary>
    [Fact]
    public void MusicOffThenOnRestartsTheLastRequestedTrackEvenOneRequestedWhileOff()
    {
        OptionManager.Initialize();
        SoundManager.Initialize();
        SoundManager.PlayBGM("Sound/bgm", true, 0.8f);
        Host.Step();
        Assert.True(Music.IsPlaying);

        OptionManager.Disable(OPTION_TYPE.BGM);
        Assert.False(Music.IsPlaying);
        // The stage ends while music is off: the stinger is only remembered, then the lobby asks for its own.
        SoundManager.PlayBGM("Sound/bgm_win", false, 1f);
        SoundManager.PlayBGM("Sound/bgm_lobby", true, 1f);
        Host.Step();
        Assert.False(Music.IsPlaying);

        OptionManager.Enable(OPTION_TYPE.BGM);
        Host.Step();
        Assert.True(Music.IsPlaying);
        Assert.Same(Clip("Sound/bgm_lobby"), Music.Clip);
        Assert.True(Music.Loop);
        Assert.Equal(1f, Music.Volume);
        Assert.Equal(0, Audio.PlayCount(Clip("Sound/bgm_win")));
        Assert.Equal(1, Audio.PlayCount(Clip("Sound/bgm_lobby")));
    }

    /// <summary>
    /// The option is off before SoundManager starts, so the request has to be remembered without a
    /// single play and then begin with its loop flag and its volume of 0.8.
    /// </summary>
    [Fact]
    public void MusicOffAtStartPlaysNothingUntilTurnedOn()
    {
        Util.WriteStringToFile("<option bgm=\"false\" fx=\"true\" push=\"true\" />", OptionManager.OPTION_FILE);
        OptionManager.Initialize();
        SoundManager.Initialize();
        SoundManager.PlayBGM("Sound/bgm", true, 0.8f);
        Host.Step();
        Assert.Equal(0, Audio.PlayCount(Clip("Sound/bgm")));

        OptionManager.Enable(OPTION_TYPE.BGM);
        Assert.True(Music.IsPlaying);
        Assert.Equal((Clip("Sound/bgm"), true, 0.8f), (Music.Clip, Music.Loop, Music.Volume));
    }

    /// <summary>
    /// Turning effects off blocks new requests but does not stop a running source. Half the clip's
    /// length later it still sounds, and the total stays at one play despite two more requests; the
    /// other half plus 0.1 seconds lets it end. Blocked effects are not caught up later.
    /// </summary>
    [Fact]
    public void EffectsOffLetsAPlayingEffectFinishAndStartsNoNewOne()
    {
        OptionManager.Initialize();
        SoundManager.Initialize();
        var revive = Clip("Sound/revive");
        SoundManager.PlayEffect("Sound/revive", 1f);
        Host.Step();
        Assert.Equal(1, Audio.ActiveSourceCount);

        OptionManager.Disable(OPTION_TYPE.FX);
        Host.StepSeconds(revive.Length / 2f);
        Assert.Equal(1, Audio.ActiveSourceCount); // still sounding
        SoundManager.PlayEffect("Sound/Heal", 1f);
        SoundManager.PlayEffect("Sound/revive", 1f);
        Host.Step();
        Assert.Equal(1, Audio.TotalPlays);

        Host.StepSeconds(revive.Length / 2f + 0.1f);
        Assert.Equal(0, Audio.ActiveSourceCount);

        OptionManager.Enable(OPTION_TYPE.FX);
        SoundManager.PlayEffect("Sound/Heal", 1f);
        Host.Step();
        Assert.Equal(1, Audio.PlayCount(Clip("Sound/Heal")));
    }

    // ---- notifications ---------------------------------------------------------------------------------

    [Fact]
    public void PushOptionFollowsTheTopicAndTheReminder()
    {
        OptionManager.Initialize();
        PlatformManager.Initialize();
        var push = (LocalPushAnalyticsKit)_kits.PushAnalytics;
        Assert.Equal(new[] { PlatformPushAnalytics.TOPIC }, push.Topics);

        OptionManager.Disable(OPTION_TYPE.PUSH);
        Assert.Empty(push.Topics);
        Assert.Empty(_kits.Notifications.Scheduled);

        OptionManager.Enable(OPTION_TYPE.PUSH);
        Assert.Equal(new[] { PlatformPushAnalytics.TOPIC }, push.Topics);
        var reminder = Assert.Single(_kits.Notifications.Scheduled);
        Assert.Equal(Host.Clock.UtcNow.ToLocalTime().AddHours(12), reminder.FireTime);
        Assert.Equal((StringManager.GetString("push_title"), StringManager.GetString("push_msg")), (reminder.Title, reminder.Text));

        OptionManager.Disable(OPTION_TYPE.PUSH);
        Assert.Empty(_kits.Notifications.Scheduled);
    }
}
