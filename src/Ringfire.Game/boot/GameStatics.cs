/*
 * Clears static state by calling one manager's reset after another, so nothing left by one test
 * reaches the next. No exception is caught, so a reset that throws leaves those below it undone.
 * Fields marked with WorldFreeCacheAttribute are meant to stay filled.
 */
namespace Ringfire.Game.Boot;

/// <summary>
/// The game's managers are static by design; tests start each case from a clean slate through here.
/// Every static manager adds its reset to <see cref="ResetAll"/>.
/// </summary>
public static class GameStatics
{
    public static void ResetAll()
    {
        Util.Reset();
        GameSettings.Reset();
        // Also closes the data folder's lock file and forgets a recorded failure. Without this,
        // the next Boot would return early instead of running the managers' start-up and checking
        // the folder again.
        ProjectGlobal.Reset();
        DataManager.Reset();
        StringManager.Reset();
        OptionManager.Reset();
        SettingsManager.Reset();
        ServerManager.ResetStatics();
        UserManager.ResetStatics();
        ProfileNotices.ResetStatics();
        PlayCamera.ResetStatics();
        ResourceManager.ResetStatics();
        InstanceCache.ResetStatics();
        SoundManager.ResetStatics();
        PopupManager.ResetStatics();
        SimpleTextUI.ResetStatics();
        CombatStatics.ResetAll();
        LobbyScene.ResetStatics();
        TopUI.ResetStatics();
        LobbyUI.ResetStatics();
        PlatformManager.ResetStatics();
        HouseAdUI.ResetStatics();
        ResultUI.ResetStatics();
        SafeAreaController.ResetStatics();
        PreviewMachine.ResetStatics();
        StartScene.ResetStatics();
        DroneUI.ResetStatics();
        ShopUI.ResetStatics();
        OptionUI.ResetStatics();
        StageStats.Reset();
        StageHintUI.ResetStatics();
        PlayLaunch.ResetStatics();
        ReplaySession.ResetStatics();
        ReplayBuild.ResetStatics();
        PlayScene.ResetReplayStatics();
        DailySession.ResetStatics();
        DailyPlay.ResetStatics();
    }
}
