/*
 * Checks the way from the start of the game through the intro clip and the still logo to the start
 * scene. Each test writes any settings file first, then boots the game and steps the host by
 * frames or seconds until the active scene changes. The timing is checked by stopping just short
 * of a change and allowing a few frames more. Other cases cover the frame cap, skipping after the
 * first start, and being started in a later scene.
 */
using Ringfire.Engine.Platform;
using Ringfire.Game.Content;

namespace Ringfire.Game.Tests.Scenes;

public sealed class LogoSceneTests : GameTestBase
{
    public LogoSceneTests() => Host.World.Platform.Language = SystemLanguage.English;

    /// <summary>
    /// Without a name the game opens on its own first scene. Settings have to be written before
    /// this call to be in force from the first frame.
    /// </summary>
    private void GivenGame(string? first = null) => Host.Boot(GameEntry.Register, first);

    private static string Active => SceneManager.ActiveScene.Name;

    /// <summary>
    /// Searches anew on each read, so tests that follow the logo over time keep the result in a
    /// local.
    /// </summary>
    private static LogoScene Logo => GameObject.FindObjectOfType<LogoScene>()!;

    /// <summary>
    /// Rounds up so a limit is never a frame short: with frames of 0.02 seconds, 0.23 seconds is
    /// 11.5 frames and gives 12.
    /// </summary>
    private int Frames(float seconds) => (int)MathF.Ceiling(seconds / Host.FrameSeconds);

    [Fact]
    public void TheGameOpensOnTheIntroThenTheLogoForTwoSecondsThenTheStartScene()
    {
        GivenGame();
        Assert.Equal(LogoScene.SCENE_NAME, Active);
        Assert.Equal(0, SceneManager.ActiveScene.BuildIndex);
        var logo = Logo;
        Host.Step();
        Assert.True(logo._introVideo!.IsPlaying);
        Assert.False(logo._logo!.ActiveSelf);

        // Stops 0.1 seconds before the clip ends and then allows 0.2, so the change has to come
        // within about 0.1 seconds of its time.
        Host.StepSeconds(LogoTemplates.CLIP_SECONDS - 0.1f);
        Assert.True(logo._introVideo.GameObject.ActiveSelf);
        Assert.True(Host.StepUntil(() => logo._logo.ActiveSelf, Frames(0.2f)), "the logo never came up");
        Assert.False(logo._introVideo.GameObject.ActiveSelf);

        Host.StepSeconds(LogoScene.LOGO_SECONDS - 0.1f);
        Assert.Equal(LogoScene.SCENE_NAME, Active);
        Assert.False(ProjectGlobal.IsInitialized); // the logo leaves the boot to the start scene
        Assert.True(Host.StepUntil(() => Active == LogoScene.START_SCENE, Frames(0.2f)));
        Assert.NotNull(GameObject.FindObjectOfType<StartScene>());
    }

    private void GivenSettings(string json) => File.WriteAllText(DesktopSettings.PathIn(Host.DataFolder), json);

    [Theory]
    [InlineData(LogoScene.SCENE_NAME, 30)]
    [InlineData(LogoScene.START_SCENE, 30)]
    [InlineData(BootScene.SCENE_NAME, 30)]
    [InlineData(LobbyScene.SCENE_NAME, 30)]
    [InlineData(PlayScene.SCENE_NAME, 30)]
    [InlineData(LogoScene.SCENE_NAME, 0)]
    [InlineData(LogoScene.START_SCENE, 0)]
    [InlineData(LogoScene.SCENE_NAME, 144)]
    public void EverySceneRunsWithThePlayersFrameCapAsTheHostsTarget(string scene, int cap)
    {
        // With two dollar signs only the doubled braces insert a value, so the single ones stay as
        // JSON. A cap of 30 writes a frame_rate of 30.
        GivenSettings($$"""{ "frame_rate": {{cap}} }""");
        GivenGame(first: scene);
        // A setting of 0 means no cap, which the host expresses as a target of -1.
        int expected = cap > 0 ? cap : -1;
        // From the first frame on, through the logo, the title and whatever they lead to.
        for (int i = 0; i < Frames(LogoTemplates.CLIP_SECONDS + LogoScene.LOGO_SECONDS + 1f); i++)
        {
            // The target is compared after every step, so a scene that changes it for even one
            // frame fails, with its name in the message.
            Host.Step();
            Assert.True(expected == Application.TargetFrameRate, $"{SceneManager.ActiveScene.Name} frame {i}: target {Application.TargetFrameRate}");
        }
    }

    [Fact]
    public void TheFirstStartPlaysTheIntroThroughAndMarksItSeen()
    {
        GivenGame();
        Host.Step();
        Host.Input.TapKey(Engine.Input.Key.Space);
        Host.StepFrames(3);
        Assert.Equal(LogoScene.SCENE_NAME, Active); // no skip the first time
        // The mark is not yet written while the intro plays. It is there once the start scene is
        // reached, so an intro broken off early would play in full again.
        Assert.False(DesktopSettings.Load(Host.DataFolder).FirstStartDone);
        Assert.True(Host.StepUntil(() => Active == LogoScene.START_SCENE, Frames(LogoTemplates.CLIP_SECONDS + LogoScene.LOGO_SECONDS + 0.5f)));
        Assert.True(DesktopSettings.Load(Host.DataFolder).FirstStartDone);
    }

    public static TheoryData<string, float> Skips() => new()
    {
        { "key", 0.5f },
        { "click", 0.5f },
        { "pad", 0.5f },
        { "key", LogoTemplates.CLIP_SECONDS + 0.5f }, // on the still logo
    };

    [Theory]
    [MemberData(nameof(Skips))]
    public void AfterTheFirstStartAnyKeyClickOrButtonSkipsTheIntroAndTheLogo(string how, float after)
    {
        // The mark of a finished first start is what allows skipping, and without it the press
        // would be ignored.
        GivenSettings("""{ "frame_rate": 60, "first_start_done": true }""");
        GivenGame();
        Host.StepSeconds(after);
        Assert.Equal(LogoScene.SCENE_NAME, Active);
        switch (how)
        {
            case "key": Host.Input.TapKey(Engine.Input.Key.Enter); break;
            case "click": Host.Input.Click(640, 360); break;
            default: Host.Input.PressPad(Engine.Input.PadButton.A); break;
        }
        // Three frames are far fewer than the intro or logo has left, so only the press can
        // explain the change.
        Assert.True(Host.StepUntil(() => Active == LogoScene.START_SCENE, 3), "the press did not skip");
        // The sign-in and the warm-up still run.
        Assert.NotNull(GameObject.FindObjectOfType<StartScene>());
        // The start scene needs a step of its own before the boot is done.
        Host.Step();
        Assert.True(ProjectGlobal.IsInitialized);
    }

    [Fact]
    public void TheLogoIsTheIntrosLastFrame()
    {
        GivenGame();
        var logo = Logo;
        // Just past the end of the clip, so the intro's parts rest in their final places and can
        // be compared with the still.
        Host.StepSeconds(LogoTemplates.CLIP_SECONDS + 0.1f);
        var intro = logo._introVideo!.Transform;
        var still = logo._logo!.Transform;
        Assert.Equal(intro.ChildCount, still.ChildCount);
        for (int i = 0; i < intro.ChildCount; i++)
        {
            // Parts are paired by their index, so both objects must keep their children in the
            // same order for the change to be invisible.
            Assert.Equal(intro.GetChild(i).LocalPosition, still.GetChild(i).LocalPosition);
            Assert.Equal(intro.GetChild(i).LocalScale, still.GetChild(i).LocalScale);
        }
    }

    [Theory]
    [InlineData(PlayScene.SCENE_NAME)]
    [InlineData(LobbyScene.SCENE_NAME)]
    public void StartedInTheLobbyOrPlaySceneTheGameGoesThroughTheLogoFirst(string scene)
    {
        GivenGame(first: scene);
        Host.Step();
        Assert.Equal(LogoScene.SCENE_NAME, Active);
        // Being started in a later scene must not boot the game by a side path, as that is left to
        // the start scene.
        Assert.False(ProjectGlobal.IsInitialized);
        Assert.True(Host.StepUntil(() => Active == LogoScene.START_SCENE, Frames(LogoTemplates.CLIP_SECONDS + LogoScene.LOGO_SECONDS + 0.5f)));
    }

    [Theory]
    [InlineData(PlayScene.SCENE_NAME)]
    [InlineData(LobbyScene.SCENE_NAME)]
    public void TheDevelopmentWayInBootsAndOpensTheSceneAtOnce(string scene)
    {
        GivenGame();
        GameEntry.BootAndOpen(scene);
        // The boot is complete when the call returns, but the scene only becomes active with the
        // next step.
        Assert.True(ProjectGlobal.IsInitialized);
        Host.Step();
        Assert.Equal(scene, Active);
        // A scene that found no boot would send the player back to the first scene, and these
        // frames give that time to happen.
        Host.StepFrames(3);
        Assert.Equal(scene, Active); // the scene took the boot and stays
        Assert.NotEmpty(UserManager._machineList); // a new player starts with the first machine
    }
}
