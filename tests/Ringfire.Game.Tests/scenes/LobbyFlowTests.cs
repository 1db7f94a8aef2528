/*
 * Drives the lobby scene's entry flow in a simulated host and checks each stop it makes. A test
 * first writes profile fields on UserManager or settings on the simulated server, because the flow
 * reads them on entry. It then opens the lobby and watches Lobby._flow, the popups and the
 * recorded uploads and posts. The flow runs from START, which needs the server time, through TIME
 * and REWARD when there is something to offer, then SAVE, RANK once a stage is cleared, and END.
 * Later classes cover what happens at END and how failed server calls are retried.
 */
using Ringfire.Engine.Platform;

namespace Ringfire.Game.Tests.Scenes;

/// <summary>The lobby's entry flow: time reward, stage bonus, cloud save, rank, rating request, daily reset.</summary>
public sealed class LobbyFlowTests : LobbyTestBase
{
    /// <summary>
    /// The limit is 11 × 60 = 660 seconds: 659 offers nothing and 660 offers 11 minutes. The last
    /// case is 5759 seconds, or 95.98 minutes, and must be rounded down to 95.
    /// </summary>
    [Theory]
    [InlineData(659, 0)]
    [InlineData(660, 11)]
    [InlineData(95 * 60 + 59, 95)]
    public void TimeRewardIsOfferedFromElevenMinutesAwayWithTheWholeMinutes(int secondsAway, int minutes)
    {
        // Must be set before the lobby opens, since the time away is measured during entry.
        UserManager._lastSaveTime = Now - secondsAway;
        EnterLobby();

        var popup = Shown<TimeRewardUI>();
        if (minutes == 0)
        {
            Assert.Null(popup);
            Assert.Equal(LOBBY_FLOW.END, Lobby._flow);
            return;
        }
        Assert.NotNull(popup);
        Assert.Equal(LOBBY_FLOW.TIME, Lobby._flow);
        Assert.Equal(minutes, (int)popup!._time);
        Assert.True(PopupManager.IsLoading(), "the veil stays up under the reward");

        // Closing the popup is what lets the flow leave TIME. StepUntil gives up after 30 steps,
        // so the assert after it is what reports a flow that got stuck.
        popup.Close();
        Host.StepUntil(() => Lobby._flow == LOBBY_FLOW.END, 30);
        Assert.Equal(LOBBY_FLOW.END, Lobby._flow);
        Assert.False(PopupManager.IsLoading());
    }

    [Fact]
    public void TheFirstEntryOfANewDayStillOffersTheTimeAwayThoughTheShopResetSavesFirst()
    {
        long today = UserManager.GetServerDayStart();
        // A refresh time one day before today's start makes the shop reset due on this entry.
        UserManager._shopAdRefreshTime = today - 24 * 3600;
        // Two hours away must give 120 minutes. If a save made during entry replaced this time
        // before the absence was measured, the reward would vanish.
        UserManager._lastSaveTime = Now - 2 * 3600;
        EnterLobby();
        Assert.Equal(today, (long)UserManager._shopAdRefreshTime);
        Assert.Equal(120, (int)Shown<TimeRewardUI>()!._time);
    }

    [Fact]
    public void TimeRewardIsOfferedOnlyOncePerRunOfTheApp()
    {
        UserManager._lastSaveTime = Now - 3600;
        EnterLobby();
        Assert.NotNull(Shown<TimeRewardUI>());
        AnswerUntilEnd();
        LeaveLobby();

        // The same hour away as on the first entry, so the missing popup can only come from the
        // once-per-run rule and not from too short an absence.
        UserManager._lastSaveTime = Now - 3600;
        EnterLobby();
        Assert.Null(Shown<TimeRewardUI>());
        Assert.Equal(LOBBY_FLOW.END, Lobby._flow);
    }

    [Fact]
    public void ANewProfileNeverSeenSavedGetsNoTimeReward()
    {
        // Zero means no save yet. Taken as a real time it would look like an enormous absence and
        // pay a reward.
        UserManager._lastSaveTime = 0;
        EnterLobby();
        Assert.Null(Shown<TimeRewardUI>());
    }

    [Fact]
    public void TheBonusOfTheClearedStageIsPaidOnceAndNotOnReentry()
    {
        // Back from clearing stage 5: its bonus is the drone D_05.
        GivenStage(6, cleared: true);
        EnterLobby();
        Assert.Equal(1, Owned("D_05"));
        // The flag marks the stage bonus as paid, which is what keeps the second entry below from
        // paying it again.
        Assert.True(UserManager._receivedReward);
        AnswerUntilEnd();
        LeaveLobby();

        EnterLobby();
        AnswerUntilEnd();
        Assert.Equal(1, Owned("D_05"));
    }

    [Fact]
    public void ADroneBonusIsInTheInventoryAndSavedBeforeItsPopupShows()
    {
        GivenStage(6, cleared: true);
        EnterLobby();

        var popup = Shown<GetDroneUI>();
        Assert.NotNull(popup);
        Assert.Equal(LOBBY_FLOW.REWARD, Lobby._flow);
        // Single throws unless there is exactly one D_05. Assert.Same then requires the popup to
        // hold the inventory's own object and not an equal copy.
        Assert.Same(UserManager._droneInventory.Single(d => d.ID == "D_05"), popup!._data);
        Assert.True(popup._data!._isNew);

        // What the popup shows is already on disk.
        UserManager.Initialize();
        // The profile is initialized and read back while the popup is still open, so quitting at
        // this point would not lose the drone or pay it twice.
        Assert.True(UserManager.Load());
        Assert.Equal(1, Owned("D_05"));
        Assert.True(UserManager._receivedReward);
    }

    [Fact]
    public void AMoneyBonusIsAddedBeforeItsNoticeAndTheFlowWaitsForIt()
    {
        // Back from clearing stage 2: 60 × 2 + 940 coins.
        GivenStage(3, cleared: true);
        EnterLobby();
        Assert.Equal(1060, UserManager.GetMoney(MONEY_TYPE.COIN));
        var notice = Shown<OkCancelUI>();
        Assert.NotNull(notice);
        Assert.Equal(LOBBY_FLOW.REWARD, Lobby._flow);
        Assert.Equal("You got 1060 coins!", notice!._msgText!.Value);

        AnswerUntilEnd();
        // The total is the same after the notice is answered: the coins were added before it
        // opened, and pressing OK must not add them again.
        Assert.Equal(1060, UserManager.GetMoney(MONEY_TYPE.COIN));
    }

    [Fact]
    public void AStageCoinBonusAfterAWatchedTimeRewardHoldsTheFlowWhichThenRunsOnce()
    {
        // Rewarded advertisements answer through the editor's stand-in box.
        Host.World.Platform.Kind = RuntimePlatform.LinuxEditor;
        // Back from clearing stage 2 (a coin bonus), an hour away.
        GivenStage(3, cleared: true);
        // An absence and an open stage bonus together make the flow pass through TIME and REWARD
        // in one entry.
        UserManager._lastSaveTime = Now - 3600;
        EnterLobby();
        Click(Shown<TimeRewardUI>()!, "AdButton");
        Click(Shown<OkCancelUI>()!, "OkButton"); // the advertisement, watched
        Host.StepFrames(30);
        // The advertisement, the time coins and the stage bonus all appear in an OkCancelUI, so
        // the test tells them apart by their text and by the order of the clicks.
        var timeCoins = Shown<OkCancelUI>()!;
        Assert.Contains("coins", timeCoins._msgText!.Value);
        Click(timeCoins, "OkButton");
        Host.StepFrames(30);

        // The same pooled notice now shows the stage bonus, and the flow waits for it.
        var bonus = Shown<OkCancelUI>();
        Assert.NotNull(bonus);
        Assert.Equal("You got 1060 coins!", bonus!._msgText!.Value);
        Assert.Equal(LOBBY_FLOW.REWARD, Lobby._flow);
        // Nothing may reach the server while the bonus notice is open, as saving and ranking come
        // after REWARD.
        Assert.Empty(Backend.Uploads);
        Assert.Empty(Backend.Posts);

        Click(bonus, "OkButton");
        Host.StepUntil(() => Lobby._flow == LOBBY_FLOW.END, 60);
        // Thirty further frames give a flow started twice the time to show itself as a second
        // upload or post, which the asserts below would catch.
        Host.StepFrames(30);
        Assert.Equal(LOBBY_FLOW.END, Lobby._flow);
        Assert.Single(Backend.Uploads);
        // The posted rank is the last cleared stage: a profile at stage 3 posts 2.
        Assert.Equal(new[] { ("stage_rank", 2) }, Backend.Posts);
    }

    [Theory]
    [InlineData(1, false, false)]
    [InlineData(1, true, false)] // a profile at stage 1 whose bonus flag is still open: stage 1 has nothing to pay
    [InlineData(2, false, true)]
    public void TheRankIsPostedOnlyOnceAStageIsCleared(int stage, bool bonusOpen, bool posts)
    {
        GivenStage(stage, cleared: bonusOpen);
        // Holds the steps in order with repeats folded together, so START, START, SAVE, END is
        // kept as START, SAVE, END.
        var seen = new List<LOBBY_FLOW>();
        // OpenLobby is used here because after EnterLobby the flow can already be at END, too late
        // to record the steps.
        OpenLobby();
        Host.StepUntil(() =>
        {
            if (seen.Count == 0 || seen[^1] != Lobby._flow) seen.Add(Lobby._flow);
            return Lobby._flow == LOBBY_FLOW.END;
        }, 30);

        Assert.Equal(LOBBY_FLOW.END, Lobby._flow);
        Assert.Equal(posts, seen.Contains(LOBBY_FLOW.RANK));
        // At stage 2 one post with the value 1 is expected, and at stage 1 none, since no stage is
        // cleared yet.
        Assert.Equal(posts ? new[] { ("stage_rank", stage - 1) } : [], Backend.Posts);
        Assert.Single(Backend.Uploads);
        Assert.Equal(UserManager.SECTION_NAMES, Backend.Uploads[0].Keys);
        Assert.DoesNotContain(LOBBY_FLOW.REWARD, seen); // no bonus waits at stage 1 or for a paid stage
        Assert.Empty(UserManager._droneInventory);
        Assert.Equal(0, UserManager.GetMoney(MONEY_TYPE.COIN));
        // Without a post the flow must go straight from SAVE to END, so the last two recorded
        // steps are compared.
        if (!posts) Assert.Equal([LOBBY_FLOW.SAVE, LOBBY_FLOW.END], seen[^2..]);
    }

    [Fact]
    public void TheFlowWaitsForEachServerAnswerInTurn()
    {
        GivenStage(4);
        // From here server answers are queued in Held and not delivered, so each step of the flow
        // stays in place until the test answers it.
        HoldServer();
        OpenLobby();
        Assert.Equal(LOBBY_FLOW.START, Lobby._flow);
        Assert.True(PopupManager.IsLoading());

        // The first held answer is the server time, and the next one is the upload that SAVE waits
        // for.
        AnswerFirst();
        Assert.Equal(LOBBY_FLOW.SAVE, Lobby._flow);

        AnswerFirst();
        Assert.Equal(LOBBY_FLOW.RANK, Lobby._flow);

        ReleaseServer();
        Assert.Equal(LOBBY_FLOW.END, Lobby._flow);
        Assert.False(PopupManager.IsLoading());
    }

    /// <summary>
    /// Delivers the oldest held answer. It is taken off the list before it is called, because the
    /// answer can start the next request, which then joins the same list. At least one answer must
    /// be held, or the index throws.
    /// </summary>
    private void AnswerFirst()
    {
        var answer = Held[0];
        Held.RemoveAt(0);
        answer();
        Host.Step();
    }

    [Fact]
    public void TheRatingRequestComesOnceAfterStageTen()
    {
        // A profile at stage 10 has cleared only nine stages, so no request is due. At stage 11
        // the tenth is cleared and the request appears.
        GivenStage(10);
        EnterLobby();
        Assert.Equal(0, OpenCount(LobbyScene.REVIEW_UI));
        LeaveLobby();

        GivenStage(11);
        EnterLobby();
        Assert.Equal(1, OpenCount(LobbyScene.REVIEW_UI));
        // The flag is already set while the popup is open, so the request counts as made whatever
        // the player answers.
        Assert.True(UserManager._review);
        var review = Shown<OkCancelUI>()!;
        Click(review, "OkButton");
        Host.StepFrames(30);
        Assert.Contains(GameSettings.StorePageUrl, Host.World.Platform.OpenedUrls);
        LeaveLobby();

        EnterLobby();
        Assert.Equal(0, OpenCount(LobbyScene.REVIEW_UI));
    }

    [Fact]
    public void TheShopCountersResetWhenTheServerDayChangesAndOnlyThen()
    {
        long today = UserManager.GetServerDayStart();
        UserManager._shopAdRefreshTime = today - 24 * 3600;
        UserManager._shopAdCount = 7;
        UserManager._shopDroneAdCount = 1;
        EnterLobby();
        // The two counters reset to different values: the advertisement count to 0 and the drone
        // advertisement count to 5.
        Assert.Equal(0, (int)UserManager._shopAdCount);
        Assert.Equal(5, (int)UserManager._shopDroneAdCount);
        Assert.Equal(today, (long)UserManager._shopAdRefreshTime);
        LeaveLobby();

        // Both values differ from the reset values 0 and 5, so a second reset on the same day
        // could not go unnoticed.
        UserManager._shopAdCount = 3;
        UserManager._shopDroneAdCount = 2;
        EnterLobby();
        Assert.Equal(3, (int)UserManager._shopAdCount);
        Assert.Equal(2, (int)UserManager._shopDroneAdCount);
    }

    [Fact]
    public void TheLobbyOpensOnTheMainPanelWithTheMountedMachineOnThePad()
    {
        EnterLobby();
        Assert.Equal(LOBBY_MODE.NONE, Lobby._mode);
        Assert.Equal(LOBBY_VIEW.NONE, Lobby._view);
        Assert.True(Lobby._lobbyUI!.ActiveSelf);
        Assert.False(Lobby._changeUI!.ActiveSelf);
        var machine = LobbyScene.GetDefaultPlayer();
        Assert.NotNull(machine);
        Assert.Equal("R_01", machine!._data!._id);
        Assert.Equal(UNIT_STATUS.READY, machine._status);
        Assert.Same(Lobby._defaultView!.Transform, machine.Transform.Parent);
        Assert.Equal(LobbyScene.BGM, SoundManager._bgmPath);
    }

    [Fact]
    public void WithoutTheBootTheLobbySendsThePlayerToTheFirstScene()
    {
        ProjectGlobal.Reset();
        // Loads the scene directly after the boot state was reset, so the lobby starts without the
        // boot it depends on and has to leave again.
        Host.World.Scenes.LoadNow(Host.World.Scenes.IndexOf(LobbyScene.SCENE_NAME));
        Host.Step();
        Assert.Null(LobbyScene._instance);
        Assert.NotEqual(LobbyScene.SCENE_NAME, Host.World.Scenes.Active.Name);
    }
}

/// <summary>What the lobby hands to the platform once the entry flow is through, and the burst of an upgrade.</summary>
public sealed class LobbyEndTests : LobbyTestBase
{
    [Fact]
    public void AtTheEndTheReminderIsPlannedAgainAndAPendingOfferwallNoticeShows()
    {
        // An older reminder is planned first, so finding a single one at the end proves that it
        // was replaced and not added to.
        Reminders.Schedule(new LocalNotification(PlatformManager.CHANNEL_ID, "old", "old", Host.Clock.UtcNow.AddHours(1), ""));
        HoldServer();
        OpenLobby();
        // The offerwall connects while the flow is still held at START, so its notice has to be
        // remembered until END.
        Offerwall.Events!.Connected!();
        Assert.Empty(Offerwall.Shown); // the notice waits for the end of the flow

        ReleaseServer();
        Host.StepUntil(() => Lobby._flow == LOBBY_FLOW.END, 30);
        Assert.Equal(new[] { "Lobby1" }, Offerwall.Shown);
        var reminder = Assert.Single(Reminders.Scheduled);
        // Twelve hours from the frame the flow ended in.
        var due = Host.Clock.UtcNow.ToLocalTime().AddHours(12);
        // The reminder was timed on the frame the flow ended, at or slightly before the moment
        // read here, hence a window of one second that reaches only backwards.
        Assert.InRange(reminder.FireTime, due.AddSeconds(-1), due);
        Assert.Equal(StringManager.GetString("push_title"), reminder.Title);
    }

    [Theory]
    [InlineData(UPGRADE_TYPE.POWER, "FX_Power2")]
    [InlineData(UPGRADE_TYPE.HP, "FX_EnemyGen")]
    [InlineData(UPGRADE_TYPE.SPEED, "FX_Revive")]
    public void AnUpgradeBurstsOverTheMachineWithItsSoundAndGoesAfterTwoSeconds(UPGRADE_TYPE type, string effect)
    {
        EnterLobby();
        var fury = Engine.Resources.Assets.Load<Engine.Audio.AudioClip>("Sound/Fury")!;
        LobbyScene.UpgradeEffect(type);
        Host.Step();
        var fx = GameObject.Find(effect);
        Assert.NotNull(fx);
        Assert.True(fx!.ActiveInHierarchy);
        // The effect has no parent, so it is not attached to the machine and does not move or
        // disappear with it.
        Assert.Null(fx.Transform.Parent);
        Assert.Equal(1, Host.World.Audio.PlayCount(fury));

        // Checks both sides of the two-second life: still active after about 1.8 seconds, gone
        // after about 2.2.
        Host.StepSeconds(1.8f);
        Assert.True(fx.ActiveInHierarchy);
        Host.StepSeconds(0.4f);
        Assert.False(fx.ActiveInHierarchy); // back in the pool
    }
}

/// <summary>The entry flow when the server is out of reach for a while.</summary>
public sealed class LobbyServerFailureTests : LobbyTestBase
{
    [Theory]
    [InlineData("time", LOBBY_FLOW.START)]
    [InlineData("upload", LOBBY_FLOW.SAVE)]
    public void AFailedCallWaitsOnItsRetryAndTheFlowGoesOnOnceItIsThrough(string call, LOBBY_FLOW waitsAt)
    {
        GivenStage(4);
        // The failures must be set before the lobby opens. A count of 1 fails the first call and
        // lets the retry through.
        PrepareBackend = b =>
        {
            if (call == "time") b.TimeFailures = 1;
            else b.UploadFailures = 1;
        };
        OpenLobby();
        Host.StepFrames(60);

        Assert.Equal(waitsAt, Lobby._flow);
        Assert.True(PopupManager.IsLoading());
        var retry = Shown<OkCancelUI>();
        Assert.NotNull(retry);

        retry!.OnClickOK();
        Host.StepUntil(() => Lobby._flow == LOBBY_FLOW.END, 60);
        Assert.Equal(LOBBY_FLOW.END, Lobby._flow);
        // Only the failed call is repeated. A failed time fetch gives two fetches and one upload,
        // and a failed upload gives one fetch and two uploads.
        Assert.Equal(call == "time" ? 2 : 1, Backend.TimeFetches);
        Assert.Equal(call == "upload" ? 2 : 1, Backend.Uploads.Count);
        Assert.Equal(new[] { ("stage_rank", 3) }, Backend.Posts);
    }

    [Fact]
    public void AFailedRankPostIsOnlyLoggedAndTheLobbyOpens()
    {
        GivenStage(4);
        PrepareBackend = b => b.PostFailures = 1;
        OpenLobby();
        Host.StepUntil(() => Lobby._flow == LOBBY_FLOW.END, 60);

        Assert.Equal(LOBBY_FLOW.END, Lobby._flow);
        // The failed attempt is recorded too, so a single entry shows that the post was tried once
        // and not repeated.
        Assert.Equal(new[] { ("stage_rank", 3) }, Backend.Posts);
        Assert.Null(Shown<OkCancelUI>());
        Assert.False(PopupManager.IsLoading());
    }
}
