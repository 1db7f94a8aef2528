
/*
 * Checks which changes reach the profile and its save file when a stage is left through the pause,
 * won, or cut short by closing the window, and how lost focus, a missing ready card or a failing
 * save are handled. A typical test puts a known value in UserManager, plays and leaves a stage,
 * then compares the values in memory. Where the file matters, it calls Load, which replaces them
 * with what was saved, or compares the file's bytes. The helpers play the common parts, and they
 * must run in order because each expects the popup or running stage that the one before it left.
 */
namespace Ringfire.Game.Tests.Scenes;

/// <summary>What a stage leaves in the profile when it is left early, and when the window closes.</summary>
public sealed class StageExitTests : PlayTestBase
{
    private string SavePath => Path.Combine(Host.DataFolder, UserManager.SAVE_FILE);

    private static T? Top<T>() where T : class =>
        PopupManager._popupList.Count > 0 ? PopupManager._popupList[^1].GetComponent<T>() : null;

    // The lobby may open its own popups over a notice that came with the scene load.
    private static T? Open<T>() where T : class =>
        PopupManager._popupList.Select(p => p.GetComponent<T>()).LastOrDefault(c => c != null);

    private void UntilTop<T>() where T : class =>
        Assert.True(Host.StepUntil(() => Top<T>() != null, 900), typeof(T).Name + " never opened");

    private static int Count(ACHIEVEMENT kind) => UserManager.GetUserAchievementData(kind)._current;

    /// <summary>
    /// The four counters come back as one tuple, which compares by value, so a single assertion
    /// covers them all.
    /// </summary>
    private static (int Kill, int Item, int Ads, int Revive) Counters() =>
        (Count(ACHIEVEMENT.KILL), Count(ACHIEVEMENT.INGAME_ITEM), Count(ACHIEVEMENT.ADS), Count(ACHIEVEMENT.REVIVE));

    /// <summary>Kills one enemy by damage, as a drone's shot would.</summary>
    private void KillAnEnemy()
    {
        // A wave first appears as markers and its enemies arrive later, so the list can be empty
        // when the stage starts.
        Assert.True(Host.StepUntil(() => Enemy._list.Count > 0, 900), "no enemy came");
        var enemy = Enemy._list[0];
        enemy.Damage(enemy.GetHP() + 1f);
        Host.Step();
    }

    /// <summary>
    /// Needs a running stage whose revive is unspent, since otherwise the death leads to the result
    /// and the wait for the offer fails.
    /// </summary>
    private void DieAndReviveByAdvertisement()
    {
        KillMachine();
        UntilTop<ReviveUI>();
        Top<ReviveUI>()!.ViewAds();
        Host.Step();
        Assert.NotNull(Top<HouseAdUI>()); // the desktop's advertisement, sat out
        Assert.True(Host.StepUntil(() => Scene._playing, (int)((HouseAdUI.SHOW_SECONDS + 2f) / Host.FrameSeconds)), "the revive did not resume the stage");
    }

    /// <summary>
    /// Goes the player's way: the HUD opens the pause, the pause's exit asks for confirmation, and
    /// OK loads the lobby. The frame between the calls lets each popup reach the top before it is
    /// fetched.
    /// </summary>
    private void LeaveThroughThePause()
    {
        Scene._playUI!.Exit();
        Host.Step();
        Top<PauseUI>()!.Exit();
        Host.Step();
        Top<OkCancelUI>()!.OnClickOK();
        Assert.True(Host.StepUntil(() => SceneManager.ActiveScene.Name == LobbyScene.SCENE_NAME, 120));
    }

    /// <summary>
    /// Stops with the result open and not yet collected, so the caller decides how the reward is
    /// taken.
    /// </summary>
    private void WinStageOne()
    {
        GivenStage(1);
        UntilRunning();
        Assert.True(Host.StepUntil(() => Boss() != null, 3600));
        var boss = Boss()!;
        boss.Damage(boss.GetHP() + 1f);
        UntilTop<ResultUI>();
    }

    [Fact]
    public void LeavingThroughThePauseKeepsNoneOfTheStagesCounters()
    {
        // The saved kill count is not zero, so going back to the saved counters can be told from
        // wiping them.
        UserManager.AddUserAchievementData(ACHIEVEMENT.KILL, 3);
        UserManager.Save(true);
        var before = Counters();
        GivenStage(5);
        UntilRunning();

        KillAnEnemy();
        UserManager.AddUserAchievementData(ACHIEVEMENT.INGAME_ITEM, 1); // a pick-up
        DieAndReviveByAdvertisement();
        // Proves that the stage did change the counters; without this the later comparison could
        // pass with nothing to undo.
        Assert.NotEqual(before, Counters());
        LeaveThroughThePause();

        Assert.Equal(before, Counters());
        // Saving and loading again shows that the file holds the old counters too, not just
        // memory.
        UserManager.Save(true);
        Assert.True(UserManager.Load());
        Assert.Equal(before, Counters());
    }

    /// <summary>
    /// Unlike the counters of a stage left early, a gem revive stays: both the price paid and the
    /// revive count survive the exit.
    /// </summary>
    [Fact]
    public void AGemReviveSavedDuringTheStageStaysPaidAfterThePauseExit()
    {
        UserManager.SetMoney(MONEY_TYPE.GEM, 100);
        int price = ReviveUI.GetPrice();
        GivenStage(1);
        UntilRunning();
        KillMachine();
        UntilTop<ReviveUI>();
        Top<ReviveUI>()!.BuyGem();
        Assert.True(Host.StepUntil(() => Scene._playing, 120));

        LeaveThroughThePause();

        Assert.Equal(100 - price, UserManager.GetMoney(MONEY_TYPE.GEM));
        Assert.Equal(1, Count(ACHIEVEMENT.REVIVE));
    }

    [Fact]
    public void ClosingTheWindowOnTheResultCollectsOnceAndAdvancesTheStage()
    {
        WinStageOne();

        // The first quit collects the open result and the second must add nothing: 500 coins and
        // not 1000, stage 2 and not 3.
        ProjectGlobal.OnApplicationQuit();
        ProjectGlobal.OnApplicationQuit();

        Assert.Equal(500, UserManager.GetMoney(MONEY_TYPE.COIN));
        Assert.Equal(2, (int)UserManager._stage);
        Assert.True(UserManager.Load());
        Assert.Equal(500, UserManager.GetMoney(MONEY_TYPE.COIN));
        Assert.Equal(2, (int)UserManager._stage);
        // The lobby pays the first-clear bonus, and it was never opened here, so the bonus is
        // still due.
        Assert.False(UserManager._receivedReward);
    }

    [Fact]
    public void ClosingTheWindowDuringAStageSavesNothingOfIt()
    {
        // Writes a file first, so that there are bytes to compare after the quit.
        UserManager.Save(true);
        var before = File.ReadAllBytes(SavePath);
        GivenStage(1);
        UntilRunning();
        KillAnEnemy();

        ProjectGlobal.OnApplicationQuit();

        Assert.Equal(before, File.ReadAllBytes(SavePath));
    }

    [Fact]
    public void ClosingTheWindowOutsideAStageSaves()
    {
        Host.World.Scenes.LoadNow(Host.World.Scenes.IndexOf(LobbyScene.SCENE_NAME));
        Host.Step();
        // Changed in memory only, so the 77 can be read back by Load only if the quit wrote it.
        UserManager.SetMoney(MONEY_TYPE.COIN, 77);

        ProjectGlobal.OnApplicationQuit();

        Assert.True(UserManager.Load());
        Assert.Equal(77, UserManager.GetMoney(MONEY_TYPE.COIN));
    }

    [Fact]
    public void AWindowThatLostFocusUnderTheReadyCardFindsTheStagePaused()
    {
        GivenStage(1);
        // Focus is not given back, so the pause must open by itself once the stage runs and the
        // HUD is shown.
        Host.Input.SetFocus(false);
        Host.Step();
        Assert.Null(Top<PauseUI>()); // the HUD is hidden under the card: no pause yet

        Assert.True(Host.StepUntil(() => Scene._playing, 600));

        Assert.NotNull(Top<PauseUI>());
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void AWindowThatLostFocusDuringTheReviveOfferFindsTheRevivedStagePaused()
    {
        UserManager.SetMoney(MONEY_TYPE.GEM, 100);
        GivenStage(1);
        UntilRunning();
        KillMachine();
        UntilTop<ReviveUI>();
        // The same rule with the offer on top: the lost focus takes effect only after the revive
        // has resumed the stage.
        Host.Input.SetFocus(false);
        Host.Step();

        Top<ReviveUI>()!.BuyGem();
        Host.Step(); // the answer takes effect as the next play step begins

        Assert.True(Scene._playing);
        Assert.NotNull(Top<PauseUI>());
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void WithoutTheReadyCardTheStageStartsByItself()
    {
        // A null entry in the cache makes the load find no card, so no card can close to start the
        // stage; one more frame must do it.
        ResourceManager._resourceCache._objCache[PlayScene.STAGE_READY_UI] = null; // the template is missing

        GivenStage(1);
        Host.Step();

        Assert.True(Scene._playing);
        Assert.True(Scene._playUI!.IsVisible());
    }

    [Fact]
    public void TheHudIsHiddenFromTheFirstFrameTheSceneIsDrawn()
    {
        Host.World.Scenes.LoadNow(Host.World.Scenes.IndexOf(LobbyScene.SCENE_NAME));
        Host.Step();
        SceneManager.LoadScene(PlayScene.SCENE_NAME);
        Host.Step(); // the load happens at the end of this frame, before its draw and before the scene's start

        Assert.NotNull(PlayScene._instance);
        Assert.False(Scene._playUI!.IsVisible());
    }

    [Fact]
    public void ASaveThatFailsOnTheResultIsToldInTheLobbyAndTheNextSaveTriesAgain()
    {
        WinStageOne();
        // Makes the save fail when it opens its stream. The hook is static, so it has to be
        // cleared below before a save can work again.
        Util.WriteStreamWrapper = _ => throw new IOException("read-only file system");

        Top<ResultUI>()!.Close();
        Assert.True(Host.StepUntil(() => SceneManager.ActiveScene.Name == LobbyScene.SCENE_NAME, 120));
        Host.StepFrames(3);

        var box = Open<OkCancelUI>();
        Assert.NotNull(box);
        Assert.True(box!.GameObject.ActiveInHierarchy);
        // The notice names the data folder, so the player can see where the save failed.
        Assert.Contains(Host.DataFolder, box._msgText!.Value);
        Assert.False(File.Exists(SavePath));

        Util.WriteStreamWrapper = null;
        box.OnClickOK();
        Assert.True(UserManager.Save(true));
        Assert.True(UserManager.Load());
        // The advance to stage 2 stayed in memory through the failed save and reached the file
        // with the next one.
        Assert.Equal(2, (int)UserManager._stage);
    }

    [Fact]
    public void TheDesktopMakesNobodySitThroughAnInterstitialBetweenStages()
    {
        ResultUI._playCount = 1; // the second result since the last advertisement
        WinStageOne();

        Top<ResultUI>()!.Close();
        Assert.True(Host.StepUntil(() => SceneManager.ActiveScene.Name == LobbyScene.SCENE_NAME, 120));
        Host.StepFrames(3);

        // Neither an advertisement nor a notice may be open, even under another popup, so the
        // whole list is searched.
        Assert.Null(Open<HouseAdUI>());
        Assert.Null(Open<OkCancelUI>());
    }
}
