/*
 * Ties RegisterAfterBoot to Route: a scene may be marked for the boot only if Route already sends
 * its name through the direct entry scene.
 */
namespace Ringfire.Game.Tests.Boot;

public sealed class GameEntryTests : GameTestBase
{
    [Fact]
    public void ASceneMarkedForTheBootMustBeOneTheRouteSendsThroughIt()
    {
        var refused = Assert.Throws<InvalidOperationException>(() => GameEntry.RegisterAfterBoot(Host.World, "Gallery", () => { }));
        Assert.Contains("Gallery", refused.Message);
        // An index of -1 shows that the refusal left no half-registered scene behind.
        Assert.Equal(-1, Host.World.Scenes.IndexOf("Gallery"));
    }

    [Theory]
    [InlineData(LobbyScene.SCENE_NAME, GameEntry.DIRECT_ENTRY_SCENE)]
    [InlineData(PlayScene.SCENE_NAME, GameEntry.DIRECT_ENTRY_SCENE)]
    [InlineData(StartScene.SCENE_NAME, StartScene.SCENE_NAME)]
    public void OnlyTheScenesThatNeedTheBootAreRoutedThroughIt(string asked, string first) =>
        Assert.Equal(first, GameEntry.Route(asked));
}
