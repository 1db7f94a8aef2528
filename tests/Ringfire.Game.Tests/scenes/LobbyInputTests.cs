/*
 * Checks how the lobby reacts to the back key, to keyboard and pad focus, and to the app being
 * paused and resumed. The back key closes an open popup first, then returns from a tab to the base
 * panel, and only there asks to quit. A resume runs the entry flow again after half an hour away,
 * provided there is a network. Tests read the result from Lobby._flow, Lobby._mode and the popups
 * shown.
 */
using Ringfire.Engine.Platform;

namespace Ringfire.Game.Tests.Scenes;

/// <summary>The back key and the app going to the background and coming back.</summary>
public sealed class LobbyInputTests : LobbyTestBase
{
    [Fact]
    public void TheBackKeyDoesNothingWhileTheFlowWaitsForTheServer()
    {
        HoldServer();
        OpenLobby();
        Assert.Equal(LOBBY_FLOW.START, Lobby._flow);
        PressBack();
        // The popup list must stay empty: a quit question opened here would lie over a flow that
        // is still waiting.
        Assert.Empty(PopupManager._popupList);
        Assert.Equal(LOBBY_FLOW.START, Lobby._flow);
        Assert.True(PopupManager.IsLoading());
    }

    [Fact]
    public void TheBackKeyInTheOpenLobbyAsksToQuitAndOkQuits()
    {
        EnterLobby();
        PressBack();
        var box = Shown<OkCancelUI>();
        Assert.NotNull(box);
        Assert.Equal(StringManager.GetString(LobbyScene.EXIT_KEY), box!._msgText!.Value);

        // A second press closes the question (cancel) instead of quitting.
        PressBack();
        // The frames give the box time to close and a wrongly accepted quit time to show.
        Host.StepFrames(30);
        Assert.Null(Shown<OkCancelUI>());
        Assert.False(Host.World.Platform.QuitRequested);

        PressBack();
        Click(Shown<OkCancelUI>()!, "OkButton");
        Host.StepFrames(30);
        Assert.True(Host.World.Platform.QuitRequested);
    }

    [Theory]
    [InlineData(LOBBY_MODE.MACHINE)]
    [InlineData(LOBBY_MODE.WEAPON)]
    [InlineData(LOBBY_MODE.SHOP)]
    public void TheBackKeyOnTheMachineDroneAndShopTabsGoesBackToBase(LOBBY_MODE mode)
    {
        EnterLobby();
        LobbyScene.SetMode(mode);
        Host.StepFrames(5);
        PressBack();
        Host.StepFrames(2);
        Assert.Equal(LOBBY_MODE.NONE, Lobby._mode);
        // One press may do only one thing, so leaving the tab must not open the quit question as
        // well.
        Assert.Null(Shown<OkCancelUI>());
        Assert.False(Host.World.Platform.QuitRequested);

        // On Base the same key asks to quit.
        PressBack();
        Assert.Equal(StringManager.GetString(LobbyScene.EXIT_KEY), Shown<OkCancelUI>()!._msgText!.Value);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void KeyAndPadFocusStartsOnBattleOnEntryAndAfterAStage(bool afterClear)
    {
        // A cleared stage brings popups that take the focus, so the second case checks that it
        // comes back to the start button.
        GivenStage(3, cleared: afterClear);
        EnterLobby();
        AnswerUntilEnd();
        Host.StepFrames(5);
        Assert.Equal("StartButton", Host.World.Ui.FocusedSelectable?.GameObject.Name);
    }

    [Fact]
    public void TheBackKeyClosesAnOpenScreenFirst()
    {
        EnterLobby();
        LobbyUI._instance!.Buff();
        Host.StepFrames(2);
        Assert.NotNull(Shown<BuffUI>());
        PressBack();
        Host.StepFrames(2);
        Assert.Null(Shown<BuffUI>());
        Assert.Null(Shown<OkCancelUI>());
    }

    /// <summary>
    /// The limit is inclusive: 29 minutes leave the lobby as it was, and exactly 30 run the flow
    /// again.
    /// </summary>
    [Theory]
    [InlineData(29, false)]
    [InlineData(30, true)]
    public void BackFromTheBackgroundAfterHalfAnHourTheEntryFlowRunsAgain(int minutes, bool again)
    {
        // Stage 3 has cleared stages behind it, so a repeated flow passes through RANK, which the
        // test uses as its sign.
        GivenStage(3);
        EnterLobby();
        Assert.Equal(LOBBY_FLOW.END, Lobby._flow);
        LobbyScene.SetMode(LOBBY_MODE.MACHINE);

        Host.World.BroadcastApplicationPause(true);
        Host.Clock.Advance(TimeSpan.FromMinutes(minutes));
        var seen = new List<LOBBY_FLOW>();
        // Holding the server before the resume stops a repeated flow at its first request, so the
        // loading veil can be seen.
        HoldServer();
        Host.World.BroadcastApplicationPause(false);
        Host.Step();
        Assert.Equal(again, PopupManager.IsLoading());
        ReleaseServer();
        Host.StepUntil(() =>
        {
            if (seen.Count == 0 || seen[^1] != Lobby._flow) seen.Add(Lobby._flow);
            return Lobby._flow == LOBBY_FLOW.END;
        }, 30);

        Assert.Equal(again, seen.Contains(LOBBY_FLOW.RANK));
        // A repeated flow also takes the player from the machine tab back to the base panel, while
        // a short break leaves the tab open.
        Assert.Equal(again ? LOBBY_MODE.NONE : LOBBY_MODE.MACHINE, Lobby._mode);
        Assert.Equal(LOBBY_FLOW.END, Lobby._flow);
    }

    [Fact]
    public void WithoutANetworkTheResumeLeavesTheLobbyAsItIs()
    {
        EnterLobby();
        Host.World.BroadcastApplicationPause(true);
        // Two hours is well past the half-hour limit, so only the missing network can keep the
        // flow from running.
        Host.Clock.Advance(TimeSpan.FromHours(2));
        Host.World.Platform.Reachability = NetworkReachability.NotReachable;
        Host.World.BroadcastApplicationPause(false);
        Host.Step();
        Assert.False(PopupManager.IsLoading());
        Assert.Equal(LOBBY_FLOW.END, Lobby._flow);
    }

    [Fact]
    public void GoingToTheBackgroundSavesTheProfile()
    {
        EnterLobby();
        UserManager.AddMoney(MONEY_TYPE.GEM, 7);
        Host.World.BroadcastApplicationPause(true);
        // The profile is reset in memory and loaded again, so the 7 gems can only come from what
        // the pause wrote.
        UserManager.Initialize();
        Assert.True(UserManager.Load());
        Assert.Equal(7, UserManager.GetMoney(MONEY_TYPE.GEM));
    }
}
