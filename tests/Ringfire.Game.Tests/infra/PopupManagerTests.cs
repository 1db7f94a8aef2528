/*
 * Checks the popup layer by the list it keeps, the canvas orders it hands out and the answers its
 * callbacks receive. The inherited constructor boots the game's templates into a Lobby scene and
 * runs before each test, so a test starts with nothing open. Tests open popups through
 * PopupManager's static calls and then step the host, because key presses, clicks and closing take
 * frames. Stack is the manager's own list from lowest to topmost, so Stack[^1] is the popup just
 * opened, provided it went on top. A back press reaches the manager through the scene's probe,
 * which notes whether Back took it.
 */
using System.Numerics;
using Ringfire.Engine.Audio;
using Ringfire.Engine.Resources;
using Ringfire.Engine.UI;

namespace Ringfire.Game.Tests.Infra;

public sealed class PopupManagerTests : PopupTestBase
{
    /// <summary>
    /// A repeated Initialize has to keep the existing instance, since a second manager would start
    /// with a list of its own and lose track of the open popups.
    /// </summary>
    [Fact]
    public void InitializeMakesOneManagerThatSurvivesSceneLoads()
    {
        var manager = PopupManager._instance!;
        PopupManager.Initialize();
        Assert.Same(manager, PopupManager._instance);
        Assert.Equal("PopupManager", manager.GameObject.Name);
        SceneManager.LoadScene("Other");
        Host.StepFrames(2);
        Assert.False(manager.GameObject.IsDestroyed);
        Assert.Same(manager, GameObject.FindObjectOfType<PopupManager>());
    }

    [Fact]
    public void SecondOkBoxDrawsAboveTheFirstAndBackClosesItFirst()
    {
        var first = new List<bool>();
        var second = new List<bool>();
        PopupManager.OKPopup("first", first.Add);
        var a = Stack[^1];
        PopupManager.OKPopup("second", second.Add);
        var b = Stack[^1];
        Assert.NotSame(a, b);
        Assert.True(OrderOf(b) > OrderOf(a));
        // Message boxes are numbered from FIRST_SORT_INDEX plus TOP_SORT_OFFSET upwards, which
        // leaves the orders beneath for screens opened with top: false.
        Assert.True(OrderOf(a) >= PopupManager.FIRST_SORT_INDEX + PopupManager.TOP_SORT_OFFSET);
        Host.StepSeconds(0.5f);

        PressBack();
        PressBack(); // again while the box fades out: it still answers once
        StepUntilAnswered(second, 1);
        Host.StepSeconds(0.3f);
        Assert.Equal([false], second);
        Assert.Empty(first);
        // Both presses were taken, although the second produced no further answer: a box that is
        // still closing keeps the back key from the scene.
        Assert.Equal([true, true], Probe.Answers);
        Assert.Equal([a], Stack);

        PressBack();
        StepUntilAnswered(first, 1);
        // The callback and the removal from the list are separate steps, so one more frame runs
        // before the list is checked.
        Host.Step();
        Assert.Equal([false], first);
        Assert.Empty(Stack);
        Assert.Equal(0, PopupManager._instance!.GetCount());
    }

    /// <summary>
    /// With top: false a popup goes into the list below the open message box, not at its end. List
    /// order and drawing order must agree, because Back goes to the last entry: here the box first,
    /// the screen on the next press.
    /// </summary>
    [Fact]
    public void ScreenOpenedAfterAMessageBoxDrawsBelowItAndBackGoesToTheBox()
    {
        var answers = new List<bool>();
        PopupManager.OKCancelPopup("Sure?", answers.Add);
        var box = Stack[^1];
        var screen = PopupManager.Popup(ScreenPath, top: false)!;
        Assert.True(OrderOf(screen) < OrderOf(box));
        Assert.Equal([screen, box], Stack);

        PressBack();
        StepUntilAnswered(answers, 1);
        Host.Step();
        Assert.Equal([false], answers);
        Assert.Equal([screen], Stack);

        PressBack(); // the plain screen closes through the base behaviour
        Host.Step();
        Assert.Empty(Stack);
        Assert.False(screen.ActiveSelf);
    }

    /// <summary>
    /// Back returns false when the scene should handle the key and true when the popup layer has
    /// used it up. The veil counts as using it although it answers nobody.
    /// </summary>
    [Fact]
    public void BackWithNothingOpenGoesToTheSceneAndTheLoadingVeilSwallowsIt()
    {
        Assert.False(PopupManager.Back());
        PopupManager.EnableLoadingUI();
        // Showing the veil is not counted: two calls followed by a single DisableLoadingUI leave
        // it hidden.
        PopupManager.EnableLoadingUI();
        Assert.True(PopupManager.IsLoading());
        Assert.True(PopupManager.Back());
        PopupManager.DisableLoadingUI(); // shown twice, one hide
        Assert.False(PopupManager.IsLoading());
        Assert.False(PopupManager.Back());
        // The veil hangs under the manager's own object, which outlives scene loads.
        Assert.Same(PopupManager._instance!.Transform, PopupManager._loadingUI!.Transform.Parent);
    }

    /// <summary>
    /// The veil guards only what lies under it. The first box gets no answer while it shows, a box
    /// opened later takes an order above it and answers normally, and the first one becomes
    /// reachable again after the hide.
    /// </summary>
    [Fact]
    public void LoadingVeilAboveAPopupBlocksBackUntilHidden()
    {
        var answers = new List<bool>();
        PopupManager.OKPopup("Saving", answers.Add);
        var box = Stack[^1];
        PopupManager.EnableLoadingUI();
        Assert.True(OrderOf(PopupManager._loadingUI!) > OrderOf(box));

        PressBack();
        // Half a second is ample for a wrongly accepted press to show up as an answer.
        Host.StepSeconds(0.5f);
        Assert.Empty(answers);
        Assert.True(box.ActiveSelf);

        // A message opened while the veil shows is drawn above it and can be answered.
        var over = new List<bool>();
        PopupManager.OKPopup("Network error", over.Add);
        Assert.True(OrderOf(Stack[^1]) > OrderOf(PopupManager._loadingUI!));
        PressBack();
        StepUntilAnswered(over, 1);
        Host.Step();

        PopupManager.DisableLoadingUI();
        PressBack();
        StepUntilAnswered(answers, 1);
        Assert.Equal([false], answers);
    }

    /// <summary>
    /// Asking for the shop twice gives the same component and one list entry. After Close the
    /// object is kept under the resource manager, and the next request brings that object back at
    /// its old place under the box.
    /// </summary>
    [Fact]
    public void ShopIsOneScreenBelowMessageBoxesAndComesBackAfterClosing()
    {
        PopupManager.OKPopup("Sale!", null);
        var box = Stack[^1];
        var shop = PopupManager.ShopPopup()!;
        Assert.Same(shop, PopupManager.ShopPopup());
        Assert.Equal([shop.GameObject, box], Stack);
        Assert.True(OrderOf(shop.GameObject) < OrderOf(box));

        shop.Close();
        Host.Step();
        Assert.Equal([box], Stack);
        Assert.Same(ResourceManager._instance!.Transform, shop.Transform.Parent); // parked, never destroyed

        Assert.Same(shop, PopupManager.ShopPopup());
        Assert.True(shop.GameObject.ActiveSelf);
        Assert.Equal([shop.GameObject, box], Stack);
    }

    /// <summary>
    /// Time scale 0 stops game time, so the spinner has to turn on unscaled time. After 0.3 s its
    /// Turn should have grown by about 0.3 to 0.4; the range leaves room for frame steps.
    /// </summary>
    [Fact]
    public void LoadingVeilSpinsWhileTheGameIsPaused()
    {
        PopupManager.EnableLoadingUI();
        var spinner = PopupManager._loadingUI!.GetComponent<Ringfire.Game.Content.UI.LoadingSpinner>()!;
        float before = spinner.Turn;
        Time.TimeScale = 0f;
        Host.StepSeconds(0.3f);
        Assert.InRange(spinner.Turn - before, 0.25f, 0.45f);
    }

    /// <summary>
    /// The bare template has a canvas but no popup component, so nothing on it can take the key and
    /// Back returns false even though the list is not empty.
    /// </summary>
    [Fact]
    public void TopPopupWithoutAPopupComponentLetsBackThrough()
    {
        PopupManager.Popup(BarePath, top: true);
        Assert.False(PopupManager.Back());
    }

    [Fact]
    public void MissingTemplateShowsNothing()
    {
        Assert.Null(PopupManager.Popup("UI/NoSuchUI", true));
        Assert.Null(PopupManager.Popup<OkCancelUI>("UI/NoSuchUI"));
        Assert.Empty(Stack);
        // A failed opening must not use up a sort order either, so the counter still stands at its
        // start value.
        Assert.Equal(PopupManager.FIRST_SORT_INDEX, PopupManager._lastSortIndex);
    }

    /// <summary>
    /// Amounts are shortened before they go into the text: 12345 becomes 12.3k and replaces [a] in
    /// the get_parts string. The button answers true and the back key false.
    /// </summary>
    [Fact]
    public void PartsNoticeShowsTheShortAmountSoundsAndAnswersOkOrBack()
    {
        var sound = Assets.Load<AudioClip>(PopupManager.GET_ITEM_SOUND)!;
        var answers = new List<bool>();
        PopupManager.GetMoneyPopup(MONEY_TYPE.PARTS, 12345, answers.Add);
        var notice = Stack[^1];
        Assert.Equal("GetPartsUI", notice.Name);
        // The literal pins down the English wording, and the next check ties it to the string
        // table, so a change to either one alone is noticed.
        Assert.Equal("You got 12.3k parts!", TopBox._msgText!.Value);
        Assert.Equal(StringManager.GetString("get_parts").Replace("[a]", "12.3k"), TopBox._msgText.Value);
        Assert.NotNull(TopBox._icon!.Sprite);
        Assert.Equal(1, Host.World.Audio.PlayCount(sound));

        Host.StepSeconds(0.5f);
        ClickButton(notice, "OkButton");
        StepUntilAnswered(answers, 1);
        Assert.Equal([true], answers);
        Assert.False(notice.ActiveSelf);

        Host.Step();
        PopupManager.GetMoneyPopup(MONEY_TYPE.PARTS, 12345, answers.Add);
        Host.StepSeconds(0.5f);
        PressBack();
        StepUntilAnswered(answers, 2);
        Assert.Equal([true, false], answers);
        // The count runs on from the first notice, so 2 means one play per notice and none for the
        // closing.
        Assert.Equal(2, Host.World.Audio.PlayCount(sound));
    }

    /// <summary>
    /// The two amounts also cover both ends of the shortening: 500 is shown as it is, while
    /// 1,000,000 becomes 1.0M.
    /// </summary>
    [Theory]
    [InlineData(MONEY_TYPE.COIN, "GetCoinUI", "You got 500 coins!")]
    [InlineData(MONEY_TYPE.GEM, "GetGemUI", "You got 1.0M gems!")]
    public void EachCurrencyHasItsNotice(MONEY_TYPE type, string name, string text)
    {
        PopupManager.GetMoneyPopup(type, type == MONEY_TYPE.COIN ? 500 : 1_000_000, null);
        Assert.Equal(name, Stack[^1].Name);
        Assert.Equal(text, TopBox._msgText!.Value);
    }

    /// <summary>
    /// A value without a notice of its own opens nothing in either call, and the sound is heard
    /// once over the two of them.
    /// </summary>
    [Fact]
    public void UnknownCurrencyOnlySounds()
    {
        var sound = Assets.Load<AudioClip>(PopupManager.GET_ITEM_SOUND)!;
        PopupManager.GetMoneyPopup((MONEY_TYPE)7, 10, null);
        PopupManager.NoMoneyPopup((MONEY_TYPE)7, true);
        Assert.Empty(Stack);
        Assert.Equal(1, Host.World.Audio.PlayCount(sound));
    }

    [Fact]
    public void NoMoneyShowsTheCurrencyMessage()
    {
        PopupManager.NoMoneyPopup(MONEY_TYPE.GEM, false);
        Assert.Equal("OkUI", Stack[^1].Name);
        Assert.Equal(StringManager.GetString("no_gem"), TopBox._msgText!.Value);
    }

    /// <summary>
    /// Only a button or the back key answers a box; a touch on the dim around the panel is ignored,
    /// so a stray tap can't dismiss a question.
    /// </summary>
    [Fact]
    public void CancelAnswersFalseAndABackgroundTouchKeepsTheBoxOpen()
    {
        var answers = new List<bool>();
        PopupManager.OKCancelPopup("Buy it?", answers.Add);
        var box = Stack[^1];
        Host.StepSeconds(0.5f);
        Host.Input.Click(40, 40); // on the dim beside the panel
        Host.StepSeconds(0.5f);
        Assert.Empty(answers);
        Assert.True(box.ActiveSelf);

        ClickButton(box, "CancelButton");
        StepUntilAnswered(answers, 1);
        Assert.Equal([false], answers);
    }

    [Fact]
    public void TouchEventClicksTheTopPopupsButtonUnderThePoint()
    {
        var answers = new List<bool>();
        PopupManager.OKCancelPopup("Buy it?", answers.Add);
        var ok = Stack[^1].GetComponentsInChildren<Button>().Single(b => b.GameObject.Name == "OkButton");
        // TouchEvent takes a screen point and needs no pointer input, so the button's drawn centre
        // is passed in directly.
        PopupManager.TouchEvent(ok.GetComponent<RectTransform>()!.ScreenRect.Center);
        StepUntilAnswered(answers, 1);
        Assert.Equal([true], answers);
        PopupManager.TouchEvent(new Vector2(640, 360)); // nothing open: nothing happens
    }

    /// <summary>
    /// The callback of "one" opens "two" while the first box is still closing, and the pool hands
    /// back the same object. The list must hold it once, and the rest of the old closing must not
    /// hide it again.
    /// </summary>
    [Fact]
    public void CallbackOpeningAnotherBoxGetsThePooledObjectOnce()
    {
        var answers = new List<bool>();
        PopupManager.OKPopup("one", ok =>
        {
            answers.Add(ok);
            PopupManager.OKPopup("two", answers.Add);
        });
        var first = Stack[^1];
        Host.StepSeconds(0.5f);
        ClickButton(first, "OkButton");
        StepUntilAnswered(answers, 1);
        // These extra frames give a late release from the first closing the chance to do harm
        // before the checks.
        Host.StepFrames(2);
        Assert.Equal([first], Stack);
        Assert.True(first.ActiveSelf);
        Assert.Equal("two", TopBox._msgText!.Value);
    }

    [Fact]
    public void ResetAllReleasesEveryPopupAndRestartsTheOrders()
    {
        PopupManager.OKPopup("a", null);
        PopupManager.Popup(ScreenPath, false);
        // Stack is the live list that ResetAll empties, so the popups are copied out first to be
        // checked afterwards.
        var opened = Stack.ToList();
        using var log = new LogCapture();
        PopupManager.ResetAll();
        Assert.Empty(Stack);
        Assert.Equal(PopupManager.FIRST_SORT_INDEX, PopupManager._lastSortIndex);
        Assert.All(opened, go => Assert.False(go.ActiveSelf));
        Assert.Contains("Release UI : OkUI", log.Lines);
        Assert.Contains("Release UI : Screen", log.Lines);
    }

    /// <summary>
    /// The manager survives the scene change, so entries of the old scene have to be dropped from
    /// its list; a leftover would still count as the top popup.
    /// </summary>
    [Fact]
    public void PopupsOfAClosingSceneLeaveTheList()
    {
        PopupManager.OKPopup("a", null);
        SceneManager.LoadScene("Other");
        Host.StepFrames(2);
        Assert.Empty(Stack);
    }
}
