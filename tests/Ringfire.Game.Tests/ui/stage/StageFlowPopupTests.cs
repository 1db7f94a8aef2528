/*
 * Checks the popups around a running stage: the ready card, the pause, the revive offer and the
 * break confirmation. A test opens a popup from its template, passes Initialize a callback that
 * adds to a list, then presses a button or the back key. The list shows both what was answered and
 * how often, so an empty list means the popup is still waiting. Money, achievements, saves and
 * analytics events are compared as well, to show which choices have lasting effects.
 */
using Ringfire.Game.Content;

namespace Ringfire.Game.Tests.UI.Stage;

public sealed class StageFlowPopupTests : StagePopupTestBase
{
    [Fact]
    public void ReadyCardStartsTheStageAfterOneSecondAndIgnoresTheBackKey()
    {
        var answers = new List<bool>();
        var card = Open<StageReadyUI>(StagePopupTemplates.STAGE_READY_UI);
        card.Initialize(7, answers.Add);
        Assert.Equal("STAGE 7", card._stageText!.Value);

        PressBack();
        // Still short of the second at 0.85 s, and past it after another 0.2 s. The further second
        // at the end would reveal a repeated answer.
        Host.StepSeconds(0.85f);
        Assert.Empty(answers);
        Assert.True(IsOpen(card));

        Host.StepSeconds(0.2f);
        Assert.Equal(new[] { true }, answers);
        Assert.False(IsOpen(card));
        Host.StepSeconds(1f);
        Assert.Single(answers);
    }

    /// <summary>
    /// The answer is true for leaving and false for resuming. The popup gets 30 frames to settle
    /// before a test presses anything, even though the time scale is 0.
    /// </summary>
    private (PauseUI Ui, List<bool> Answers) OpenPause()
    {
        GivenStage(5);
        Time.TimeScale = 0f; // the HUD stops the stage before it opens the pause
        var answers = new List<bool>();
        var pause = Open<PauseUI>(StagePopupTemplates.PAUSE_UI);
        pause.Initialize(answers.Add);
        Host.StepFrames(30);
        return (pause, answers);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void PauseResumesByButtonOrBackKey(bool byButton)
    {
        var (pause, answers) = OpenPause();
        if (byButton) ClickButton(pause.GameObject, "ResumeButton");
        else PressBack();

        Assert.Equal(new[] { false }, answers);
        Assert.False(IsOpen(pause));
    }

    [Fact]
    public void LeavingFromPauseAsksFirstAndKeepsNothingOfTheStage()
    {
        var (pause, answers) = OpenPause();

        ClickButton(pause.GameObject, "LeaveButton");
        Assert.True(TopIs(PauseUI.EXIT_KEY));
        ClickButton(TopBox.GameObject, "CancelButton");
        Host.StepFrames(30);
        // Cancelling closes only the question. The pause stays open without an answer, so leaving
        // can be asked for again.
        Assert.Empty(answers);
        Assert.True(IsOpen(pause));

        ClickButton(pause.GameObject, "LeaveButton");
        ClickButton(TopBox.GameObject, "OkButton");
        Assert.True(Host.StepUntil(() => answers.Count > 0, 120));

        Assert.Equal(new[] { true }, answers);
        Assert.False(IsOpen(pause));
        Assert.Equal(0, Coins);
        Assert.Equal(5, (int)UserManager._stage);
        // Leaving is not counted as a loss: no achievement moves, nothing is saved and no event is
        // sent.
        Assert.All(UserManager._achievementList.Values, a => Assert.Equal(0, (int)a._current));
        Assert.Equal(0, SaveCount);
        Assert.Empty(AnalyticsEvents);
    }

    /// <summary>
    /// Opens the offer with the given number of gems and checks that the price on the button is the
    /// table's. Answers pair acceptance with a result code that tells the caller how the revive was
    /// paid for.
    /// </summary>
    private (ReviveUI Ui, List<(bool Ok, int Result)> Answers) OpenRevive(int gems)
    {
        UserManager.SetMoney(MONEY_TYPE.GEM, gems);
        var answers = new List<(bool, int)>();
        var revive = Open<ReviveUI>(StagePopupTemplates.REVIVE_UI);
        revive.Initialize((ok, result) => answers.Add((ok, result)));
        Host.StepFrames(30);
        Assert.Equal(RevivePrice.ToString(System.Globalization.CultureInfo.InvariantCulture), revive._gemCost!.Value);
        return (revive, answers);
    }

    [Fact]
    public void ReviveByAdvertisementGivesHalfHitPointsWithoutSaving()
    {
        var (revive, answers) = OpenRevive(gems: 0);

        ClickButton(revive.GameObject, "AdButton");
        // Breaking off the advertisement neither declines nor uses up the offer, so the same
        // button works again.
        FinishAd(watched: false);
        Assert.Empty(answers);
        Assert.True(IsOpen(revive));

        ClickButton(revive.GameObject, "AdButton");
        FinishAd(watched: true);

        Assert.Equal(new[] { (true, ReviveUI.RESULT_ADS) }, answers);
        Assert.False(IsOpen(revive));
        Assert.Equal(1, Count(ACHIEVEMENT.ADS));
        Assert.Equal(1, Count(ACHIEVEMENT.REVIVE));
        Assert.Equal(new[] { "ad_revive" }, AnalyticsEvents);
        // Unlike the gem path, nothing is spent here, and the counted achievements are not saved
        // at this point.
        Assert.Equal(0, SaveCount);
    }

    [Fact]
    public void ReviveWithGemsPaysTheTablePriceAndSavesAtOnce()
    {
        // Three gems more than the price, so the remainder of 3 proves that exactly the price was
        // taken.
        var (revive, answers) = OpenRevive(gems: RevivePrice + 3);

        ClickButton(revive.GameObject, "GemButton");

        Assert.Equal(new[] { (true, ReviveUI.RESULT_GEM) }, answers);
        Assert.False(IsOpen(revive));
        Assert.Equal(3, UserManager.GetMoney(MONEY_TYPE.GEM));
        Assert.Equal(1, Count(ACHIEVEMENT.REVIVE));
        Assert.Equal(0, Count(ACHIEVEMENT.ADS));
        Assert.Equal(1, SaveCount);
    }

    [Fact]
    public void TooFewGemsShowsTheNoGemNoticeAndKeepsTheOffer()
    {
        // One gem short is the nearest failing case. The notice opens over the offer, which stays
        // open and unanswered, and no gems are taken.
        var (revive, answers) = OpenRevive(gems: RevivePrice - 1);

        ClickButton(revive.GameObject, "GemButton");

        Assert.True(TopIs("no_gem"));
        Assert.Empty(answers);
        Assert.True(IsOpen(revive));
        Assert.Equal(RevivePrice - 1, UserManager.GetMoney(MONEY_TYPE.GEM));
        Assert.Equal(0, Count(ACHIEVEMENT.REVIVE));
        Assert.Equal(0, SaveCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void GivingUpDeclinesTheReviveByButtonOrBackKey(bool byButton)
    {
        // There are gems to spend, so the unchanged 50 shows that declining costs nothing.
        var (revive, answers) = OpenRevive(gems: 50);
        if (byButton) ClickButton(revive.GameObject, "GiveUpButton");
        else PressBack();

        Assert.Equal(new[] { (false, ReviveUI.RESULT_DECLINED) }, answers);
        Assert.False(IsOpen(revive));
        Assert.Equal(50, UserManager.GetMoney(MONEY_TYPE.GEM));
        Assert.Equal(0, Count(ACHIEVEMENT.REVIVE));
    }

    [Theory]
    [InlineData("BreakButton", true)]
    [InlineData("CancelButton", false)]
    [InlineData(null, false)]
    public void BreakConfirmationAnswersOnce(string? button, bool expected)
    {
        var answers = new List<bool>();
        var ui = Open<BreakUI>(StagePopupTemplates.BREAK_UI);
        ui.Initialize(36.7, answers.Add);
        Host.StepFrames(30);
        // The amount is cut to whole units, so 36.7 reads 36 where rounding would give 37.
        Assert.Equal("36", ui._value!.Value);

        if (button is null) PressBack();
        else ClickButton(ui.GameObject, button);
        // The popup has already answered, so this extra close must not add a second answer. With
        // null as the button, the back key counts as cancelling.
        ui.Close();

        Assert.Equal(new[] { expected }, answers);
        Assert.False(IsOpen(ui));
    }
}
