/*
 * Checks how a scene marked to need the boot is routed when opened by name. The first test
 * registers one by hand and asks for it; the theory registers the whole game and compares routes
 * only.
 */
namespace Ringfire.Game.Tests;

public sealed class GameEntryTests : GameTestBase
{
    [Fact]
    public void ASceneRegisteredToRunAfterTheBootIsMarkedSoAndOpensSceneZeroWithoutIt()
    {
        // A fresh name on each run, so an earlier registration cannot make the first NeedsBoot
        // check true.
        string name = "AfterBoot" + Guid.NewGuid().ToString("N");
        bool built = false;
        Host.Boot(world => world.Scenes.Register("First", () => { }));
        Assert.False(GameEntry.NeedsBoot(name));

        GameEntry.RegisterAfterBoot(Host.World, name, () => built = true);

        Assert.True(GameEntry.NeedsBoot(name));
        Assert.Equal(Ringfire.Dev.DirectEntry.SCENE_NAME, Ringfire.Dev.DirectEntry.Route(name));
        Engine.Core.SceneManager.LoadScene(name);
        Host.StepFrames(2);
        // The marked scene's builder never ran: "First", registered first and so scene zero,
        // opened in its place.
        Assert.False(built);
        Assert.Equal("First", Engine.Core.SceneManager.ActiveScene.Name);
    }

    [Theory]
    [InlineData(LobbyScene.SCENE_NAME, Ringfire.Dev.DirectEntry.SCENE_NAME)]
    [InlineData(PlayScene.SCENE_NAME, Ringfire.Dev.DirectEntry.SCENE_NAME)]
    [InlineData(StartScene.SCENE_NAME, StartScene.SCENE_NAME)]
    [InlineData(LogoScene.SCENE_NAME, LogoScene.SCENE_NAME)]
    public void OnceTheGameIsRegisteredOnlyTheScenesThatNeedTheBootAreRoutedThroughIt(string asked, string first)
    {
        Host.Boot(GameEntry.Register);
        Assert.Equal(first, Ringfire.Dev.DirectEntry.Route(asked));
    }
}
