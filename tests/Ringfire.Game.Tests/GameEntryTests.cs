namespace Ringfire.Game.Tests.Boot;

public sealed class GameEntryTests : GameTestBase
{
    [Fact]
    public void ASceneMarkedForTheBootMustBeOneTheRouteSendsThroughIt()
    {
        var refused = Assert.Throws<InvalidOperationException>(() => GameEntry.RegisterAfterBoot(Host.World, "Gallery", () => { }));
        Assert.Contains("Gallery", refused.Message);
        Assert.Equal(-1, Host.World.Scenes.IndexOf("Gallery"));
    }

    [Theory]
    [InlineData(LobbyScene.SCENE_NAME, Ringfire.Dev.DirectEntry.SCENE_NAME)]
    [InlineData(PlayScene.SCENE_NAME, Ringfire.Dev.DirectEntry.SCENE_NAME)]
    [InlineData(StartScene.SCENE_NAME, StartScene.SCENE_NAME)]
    public void OnlyTheScenesThatNeedTheBootAreRoutedThroughIt(string asked, string first) =>
        Assert.Equal(first, Ringfire.Dev.DirectEntry.Route(asked));
}
