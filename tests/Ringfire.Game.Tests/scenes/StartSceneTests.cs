/*
 * Drives the start scene from launch to the title menu, a message box, the lobby or the end of the
 * app. A test first arranges what the launch will find (account file, device save, cloud copy,
 * platform, region, backend faults), then calls Launch, and then plays the player by clicking,
 * answering boxes or pressing back. Results are read from the static state of StartScene,
 * ServerManager and UserManager and from the files on disk, while Faults counts the backend calls
 * made. Device state has to be in place before Launch, because the scene acts on it in its first
 * frames; a backend fault only has to be set before the call it should hit.
 */
using Ringfire.Backend.Contracts;
using Ringfire.Engine.Input;
using Ringfire.TestSupport;

namespace Ringfire.Game.Tests.Scenes;

public class StartSceneTests : OnlineTestBase
{
    /// <summary>
    /// Reads the static instance at each use, so it follows whichever start scene is current. It is
    /// valid only after Launch, because null is not checked here.
    /// </summary>
    private static StartScene Scene => StartScene._instance!;
    /// <summary>
    /// A missing scene or menu counts as "not shown", which lets tests poll this before the scene
    /// exists and after the lobby has replaced it.
    /// </summary>
    private static bool MenuShown => StartScene._instance?._menu?.ActiveSelf == true;
    private static bool InLobby => SceneManager.ActiveScene.Name == LobbyScene.SCENE_NAME;

    /// <summary>
    /// Steps just two frames, so anything slower than that, such as a login, has to be awaited with
    /// Settle, ReachLobby or WaitForBox.
    /// </summary>
    private void Launch()
    {
        SceneManager.LoadScene(StartScene.SCENE_NAME);
        Host.StepFrames(2);
    }

    private void ReachLobby() => Assert.True(Settle(() => InLobby), "the lobby did not open");

    /// <summary>
    /// Waits for the menu first, since the button can only be clicked once it is there. It returns
    /// right after the "yes", with the login still to come, so callers go on with ReachLobby or
    /// WaitForBox.
    /// </summary>
    private void ChooseGuest()
    {
        Assert.True(Settle(() => MenuShown));
        Click("GuestButton");
        WaitForBox(StartScene.ASK_GUEST_KEY);
        AnswerTopBox(true);
    }

    /// <summary>An account signed in before, with a cloud copy at the given stage and save time.</summary>
    private void GivenAccountWithCloud(int stage, long lastTime)
    {
        // This sign-in already makes one LoginWithCustomId call, which tests that count logins
        // have to include.
        GivenSignedInGuest();
        UserManager.Initialize();
        UserManager.SetDefaultData();
        UserManager._stage = stage;
        UserManager._lastSaveTime = lastTime;
        bool stored = false;
        // The upload answers through its callback, so the wait below is needed: launching earlier
        // could find the cloud still empty.
        ServerManager.SaveData(UserManager.GetDataDictionary(), () => stored = true);
        Assert.True(Settle(() => stored));
        // Resets the profile in memory, so that a stage seen after the launch comes from the
        // device save or the cloud and not from this setup.
        UserManager.Initialize();
    }

    [Fact]
    public void AFirstLaunchOnTheDesktopShowsTheTitleMenuWithoutTheLoginButtonAndAsksNothing()
    {
        Launch();
        Assert.True(MenuShown);
        Assert.False(Scene._loading!.ActiveSelf);
        Assert.False(Scene._loginButton!.ActiveSelf);
        Assert.NotNull(FindButton("GuestButton"));
        Assert.Equal("Ver. " + Engine.Platform.Application.Version, Scene._version!.Value);
        // Counts are never negative, so a sum of zero shows that neither kind of login was tried.
        Assert.Equal(0, Faults.CallCount(BackendCall.LoginWithCustomId) + Faults.CallCount(BackendCall.LoginWithPlatformId));
        Assert.True(OptionUI._clickedIOSLogin); // the options screen's own flag: its account section stays hidden
    }

    [Fact]
    public void AFirstLaunchWithAWorkingPlatformSignInGoesStraightToTheBackendLogin()
    {
        PlatformManager.UseKits(new KitSet { GameService = new FakeGameServiceKit { IsAuthenticated = true, PlayerId = "g-platform-1" } }.Build());
        UsePlatform(Engine.Platform.RuntimePlatform.Android);
        bool menuSeen = false;
        Launch();
        // The menu is sampled on every poll, not once at the end, because a menu that appeared
        // briefly before the lobby would otherwise go unnoticed.
        Assert.True(Settle(() =>
        {
            menuSeen |= MenuShown;
            return InLobby;
        }));
        Assert.False(menuSeen);
        Assert.Equal(1, Faults.CallCount(BackendCall.LoginWithPlatformId));
        Assert.True(ServerManager.LoadAccount());
        Assert.Equal((LOGIN_TYPE.SOCIAL, "g-platform-1"), (ServerManager._loginType, ServerManager._loginID));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OnAPhoneTheFirstLaunchSignsInThroughThePlatformsGameService(bool signedIn)
    {
        // This service starts without a signed-in player and keeps the scene's callback in
        // Pending. The test gives the platform's answer by invoking it, so both outcomes run from
        // the same waiting state.
        var service = new FakeGameServiceKit();
        PlatformManager.UseKits(new KitSet { GameService = service }.Build());
        UsePlatform(Engine.Platform.RuntimePlatform.Android);
        Launch();
        Assert.NotNull(service.Pending); // the start scene asked the game service, and waits for it
        Assert.False(MenuShown);

        // Set before the callback runs, so the id is there as soon as the scene learns that the
        // sign-in succeeded.
        service.PlayerId = "g-phone-5";
        service.Pending!(signedIn);
        if (signedIn)
        {
            ReachLobby();
            Assert.Equal(1, Faults.CallCount(BackendCall.LoginWithPlatformId));
            Assert.Equal((LOGIN_TYPE.SOCIAL, "g-phone-5"), (ServerManager._loginType, ServerManager._loginID));
            Assert.Equal("g-phone-5", PlatformManager.Social.GetID());
        }
        else
        {
            Assert.True(Settle(() => MenuShown));
            Assert.True(Scene._loginButton!.ActiveSelf);
            Assert.Equal(0, Faults.CallCount(BackendCall.LoginWithPlatformId));
        }
    }

    [Fact]
    public void AStoredPlatformAccountWhoseSignInFailsIsClearedAndTheMenuShows()
    {
        Util.WriteStringToFile("<info id=\"g-1\" type=\"2\" session=\"111111\" />", ServerManager.SAVE_FILE);
        Launch();
        Assert.True(MenuShown);
        Assert.False(ServerManager.LoadAccount());
        // The account file is still there after the failure, but its type has gone from 2 to 0,
        // and LoadAccount reports no account for it.
        Assert.Contains("type=\"0\"", Util.ReadStringFromFile(ServerManager.SAVE_FILE));
    }

    [Fact]
    public void InAConsentCountryTheConsentPopupComesFirstAndTheBackKeyCannotCloseIt()
    {
        Host.World.Platform.RegionCode = "DE";
        Launch();
        var consent = GameObject.FindObjectOfType<GDPRUI>();
        Assert.NotNull(consent);
        Assert.False(MenuShown);
        PressBack();
        PressBack();
        Assert.True(consent.IsActiveAndEnabled);
        Assert.False(Host.World.Platform.QuitRequested);
        Click("ReadMoreButton");
        Assert.Single(Host.World.Platform.OpenedUrls);
        Assert.True(consent.IsActiveAndEnabled);
        // The page's address stands over the consent until the player closes it.
        Assert.NotNull(GameObject.FindObjectOfType<LinkUI>());
        // This press goes to the link popup on top and not to the consent. The 30 frames let the
        // popup go away before AgreeButton is clicked beneath it.
        PressBack();
        Host.StepFrames(30);
        Click("AgreeButton");
        Host.StepFrames(5);
        Assert.False(consent.IsActiveAndEnabled);
        Assert.True(MenuShown);
    }

    [Fact]
    public void DecliningTheGuestQuestionLeavesTheMenuAndTouchesNothing()
    {
        Launch();
        Click("GuestButton");
        WaitForBox(StartScene.ASK_GUEST_KEY);
        AnswerTopBox(false);
        Assert.True(MenuShown);
        Assert.Equal(0, Faults.CallCount(BackendCall.LoginWithCustomId));
        Assert.False(FileExists(ServerManager.SAVE_FILE));
        Assert.False(FileExists(UserManager.SAVE_FILE));
    }

    [Fact]
    public void AGuestStartOnADeviceWithASaveKeepsThatSave()
    {
        GivenLocalSave(stage: 7, coins: 1234, lastTime: 500);
        Launch();
        ChooseGuest();
        ReachLobby();
        Assert.Equal(7, (int)UserManager._stage);
        Assert.Equal(1234, UserManager.GetMoney(MONEY_TYPE.COIN));
        Assert.True(ServerManager.LoadAccount());
        // The save had no owner before. The login writes the new account's id into it but leaves
        // the save time at 500, so taking ownership does not make the copy look newer.
        Assert.Equal(ServerManager._userID, UserManager.GetLocalUserID());
        Assert.Equal(500, UserManager.GetLocalSaveTime());
    }

    [Fact]
    public void AGuestStartWithoutASaveBeginsTheDefaultProfileAndNamesThePlayer()
    {
        Launch();
        ChooseGuest();
        ReachLobby();
        Assert.Equal(new[] { "R_01" }, UserManager._machineList);
        Assert.Equal(1, (int)UserManager._stage);
        Assert.True(FileExists(UserManager.SAVE_FILE));
        Assert.StartsWith("U_", ServerManager._displayName);
        Assert.Equal(1, Faults.CallCount(BackendCall.UpdateDisplayName));
    }

    [Fact]
    public void AGuestLoginThatCannotReachTheServerPlaysOfflineWithTheSave()
    {
        GivenLocalSave(stage: 4, coins: 50, lastTime: 10);
        Launch();
        // The fault is permanent, so no repeated login can get through. It is set after Launch but
        // before the guest choice, which is what triggers the login.
        Faults.FailAlways(BackendCall.LoginWithCustomId, BackendErrorCodes.CannotReachServer);
        ChooseGuest();
        WaitForBox("network_error");
        AnswerTopBox(false);
        ReachLobby();
        Assert.Equal(4, (int)UserManager._stage);
        // A login that never got through leaves no stored account behind, although play goes on.
        Assert.False(ServerManager.LoadAccount());
    }

    [Theory]
    [InlineData(false)] // an account the backend does not know (another backend's, or a new database)
    [InlineData(true)] // a key the backend does not take for the account
    public void ARefusedAutomaticLoginOffersTheMenuWhoseGuestStartKeepsTheSaveAndTheOldKey(bool wrongKey)
    {
        Util.WriteStringToFile("<info id=\"QZT638000000000000123\" type=\"1\" session=\"222222\" secret=\"x\" />", ServerManager.SAVE_FILE);
        // Read before the launch, because the guest start later writes a new account to this same
        // file name.
        var oldKey = File.ReadAllBytes(Util.PathForDocumentsFile(ServerManager.SAVE_FILE));
        // With the player known to the backend, the secret in the file is what gets refused, and a
        // box explains it before the menu. Without the player, the id itself is unknown and the
        // menu comes with no box.
        if (wrongKey) GivenPlayer("QZT638000000000000123");
        GivenLocalSave(stage: 9, coins: 900, lastTime: 77);
        Launch();
        if (wrongKey)
        {
            WaitForBox(StartScene.LOGIN_KEY_REFUSED_KEY);
            Assert.False(MenuShown);
            AnswerTopBox(true);
        }
        Assert.True(Settle(() => MenuShown));
        Assert.False(InLobby);
        Assert.Equal(0, Faults.CallCount(BackendCall.GetPlayerData));

        ChooseGuest();
        ReachLobby();
        Assert.Equal(9, (int)UserManager._stage);
        Assert.Equal(900, UserManager.GetMoney(MONEY_TYPE.COIN));
        Assert.True(ServerManager.LoadAccount());
        Assert.NotEqual("QZT638000000000000123", ServerManager._loginID);
        // The refused key is kept beside, byte for byte: it may be the only way into an account elsewhere.
        var kept = Directory.GetFiles(Path.GetDirectoryName(Util.PathForDocumentsFile(ServerManager.SAVE_FILE))!, ServerManager.SAVE_FILE + ".refused-*");
        Assert.Equal(oldKey, File.ReadAllBytes(Assert.Single(kept)));
    }

    /// <summary>
    /// Stage 8 marks the device's copy and stage 5 the cloud's. In the last row both times are 0
    /// and the cloud still wins, so a device time of zero is judged before the rule for equal
    /// times.
    /// </summary>
    [Theory]
    [InlineData(100L, 100L, 8)] // equal times keep the device's copy
    [InlineData(200L, 100L, 8)] // the device's is newer
    [InlineData(100L, 200L, 5)] // the cloud's is newer
    [InlineData(0L, 200L, 5)] // a device copy without a time always gives way
    [InlineData(0L, 0L, 5)]
    public void TheNewerCopyWinsAndEqualTimesKeepTheDevicesOwn(long localTime, long cloudTime, int expectedStage)
    {
        GivenAccountWithCloud(stage: 5, lastTime: cloudTime);
        // The save carries the account's own id, which keeps the question about another account's
        // save out of this test.
        GivenLocalSave(stage: 8, coins: 0, lastTime: localTime, userId: ServerManager._userID);
        Launch();
        ReachLobby();
        Assert.Equal(expectedStage, (int)UserManager._stage);
        // Reads the save file again, to show that the winning copy was also written to the device
        // and not only held in memory.
        UserManager.Load();
        Assert.Equal(expectedStage, (int)UserManager._stage);
        // One login comes from the setup and one from the launch.
        Assert.Equal(2, Faults.CallCount(BackendCall.LoginWithCustomId));
    }

    [Fact]
    public void ACloudAccountWithoutDataJudgesASaveWithoutAnIdBySaveTimeOnly()
    {
        GivenSignedInGuest();
        GivenLocalSave(stage: 6, coins: 0, lastTime: 40);
        Launch();
        ReachLobby();
        Assert.Null(TopMessage());
        Assert.Equal(6, (int)UserManager._stage);
    }

    [Fact]
    public void AnAccountsOwnSaveIsNotTakenForAnotherAccountsWhenItsCloudCopyNeverArrived()
    {
        GivenSignedInGuest();
        GivenLocalSave(stage: 6, coins: 0, lastTime: 40, userId: ServerManager._userID);
        Launch();
        ReachLobby();
        Assert.Equal(6, (int)UserManager._stage);
    }

    [Fact]
    public void AnotherAccountsSaveIsReplacedOnlyWhenThePlayerAgrees()
    {
        GivenAccountWithCloud(stage: 5, lastTime: 100);
        // The device save is newer (900 against 100), yet the cloud's stage 5 is expected: whose
        // save it is gets settled before the times are compared.
        GivenLocalSave(stage: 8, coins: 0, lastTime: 900, userId: "someone-else");
        Launch();
        WaitForBox(StartScene.OTHER_ACCOUNT_KEY);
        AnswerTopBox(true);
        ReachLobby();
        Assert.Equal(5, (int)UserManager._stage);
        Assert.Equal(ServerManager._userID, UserManager.GetLocalUserID());
    }

    [Fact]
    public void RefusingToReplaceAnotherAccountsSaveKeepsItAndEndsTheApp()
    {
        GivenAccountWithCloud(stage: 5, lastTime: 100);
        GivenLocalSave(stage: 8, coins: 0, lastTime: 900, userId: "someone-else");
        Launch();
        WaitForBox(StartScene.OTHER_ACCOUNT_KEY);
        AnswerTopBox(false);
        WaitForBox(StartScene.OTHER_ACCOUNT_ERROR_KEY);
        // Refusing does not quit at once. The app ends only when the second box is confirmed, and
        // the other account's save is still on the device then.
        Assert.False(Host.World.Platform.QuitRequested);
        AnswerTopBox(true);
        Assert.True(Host.World.Platform.QuitRequested);
        Assert.Equal("someone-else", UserManager.GetLocalUserID());
    }

    [Fact]
    public void ACloudDownloadThatFailsPlaysOnWithTheDevicesSave()
    {
        GivenAccountWithCloud(stage: 5, lastTime: 100);
        // With a foreign id and an older time than the cloud's 100, this save would raise the
        // question about another account. Keeping stage 8 without it shows that a failed download
        // skips that decision.
        GivenLocalSave(stage: 8, coins: 0, lastTime: 50, userId: "someone-else");
        Faults.Fail(BackendCall.GetPlayerData, BackendErrorCodes.CannotReachServer);
        Launch();
        WaitForBox("network_error");
        AnswerTopBox(false);
        ReachLobby();
        Assert.Equal(8, (int)UserManager._stage);
    }

    /// <summary>
    /// Back is tried in three states: with a box open it closes the box, under the loading veil it
    /// does nothing, and with neither it quits.
    /// </summary>
    [Fact]
    public void TheBackKeyEndsTheAppOnlyWithoutVeilOrPopup()
    {
        Launch();
        Click("GuestButton");
        WaitForBox(StartScene.ASK_GUEST_KEY);
        PressBack();
        Host.StepFrames(20);
        Assert.Null(TopMessage());
        Assert.False(Host.World.Platform.QuitRequested);

        PopupManager.EnableLoadingUI();
        PressBack();
        Assert.False(Host.World.Platform.QuitRequested);
        PopupManager.DisableLoadingUI();

        PressBack();
        Assert.True(Host.World.Platform.QuitRequested);
    }

    [Fact]
    public void ThePoolsAreWarmBeforeTheLobbyOpens()
    {
        Launch();
        ChooseGuest();
        ReachLobby();
        foreach (var folder in StartScene.CACHE_FOLDERS)
            foreach (var path in Host.World.Catalog.List(folder))
            {
                // Catalog entries without a template are skipped, since only templates are
                // expected to have a pool. For the others the pool must exist and already hold at
                // least one object.
                if (!Host.World.Catalog.HasTemplate(path)) continue;
                var pool = ResourceManager._resourceCache.LoadCache(path);
                Assert.True(pool != null && pool._objList.Count > 0, path + " was not warmed");
            }
    }
}
