/*
 * Plays the game's opening frame by frame: intro clip, logo, then the start scene or, without one,
 * the boot scene and play. GivenGame boots the host with the game's scenes, and the tests then
 * step the clock and look at the active scene and the LogoScene found in it.
 * ProjectGlobal.IsInitialized tells whether the boot has run by then, which is what separates the
 * normal way in from BootAndOpen.
 */
using Ringfire.Engine;
using Ringfire.Engine.Platform;
using Ringfire.Game.Content;

namespace Ringfire.Game.Tests.Boot;

public sealed class LogoSceneTests : GameTestBase
{
    private const string Stand = "StandInStart";

    public LogoSceneTests() => Host.World.Platform.Language = SystemLanguage.English;

    /// <summary>
    /// The start scene is registered on request only, because the logo takes another way when it is
    /// missing. A name in first asks the host to begin in that scene.
    /// </summary>
    private void GivenGame(bool withStartScene = false, string? first = null) =>
        Host.Boot(w =>
        {
            GameEntry.Register(w);
            if (withStartScene) w.Scenes.Register(LogoScene.START_SCENE, () => new GameObject(Stand));
        }, first);

    private static string Active => SceneManager.ActiveScene.Name;

    private static LogoScene Logo => GameObject.FindObjectOfType<LogoScene>()!;

    /// <summary>
    /// Rounds up so that a wait is not cut short: at 1/64 s a frame, 0.2 s is 12.8 frames and
    /// becomes 13.
    /// </summary>
    private int Frames(float seconds) => (int)MathF.Ceiling(seconds / Host.FrameSeconds);

    [Fact]
    public void TheGameOpensOnTheIntroThenTheLogoForTwoSecondsThenTheStartScene()
    {
        GivenGame(withStartScene: true);
        Assert.Equal(LogoScene.SCENE_NAME, Active);
        Assert.Equal(0, SceneManager.ActiveScene.BuildIndex);
        var logo = Logo;
        Host.Step();
        Assert.True(logo._introVideo!.IsPlaying);
        Assert.False(logo._logo!.ActiveSelf);

        // Stops about 0.1 s short of the clip's end and then allows 0.2 s, so a switch that comes
        // too early fails as surely as one that comes too late.
        Host.StepSeconds(LogoTemplates.CLIP_SECONDS - 0.1f);
        Assert.True(logo._introVideo.GameObject.ActiveSelf);
        Assert.True(Host.StepUntil(() => logo._logo.ActiveSelf, Frames(0.2f)), "the logo never came up");
        Assert.False(logo._introVideo.GameObject.ActiveSelf);

        Host.StepSeconds(LogoScene.LOGO_SECONDS - 0.1f);
        Assert.Equal(LogoScene.SCENE_NAME, Active);
        Assert.True(Host.StepUntil(() => Active == LogoScene.START_SCENE, Frames(0.2f)));
        Assert.NotNull(GameObject.Find(Stand));
        Assert.False(ProjectGlobal.IsInitialized); // the logo leaves the boot to the start scene
    }

    [Fact]
    public void TheLogoIsTheIntrosLastFrame()
    {
        GivenGame();
        var logo = Logo;
        // Just past the clip the logo is up, while the intro's children still hold their last
        // pose, so the two can be compared child by child.
        Host.StepSeconds(LogoTemplates.CLIP_SECONDS + 0.1f);
        var intro = logo._introVideo!.Transform;
        var still = logo._logo!.Transform;
        Assert.Equal(intro.ChildCount, still.ChildCount);
        for (int i = 0; i < intro.ChildCount; i++)
        {
            Assert.Equal(intro.GetChild(i).LocalPosition, still.GetChild(i).LocalPosition);
            Assert.Equal(intro.GetChild(i).LocalScale, still.GetChild(i).LocalScale);
        }
    }

    [Fact]
    public void UntilThereIsAStartSceneTheLogoLeadsToTheBootSceneAndOnToPlay()
    {
        GivenGame();
        // One second beyond clip and logo leaves room for the boot scene in between.
        Assert.True(Host.StepUntil(() => PlayScene._instance != null, Frames(LogoTemplates.CLIP_SECONDS + LogoScene.LOGO_SECONDS + 1f)));
        Assert.True(ProjectGlobal.IsInitialized);
    }

    [Theory]
    [InlineData(PlayScene.SCENE_NAME)]
    [InlineData(LobbyScene.SCENE_NAME)]
    public void StartedInTheLobbyOrPlaySceneTheGameGoesThroughTheLogoFirst(string scene)
    {
        GivenGame(withStartScene: true, first: scene);
        Host.Step();
        Assert.Equal(LogoScene.SCENE_NAME, Active);
        Assert.False(ProjectGlobal.IsInitialized);
        Assert.True(Host.StepUntil(() => Active == LogoScene.START_SCENE, Frames(LogoTemplates.CLIP_SECONDS + LogoScene.LOGO_SECONDS + 0.5f)));
    }

    [Theory]
    [InlineData(PlayScene.SCENE_NAME)]
    [InlineData(LobbyScene.SCENE_NAME)]
    public void TheDevelopmentWayInBootsAndOpensTheSceneAtOnce(string scene)
    {
        // The start scene is registered here too, so a detour through the logo would have
        // somewhere to go and would show.
        GivenGame(withStartScene: true);
        GameEntry.BootAndOpen(scene);
        Assert.True(ProjectGlobal.IsInitialized);
        // The boot is done when BootAndOpen returns, but the scene change is looked for after a
        // frame.
        Host.Step();
        Assert.Equal(scene, Active);
        Host.StepFrames(3);
        Assert.Equal(scene, Active); // the scene took the boot and stays
        Assert.NotEmpty(UserManager._machineList); // a new player starts with the first machine
    }
}
