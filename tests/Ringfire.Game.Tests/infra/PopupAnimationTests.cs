/*
 * Steps the host through set stretches of time and checks alpha, position and callbacks shortly
 * before and after each animation should end. Two kinds of clock are told apart: the overlay fade
 * stops with Time.TimeScale at zero, while box fades and slides run on. Callback counters show
 * that a report came, and that it came once.
 */
using System.Numerics;
using Ringfire.Engine.Platform;
using Ringfire.Engine.UI;

namespace Ringfire.Game.Tests.Infra;

public sealed class PopupAnimationTests : PopupTestBase
{
    /// <summary>
    /// Looked up afresh on each use, so it needs _fadeUI to be set by then.
    /// </summary>
    private static Fade Overlay => PopupManager._fadeUI!.GetComponent<Fade>()!;

    [Fact]
    public void FadeOutWithDelaysReportsAfterTwoSecondsAndStaysBlack()
    {
        int done = 0;
        // Half a second of delay, one second of fade and another half second of delay make two
        // seconds; the checks fall at 0.45, 1.85 and 2.05 s.
        PopupManager.FadeOut(() => done++, false, 0.5f, 0.5f);
        Assert.Same(PopupManager._instance!.Transform, PopupManager._fadeUI!.Transform.Parent);
        Host.StepSeconds(0.45f);
        Assert.Equal(0f, Overlay._value); // still in its start delay
        Host.StepSeconds(1.4f);
        Assert.Equal(0, done);
        Host.StepSeconds(0.2f);
        Assert.Equal(1, done);
        Assert.True(Overlay.IsFinished());
        Assert.True(PopupManager._fadeUI.ActiveSelf);
        Assert.Equal(1f, Overlay._image!.Color.A);

        bool hiddenWhenReported = false;
        // The callback records whether the overlay is already inactive, which pins the order: hide
        // first, then report.
        PopupManager.FadeIn(() => { done++; hiddenWhenReported = !PopupManager._fadeUI.ActiveSelf; }, true, 0f, 0f);
        Assert.True(OrderOf(PopupManager._fadeUI) >= PopupManager.TOP_SORT_OFFSET);
        Host.StepSeconds(0.9f);
        Assert.Equal(1, done);
        Host.StepSeconds(0.2f);
        Assert.Equal(2, done);
        Assert.True(hiddenWhenReported);
        Assert.Equal(0f, Overlay._image.Color.A);
    }

    [Fact]
    public void FadeTowardTheValueItHasFinishesAfterItsDelays()
    {
        int done = 0;
        // The overlay is already clear, so only the delays are left: 0.2 + 0.3 = 0.5 s, checked at
        // 0.45 and 0.55 s.
        PopupManager.FadeIn(() => done++, false, 0.2f, 0.3f);
        Host.StepSeconds(0.45f);
        Assert.Equal(0, done);
        Host.StepSeconds(0.1f);
        Assert.Equal(1, done);
    }

    [Fact]
    public void FadeStandsStillAtTimeScaleZeroWhilePopupAnimationsRun()
    {
        int done = 0;
        PopupManager.OKPopup("Paused", null);
        var group = Stack[^1].GetComponent<CanvasGroup>()!;
        PopupManager.FadeOut(() => done++, false, 0f, 0f);
        // Both animations have started by now, so the same three seconds must finish the box's
        // fade and leave the overlay at 0.
        Time.TimeScale = 0f;
        Host.StepSeconds(3f);
        Assert.Equal(0f, Overlay._value);
        Assert.Equal(0, done);
        Assert.Equal(1f, group.Alpha);

        Time.TimeScale = 1f;
        Host.StepSeconds(1.1f);
        Assert.Equal(1, done);
    }

    [Fact]
    public void NewFadeReplacesTheOneRunning()
    {
        int outs = 0, ins = 0;
        PopupManager.FadeOut(() => outs++, false, 0f, 0f);
        Host.StepSeconds(0.5f);
        // The fade out is about halfway here. Its callback must be dropped, so outs stays 0 even
        // after two more seconds.
        PopupManager.FadeIn(() => ins++, false, 0f, 0f);
        Host.StepSeconds(2f);
        Assert.Equal((0, 1), (outs, ins));
        Assert.False(PopupManager._fadeUI!.ActiveSelf); // the old fade out did not come back
    }

    [Fact]
    public void BoxFadesInOverAThirdOfASecondAndOutOverAQuarter()
    {
        PopupManager.OKPopup("Hello", null);
        var box = Stack[^1];
        var group = box.GetComponent<CanvasGroup>()!;
        Assert.InRange(group.Alpha, 0f, 0.1f);
        Host.StepSeconds(0.2f);
        // 0.2 s of a third of a second is about 0.6 of the way in.
        Assert.InRange(group.Alpha, 0.5f, 0.75f);
        Host.StepSeconds(0.2f);
        Assert.Equal(1f, group.Alpha);

        box.GetComponent<OkCancelUI>()!.OnClickOK();
        Host.StepSeconds(0.15f);
        // 0.15 s of a quarter second takes off about 0.6, leaving 0.4; the box goes inactive once
        // the fade is over.
        Assert.InRange(group.Alpha, 0.3f, 0.5f);
        Host.StepSeconds(0.15f);
        Assert.False(box.ActiveSelf);
    }

    [Fact]
    public void OpenFadeWaitsItsDelayAtAlmostClear()
    {
        PopupManager.OKPopup("Hello", null);
        var popup = Stack[^1].GetComponent<OkCancelUI>()!;
        int done = 0;
        // The delay of 0.5 s and the fade of a third of a second end at about 0.83 s, between the
        // checks at 0.4 and 0.9 s.
        popup.OpenFadeAnimation(0.5f, () => done++);
        Host.StepSeconds(0.4f);
        Assert.Equal(0.01f, popup._group!.Alpha);
        Host.StepSeconds(0.5f);
        Assert.Equal(1, done);
        Assert.Equal(1f, popup._group.Alpha);
    }

    [Fact]
    public void SlidesRunOnUnscaledTime()
    {
        PopupManager.OKPopup("Hello", null);
        var popup = Stack[^1].GetComponent<OkCancelUI>()!;
        var panel = popup.GameObject.Transform.Find("Panel")!;
        int opened = 0, closed = 0;
        Time.TimeScale = 0f;
        popup.OpenSlideAnimation(panel, () => opened++);
        // Checked before any step: the panel must be off to the side as soon as the call returns,
        // or it could show in place for a frame.
        Assert.True(panel.LocalPosition.X > 1500f);
        Host.StepSeconds(0.4f);
        Assert.Equal(0, opened);
        Host.StepSeconds(0.1f);
        Assert.Equal(1, opened);
        Assert.Equal(Vector3.Zero, panel.LocalPosition);

        popup.CloseSlideAnimation(panel, () => closed++);
        Host.StepSeconds(0.4f);
        Assert.Equal(1, closed);
        Assert.Equal(PopupBase.SLIDE_OUT_POSITION, panel.LocalPosition);
    }

    [Fact]
    public void LabelsFollowALanguageChangeWithoutBeingRebuilt()
    {
        PopupManager.OKCancelPopup("Sure?", null);
        var box = Stack[^1].GetComponent<OkCancelUI>()!;
        // The same label object is kept through the whole test, so a new text on it proves an
        // update in place.
        var cancel = box._cancelText!;
        Assert.Equal("Cancel", cancel.Value);

        StringManager.SetLanguage(SystemLanguage.German);
        Assert.Equal("Abbrechen", cancel.Value);
        Assert.Equal("OK", box._okText!.Value);

        // A label waiting in the pool catches up when it is shown again.
        box.OnClickCancel();
        Host.StepSeconds(0.5f);
        Assert.False(box.GameObject.ActiveSelf);
        StringManager.SetLanguage(SystemLanguage.French);
        PopupManager.OKCancelPopup("Sure?", null);
        // Getting the same box back shows that it was reused, so its label is the one that was
        // inactive during the change to French.
        Assert.Same(box, TopBox);
        Assert.Equal("Annuler", cancel.Value);

        PopupManager.EnableLoadingUI();
        var loading = PopupManager._loadingUI!.GetComponentsInChildren<Text>().Single(t => t.GameObject.Name == "Text");
        StringManager.SetLanguage(SystemLanguage.Korean);
        Assert.Equal(StringManager.GetString("loading"), loading.Value);
        // If the lookup gave back the key itself, the equality above would still hold; this rules
        // that out.
        Assert.NotEqual("loading", loading.Value);
    }

    [Fact]
    public void BoldMessageTextTurnsNormalWhenFirstShown()
    {
        // The box is opened directly, with no message set, so the check reads the weight that
        // showing it leaves.
        var box = PopupManager.Popup<OkCancelUI>(PopupManager.OK_UI, true)!;
        Assert.False(box._msgText!.Bold);
    }
}
