/*
 * Plays stages to their ends, by the machine's death, the boss's death or a scene change, and
 * checks what is shown, paid and left behind. A test steps the host until a popup or flag appears,
 * then calls the popup's own button methods in place of clicks. The death helpers put the machine
 * at a known spot and kill it there, and the wait helper picks up the popup that follows. The
 * popup list, profile and pools are static, so the tests rely on the base constructor to set the
 * world up anew. A second class checks the back key against the pause popup.
 */
using System.Numerics;

namespace Ringfire.Game.Tests.Scenes;

public class StageEndTests : PlayTestBase
{
    /// <summary>
    /// Neither coordinate is zero, so a machine revived at the world origin would fail the position
    /// checks.
    /// </summary>
    private static readonly Vector3 FallPoint = new(6f, 0f, -4f);

    /// <summary>
    /// Looks at the last popup in the list only: the result is null when the list is empty, and
    /// also when the wanted popup lies under another.
    /// </summary>
    private static T? Top<T>() where T : class =>
        PopupManager._popupList.Count > 0 ? PopupManager._popupList[^1].GetComponent<T>() : null;

    /// <summary>Runs stage 1 until it is underway, walks the machine to the fall point and kills it there.</summary>
    private Player DieOnStageOne()
    {
        GivenStage(1);
        UntilRunning();
        // Four seconds falls between the first wave and the second, which comes seven seconds
        // after it, so the machine dies with the stage step at 1.
        Host.StepSeconds(4f);
        return DieAtFallPoint();
    }

    /// <summary>
    /// Needs a running stage with a live machine. The reference is taken before the death, because
    /// GetPlayer gives null afterwards, and is returned so that a test can compare it with the
    /// revived machine.
    /// </summary>
    private Player DieAtFallPoint()
    {
        var machine = Machine_!;
        machine.Transform.Position = FallPoint;
        Host.Step();
        KillMachine();
        Host.Step();
        return machine;
    }

    private void UntilTop<T>() where T : class =>
        Assert.True(Host.StepUntil(() => Top<T>() != null, 600), typeof(T).Name + " never opened");

    /// <summary>
    /// The order matters here: the banner comes alone, it is gone once the offer opens, and only
    /// the refusal leads to the result.
    /// </summary>
    [Fact]
    public void ADeathWithTheReviveLeftShowsTheBannerThenTheOfferAndDecliningShowsTheFailedResult()
    {
        DieOnStageOne();
        Assert.False(Scene._playing);
        Assert.Null(PlayScene.GetPlayer());
        Assert.False(Scene._playUI!.IsVisible());

        // At 0.6 seconds the banner is already up and the offer has yet to open.
        Host.StepSeconds(0.6f);
        Assert.True(Host.World.Catalog.HasTemplate(Ringfire.Game.Content.UI.BannerTemplates.GAMEOVER_UI));
        Assert.Contains(ShownPooledObjects(), go => go.Name == "GameoverUI");
        Assert.Null(Top<ReviveUI>());

        UntilTop<ReviveUI>();
        Assert.DoesNotContain(ShownPooledObjects(), go => go.Name == "GameoverUI");
        Top<ReviveUI>()!.NoBuy();
        UntilTop<ResultUI>();
        Assert.False(Top<ResultUI>()!.IsClear);
        Assert.False(Scene._playing);
    }

    /// <summary>
    /// An advertisement gives back half of the hit points and costs no gems; gems give back all of
    /// them.
    /// </summary>
    [Theory]
    [InlineData(ReviveUI.RESULT_ADS, 0.5f)]
    [InlineData(ReviveUI.RESULT_GEM, 1f)]
    public void ARevivedMachineIsTheSameObjectAtThePlaceOfDeathWithItsShareOfHitPointsAndAShield(int how, float share)
    {
        // Starting from 1000, the balance shows which way was paid: 1000 less the price for gems,
        // and still 1000 for the advertisement.
        UserManager.SetMoney(MONEY_TYPE.GEM, 1000);
        var dead = DieOnStageOne();
        int step = Scene._stageStep;
        UntilTop<ReviveUI>();

        if (how == ReviveUI.RESULT_GEM)
        {
            Top<ReviveUI>()!.BuyGem();
            Host.Step(); // the answer takes effect as the next play step begins, in the live game as in a replay
        }
        else
        {
            Top<ReviveUI>()!.ViewAds();
            Host.Step();
            Assert.NotNull(Top<HouseAdUI>()); // the desktop's advertisement: the house card, sat out
            // The limit is the card's showing time plus two seconds, turned into frames by
            // dividing by the length of one frame.
            Assert.True(Host.StepUntil(() => Scene._playing, (int)((HouseAdUI.SHOW_SECONDS + 2f) / Host.FrameSeconds)));
        }

        var machine = PlayScene.GetPlayer()!;
        Assert.Same(dead, machine);
        Assert.Same(machine, Scene._playUI!._player);
        Assert.True(Scene._playing);
        Assert.True(Scene._playUI.IsVisible());
        // The revive is now spent, which is why a second death brings no offer.
        Assert.False(Scene._reviveEnable);
        Assert.Equal(UNIT_STATUS.MOVE, machine._status);
        Assert.Equal(machine._maxHP * share, machine.GetHP(), 3);
        // The shield starts at three seconds; the range leaves 0.1 second for frames that have run
        // since the revive.
        Assert.InRange(machine.GetItemTime(ITEM_TYPE.SHIELD), 2.9f, 3f);
        Assert.Equal(FallPoint.X, machine.Transform.Position.X, 2);
        Assert.Equal(FallPoint.Z, machine.Transform.Position.Z, 2);
        Assert.Equal(1, Stand.Count("FX/FX_Revive"));
        Assert.Equal(how == ReviveUI.RESULT_GEM ? 1000 - ReviveUI.GetPrice() : 1000, UserManager.GetMoney(MONEY_TYPE.GEM));

        // The stage goes on where it stood.
        Assert.Equal(step, Scene._stageStep);
        // Just longer than the three-second shield, so both the shield and the revive effect must
        // have run out.
        Host.StepSeconds(3.1f);
        Assert.Equal(0, Stand.Count("FX/FX_Revive"));
        Assert.Equal(0f, machine.GetItemTime(ITEM_TYPE.SHIELD));
    }

    [Fact]
    public void ASecondDeathAfterAReviveGoesStraightToTheFailedResult()
    {
        UserManager.SetMoney(MONEY_TYPE.GEM, 1000);
        DieOnStageOne();
        UntilTop<ReviveUI>();
        Top<ReviveUI>()!.BuyGem();
        // Long enough for the purchase to take effect and for the three-second shield to end
        // before the next death.
        Host.StepSeconds(4f);

        DieAtFallPoint();
        bool offered = false;
        Assert.True(Host.StepUntil(() =>
        {
            // Checked on each frame and kept once true, so an offer that opened briefly and closed
            // before the result would still be caught.
            offered |= Top<ReviveUI>() != null;
            return Top<ResultUI>() != null;
        }, 600));
        Assert.False(offered);
        Assert.False(Top<ResultUI>()!.IsClear);
    }

    [Fact]
    public void AClearShowsTheBannerAndTheResultWhoseCollectAdvancesTheStageAndTheLobbyStartsTheNext()
    {
        GivenStage(1);
        UntilRunning();
        // The boss arrives about 24 seconds into stage 1: its marker comes at 21 and the boss
        // three seconds later.
        Assert.True(Host.StepUntil(() => Boss() != null, 3600));
        var boss = Boss()!;
        boss.Damage(boss.GetHP() + 1f);
        Host.StepSeconds(0.6f);
        Assert.Contains(ShownPooledObjects(), go => go.Name == "ClearUI");
        UntilTop<ResultUI>();
        var result = Top<ResultUI>()!;
        Assert.True(result.IsClear);
        Assert.Equal(500, result.GetReward());

        // Closing the result is what collects it: the 500 coins are paid and the stage goes from 1
        // to 2.
        result.Close();
        Assert.True(Host.StepUntil(() => SceneManager.ActiveScene.Name == LobbyScene.SCENE_NAME, 300));
        Assert.Equal(2, (int)UserManager._stage);
        Assert.Equal(500, UserManager.GetMoney(MONEY_TYPE.COIN));
        Assert.Null(PlayScene._instance);
        // The lobby pays the first-clear bonus of stage 1 once, after the server clock has answered.
        Assert.True(Host.StepUntil(() => (bool)UserManager._receivedReward, 60));
        Assert.Contains(UserManager._droneInventory, d => d.ID == "D_03");

        // The start button takes a buff charge and opens the next stage.
        UserManager._buffCount = 2;
        // Starting uses one of the two charges, so the count falls to 1 and the buff is on for the
        // coming stage.
        GameObject.FindObjectOfType<LobbyUI>()!.GameStart();
        Host.Step();
        Assert.Equal(PlayScene.SCENE_NAME, SceneManager.ActiveScene.Name);
        Assert.True((bool)UserManager._buffNow);
        Assert.Equal(1, (int)UserManager._buffCount);
        UntilRunning();
        Assert.NotNull(PlayScene.GetPlayer());
    }

    [Fact]
    public void LeavingTheSceneMidStageLeavesNoPooledObjectShown()
    {
        UserManager.SetMoney(MONEY_TYPE.GEM, 1000);
        // Stage 13 has two spike walls, a fire floor and minions, so there are several kinds of
        // pooled object to clear away.
        GivenStage(13);
        UntilRunning();
        Host.StepSeconds(12f);
        Assert.NotEmpty(Enemy._list);
        Assert.NotEmpty(ShownPooledObjects());
        // An effect hung on an object that survives scene loads is not taken down with the scene.
        var survivor = GameObject.FindObjectOfType<SoundManager>()!.Transform;
        var held = ResourceManager.Load("FX/FX_Revive", survivor, Vector3.Zero)!;

        // Leave with the pause popup open, as its leave button does.
        Scene._playUI!.Exit();
        Host.Step();
        // The open pause holds the time scale at 0, so it is set back before the lobby loads.
        Time.TimeScale = 1f;
        SceneManager.LoadScene(LobbyScene.SCENE_NAME);
        Host.Step();

        Assert.Equal(LobbyScene.SCENE_NAME, SceneManager.ActiveScene.Name);
        Assert.Empty(ShownPooledObjects());
        Assert.Empty(Stand.Live);
        // Alive, yet in neither of the empty lists above: the effect was switched off and kept,
        // not destroyed.
        Assert.True(GameObject.IsAlive(held));
        Assert.Null(PlayScene._instance);
    }
}

public class PlayBackKeyTests : PlayTestBase
{
    private void PressBack()
    {
        Host.Input.TapKey(Engine.Input.Key.Escape);
        Host.StepFrames(2);
    }

    /// <summary>
    /// A popup counts as open only while it is alive and active, so one that has closed but is
    /// still listed does not count.
    /// </summary>
    private static bool PauseOpen() =>
        PopupManager._popupList.Exists(p => GameObject.IsAlive(p) && p.ActiveSelf && p.GetComponent<PauseUI>() != null);

    [Fact]
    public void TheBackKeyPausesARunningStageAndClosesThePauseAgainButDoesNothingDuringTheReadyCard()
    {
        // Only one frame has run, so the ready card is still up when the key is pressed.
        GivenStage(1);
        PressBack();
        Assert.False(PauseOpen());
        Assert.Equal(1f, Time.TimeScale);

        UntilRunning();
        PressBack();
        Assert.True(PauseOpen());
        Assert.Equal(0f, Time.TimeScale);
        // Taken while paused; the higher value at the end proves that the stage clock runs again
        // after the pause closes.
        float timer = Scene._stageStepTimer;

        PressBack();
        Assert.True(Host.StepUntil(() => !PauseOpen(), 120));
        Assert.Equal(1f, Time.TimeScale);
        Host.StepFrames(3);
        Assert.True(Scene._stageStepTimer > timer);
    }
}
