/*
 * Checks that a running stage can be paused from the HUD, the back key or the loss of the window,
 * and that it resumes or leaves with time running again. Running sets up the HUD, a machine and a
 * StageBackKey component; the tests then send input or call the popups directly and look at
 * Time.TimeScale and PopupManager's list. The time scale is global, so a way out that failed to
 * restore it would leave the next scene frozen.
 */
using Ringfire.Engine.Input;

namespace Ringfire.Game.Tests.UI.Stage;

/// <summary>What the play scene does with the back key while a stage runs.</summary>
internal sealed class StageBackKey : Component
{
    public PlayUI? Hud;

    protected override void Update()
    {
        // Open popups get the key first, and the HUD pauses only when Back reports that none took
        // it. Without that order, the press meant to close the pause would also reach Exit.
        if (Engine.Input.Input.BackPressed && !PopupManager.Back()) Hud?.Exit();
    }
}

public sealed class PauseTests : HudTestBase
{
    private PlayUI Running()
    {
        var hud = NewHud();
        hud.Initialize(1, NewMachine());
        new GameObject("Scene").AddComponent<StageBackKey>().Hud = hud;
        Host.Step();
        return hud;
    }

    /// <summary>
    /// Closed popups may still be listed, so only an active one counts. Two active pauses would
    /// make SingleOrDefault throw, which fails the test; none gives null.
    /// </summary>
    private static PauseUI? OpenPause() =>
        PopupManager._popupList.Select(p => p.GetComponent<PauseUI>()).SingleOrDefault(p => p != null && p.GameObject.ActiveSelf);

    [Fact]
    public void ThePauseButtonFreezesPlayAndResumingGoesOn()
    {
        var hud = Running();
        hud.Exit();
        var pause = OpenPause();
        Assert.NotNull(pause);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(PopupManager._popupList[^1].GetComponent<Engine.UI.Canvas>()!.SortingOrder >= PopupManager.FIRST_SORT_INDEX + PopupManager.TOP_SORT_OFFSET);

        // Stepping goes on while the time scale is 0, so the popup can finish opening before it is
        // closed.
        Host.StepSeconds(0.5f);
        pause!.Close();
        Assert.Equal(1f, Time.TimeScale);
        Host.StepFrames(2);
        Assert.Equal("Hud", SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void BackKeyPausesAndASecondPressResumes()
    {
        Running();
        Host.Input.TapKey(Key.Escape);
        Host.Step();
        Assert.NotNull(OpenPause());
        Assert.Equal(0f, Time.TimeScale);

        Host.StepSeconds(0.5f);
        Host.Input.TapKey(Key.Escape);
        Host.Step();
        // Time runs again on the very step of the press, while the popup itself gets half a second
        // to disappear.
        Assert.Equal(1f, Time.TimeScale);
        Host.StepSeconds(0.5f);
        Assert.Null(OpenPause());
    }

    [Fact]
    public void LeavingFromThePauseReturnsToTheLobbyUnpaused()
    {
        var hud = Running();
        hud.Exit();
        var pause = OpenPause()!;
        Host.StepSeconds(0.5f);
        pause.Exit();
        // Leaving is confirmed first: Exit puts a question on top of the list, and the scene
        // changes only after its OK.
        var confirm = PopupManager._popupList[^1].GetComponent<OkCancelUI>()!;
        Host.StepSeconds(0.5f);
        confirm.OnClickOK();
        Assert.True(Host.StepUntil(() => SceneManager.ActiveScene.Name != "Hud", 120));
        Assert.Equal(1f, Time.TimeScale);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void LosingTheWindowPausesARunningStage(bool minimise)
    {
        Running();
        if (minimise) Host.Input.SetMinimized(true);
        else Host.Input.SetFocus(false);
        Host.Step();
        Assert.NotNull(OpenPause());
        Assert.Equal(0f, Time.TimeScale);

        // Coming back and leaving again while paused opens no second popup.
        if (minimise) Host.Input.SetMinimized(false);
        else Host.Input.SetFocus(true);
        Host.Step();
        // The second loss is one of focus in both cases, so the minimised case also covers a
        // change from one kind of loss to the other.
        Host.Input.SetFocus(false);
        Host.Step();
        Assert.Single(PopupManager._popupList, p => p.GetComponent<PauseUI>() != null && p.ActiveSelf);
    }

    [Fact]
    public void LosingTheWindowWithTheHudHiddenDoesNotPause()
    {
        var hud = Running();
        hud.SetVisible(false); // the ready card or the result is up
        Host.Input.SetFocus(false);
        Host.Step();
        Assert.Null(OpenPause());
        Assert.Equal(1f, Time.TimeScale);
    }
}
