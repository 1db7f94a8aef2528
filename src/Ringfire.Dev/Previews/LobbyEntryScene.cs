using Ringfire.Engine.Platform;
using Ringfire.Game;

namespace Ringfire.Dev.Previews;

/// <summary>
/// Straight into the lobby with a fresh profile at stage 4: the boot the lobby insists on, English texts,
/// then "LobbyScene" as the game would open it after a stage.
/// </summary>
public static class LobbyEntryScene
{
    public const string Name = "LobbyEntryScene";

    public static void Register(World world) => world.Scenes.Register(Name, Build);

    private static void Build()
    {
        ProjectGlobal.Initialize();
        StringManager.SetLanguage(SystemLanguage.English);
        UserManager.Initialize();
        UserManager.SetDefaultData();
        UserManager._stage = 4;
        UserManager.SetMoney(MONEY_TYPE.COIN, 12345);
        UserManager.SetMoney(MONEY_TYPE.GEM, 40);
        SceneManager.LoadScene(LobbyScene.SCENE_NAME);
    }
}
