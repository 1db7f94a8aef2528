/*
 * Drives an InputField through simulated keys, text and mouse on a HeadlessHost and checks its
 * text, caret, selection and clipboard. Field builds a focused field, Tap and Type send input and
 * run the frames that process it, and the tests then read the field's state. Positions and limits
 * count UTF-16 units, so an emoji takes two, and neither the caret nor a cut at the limit may fall
 * between them.
 */
using Ringfire.Engine.Hosting;
using Ringfire.Engine.Input;
using Ringfire.Engine.UI;
using static Ringfire.Engine.Tests.UI.UiFixture;

namespace Ringfire.Engine.Tests.UI;

/// <summary>Editing a name: the caret, selection, clipboard and the limit, as the nickname popup uses them.</summary>
public sealed class InputFieldTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    // A field at (100, 100), 400 × 60, text from its left edge.
    private InputField Field(string text = "", int limit = 0)
    {
        var c = Canvas("c", 0);
        var box = Image(c, "field", 100, 100, 400, 60);
        var field = box.GameObject.AddComponent<InputField>();
        var label = Box(box, "text", 0, 0, 400, 60).GameObject.AddComponent<Text>();
        label.Alignment = TextAnchor.MiddleLeft;
        label.FontSize = 30;
        field.TextComponent = label;
        field.CharacterLimit = limit;
        field.Text = text;
        // Activation leaves the caret at the end with nothing selected; the tests count their key
        // presses from there.
        field.ActivateInputField();
        return field;
    }

    private void Tap(Key key, params Key[] held)
    {
        // Held keys go down before the tap and come up after it, and no frame runs until all are
        // sent, so a modifier counts through the order of the events.
        foreach (var k in held) _host.Input.PressKey(k);
        _host.Input.TapKey(key);
        foreach (var k in held) _host.Input.ReleaseKey(k);
        _host.StepFrames(3);
    }

    private void Type(string s)
    {
        _host.Input.Type(s);
        _host.Step();
    }

    [Fact]
    public void ShiftArrowsSelectAndTypingReplacesTheSelection()
    {
        var field = Field("Pilot");
        // The caret moves from 5 to 3 while the other end stays, which selects "ot"; typing then
        // puts "ar" in its place.
        Tap(Key.Left, Key.LeftShift);
        Tap(Key.Left, Key.LeftShift);
        Assert.Equal("ot", field.SelectedText);
        Type("ar");
        Assert.Equal("Pilar", field.Text);
        Assert.False(field.HasSelection);

        Tap(Key.Home, Key.LeftShift);
        Assert.Equal("Pilar", field.SelectedText);
        Tap(Key.Right); // collapses to the end of the selection
        Assert.Equal((5, false), (field.CaretPosition, field.HasSelection));
        Tap(Key.A, Key.LeftControl);
        Tap(Key.Backspace);
        Assert.Equal("", field.Text);
    }

    [Fact]
    public void CtrlArrowsJumpByWordsAndCtrlBackspaceTakesAWord()
    {
        var field = Field("red fox  pilot");
        // The words start at 0, 4 and 9, so the caret goes from 14 to 9 and then 4, skipping the
        // double space.
        Tap(Key.Left, Key.LeftControl);
        Assert.Equal(9, field.CaretPosition);
        Tap(Key.Left, Key.LeftControl);
        Assert.Equal(4, field.CaretPosition);
        // Removes "red " with its space and leaves the caret at 0. Going right then stops at the
        // end of "fox", not at the start of the next word.
        Tap(Key.Backspace, Key.LeftControl);
        Assert.Equal("fox  pilot", field.Text);
        Tap(Key.Right, Key.LeftControl);
        Assert.Equal(3, field.CaretPosition);
    }

    [Fact]
    public void CopyCutAndPasteGoThroughTheClipboard()
    {
        var field = Field("Ace Pilot");
        var clipboard = _host.World.Ui.Clipboard;
        field.Select(0, 3);
        Tap(Key.C, Key.LeftControl);
        Assert.Equal("Ace", clipboard.GetText());
        Assert.Equal("Ace Pilot", field.Text);

        field.Select(3, 9);
        Tap(Key.X, Key.LeftControl);
        Assert.Equal((" Pilot", "Ace"), (clipboard.GetText(), field.Text));

        Tap(Key.Home);
        Tap(Key.V, Key.LeftControl);
        Assert.Equal(" PilotAce", field.Text);
        Assert.Equal(6, field.CaretPosition);
    }

    /// <summary>
    /// A limit of 0 means no limit. A line break at the end is dropped, while inner breaks and tabs
    /// become spaces and other control characters vanish.
    /// </summary>
    [Theory]
    [InlineData("Ace\r\n", 0, "Ace")] // a copied line brings its line break
    [InlineData("red\nfox\tone", 0, "red fox one")]
    [InlineData("a\u0007b\u0000c", 0, "abc")]
    [InlineData("한글닉네임입니다", 5, "한글닉네임")]
    [InlineData("abcd😀", 5, "abcd")] // the pair does not fit in the one unit left
    [InlineData("ab😀cd", 4, "ab😀")]
    public void PasteKeepsOneLineAndStopsAtTheLimit(string pasted, int limit, string expected)
    {
        var field = Field("", limit);
        _host.World.Ui.Clipboard.SetText(pasted);
        Tap(Key.V, Key.LeftControl);
        Assert.Equal(expected, field.Text);
        Assert.Equal(expected.Length, field.CaretPosition);
    }

    [Fact]
    public void TypingIntoAFullFieldReplacesOnlyWhatTheSelectionFrees()
    {
        var field = Field("abcde", 5);
        Type("x");
        Assert.Equal("abcde", field.Text);
        // Selecting "bc" frees two units, so "XY" goes in and "Z" is dropped.
        field.Select(1, 3);
        Type("XYZ");
        Assert.Equal("aXYde", field.Text);
    }

    [Fact]
    public void CaretAndDeletionNeverSplitASurrogatePair()
    {
        var field = Field("a😀b");
        // From 4 the caret goes to 3 and then over both halves of the emoji to 1, where Delete
        // removes the pair whole.
        Tap(Key.Left);
        Tap(Key.Left);
        Assert.Equal(1, field.CaretPosition);
        Tap(Key.Delete);
        Assert.Equal("ab", field.Text);
        Type("🚀");
        Tap(Key.Left, Key.LeftShift);
        Assert.Equal("🚀", field.SelectedText);
        Tap(Key.End);
        Tap(Key.Left);
        Tap(Key.Backspace);
        Assert.Equal("ab", field.Text);

        field.Paste("\ud800x\udc00"); // halves of a pair are no characters
        Assert.Equal("axb", field.Text);
    }

    [Fact]
    public void APressPlacesTheCaretAndADragSelects()
    {
        var field = Field("ABCDEFGH");
        // Ends the edit that Field started, so that the press itself has to focus the field.
        field.DeactivateInputField();
        _host.Step();
        // Capitals are 0.62 of the size wide in the fallback metrics: 18.6 pixels each at 30.
        float X(int index) => 100 + index * 18.6f;
        _host.Input.MoveMouse(X(2) + 2, 130);
        _host.Input.PressMouse();
        _host.StepFrames(2);
        Assert.True(field.IsFocused);
        Assert.Equal(2, field.CaretPosition);
        // This is x = 208.6, between the boundaries at 193 and 211.6. The nearer one wins, so the
        // drag ends at 6 and covers "CDEF".
        _host.Input.MoveMouse(X(6) - 3, 130);
        _host.StepFrames(2);
        _host.Input.ReleaseMouse();
        _host.StepFrames(2);
        Assert.Equal("CDEF", field.SelectedText);

        // The selection is recognised as the one rectangle less than half opaque; four letters
        // make it 74.4 pixels wide.
        var selection = Assert.Single(_host.World.Ui.BuildDrawList().Commands.ToArray(), c => c.Kind == UiDrawKind.Rect && c.Color.A < 0.5f);
        Assert.Equal(X(2), selection.Rect.X, 1);
        Assert.Equal(4 * 18.6f, selection.Rect.Width, 1);
    }

    [Fact]
    public void EscapeRestoresTheTextTheEditStartedWith()
    {
        var field = Field("Ace");
        // The edit began with "Ace" on activation, so Escape must undo the replacement as well as
        // end the edit.
        Tap(Key.A, Key.LeftControl);
        Type("Bogey");
        Tap(Key.Escape);
        Assert.Equal("Ace", field.Text);
        Assert.False(field.IsFocused);
    }
}
