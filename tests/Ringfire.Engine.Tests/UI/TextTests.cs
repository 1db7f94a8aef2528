/*
 * Checks how rich text is parsed into coloured runs, how a label lays out its text and reuses the
 * result, and how an input field edits the label it owns. The parser tests call RichText.Parse
 * directly, the label tests read Text.Layout from a box on a canvas, and the field tests send
 * clicks and keys through the headless host. Input is followed by one or more host steps before
 * the asserts read its effect. xUnit creates the class anew for each test case and disposes it
 * afterwards, so no scene or focus carries over.
 */
using Ringfire.Engine.Hosting;
using Ringfire.Engine.Input;
using Ringfire.Engine.UI;
using static Ringfire.Engine.Tests.UI.UiFixture;

namespace Ringfire.Engine.Tests.UI;

public sealed class TextTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void ColourTagsBecomeRunsOverThePlainText()
    {
        var runs = new List<TextRun>();
        // Offsets count characters of the plain text, with tags already removed: "Gold" starts at
        // 6, " and " at 10, "red" at 15, "white" at 18 and "!" at 23. An inner tag overrides the
        // outer colour, and each closing tag ends one level.
        string plain = RichText.Parse("Grade <color=#fcda00>Gold</color> and <color=#FF0F0080>red<color=#ffffff>white</color></color>!", runs);
        Assert.Equal("Grade Gold and redwhite!", plain);
        Assert.Collection(runs,
            r => Assert.Equal((0, 6, false), (r.Start, r.Length, r.HasColor)),
            r => Assert.Equal((6, 4, Color.Hex("#fcda00")), (r.Start, r.Length, r.Color)),
            r => Assert.Equal((10, 5, false), (r.Start, r.Length, r.HasColor)),
            r => Assert.Equal((15, 3, Color.Hex("#FF0F0080")), (r.Start, r.Length, r.Color)),
            r => Assert.Equal((18, 5, Color.White, true), (r.Start, r.Length, r.Color, r.HasColor)),
            r => Assert.Equal((23, 1, false), (r.Start, r.Length, r.HasColor)));
    }

    /// <summary>
    /// A bad colour value keeps its closing tag literal too, and a closing tag without an opening
    /// one stays. Bold tags are removed, size tags are kept, and a named colour is accepted even
    /// when it is never closed.
    /// </summary>
    [Theory]
    [InlineData("a < b", "a < b")]
    [InlineData("<color=#zzzzzz>x</color>", "<color=#zzzzzz>x</color>")]
    [InlineData("x</color>", "x</color>")]
    [InlineData("<b>bold</b> <size=3>s</size>", "bold <size=3>s</size>")]
    [InlineData("<color=red>r", "r")]
    public void UnknownOrBrokenTagsStayLiteral(string source, string plain)
    {
        Assert.Equal(plain, RichText.Parse(source, new List<TextRun>()));
    }

    [Fact]
    public void CharactersSetInPlaceAreLaidOutAgain()
    {
        var c = Canvas("c", 0);
        var t = Box(c, "t", 0, 0, 200, 50).GameObject.AddComponent<Text>();
        t.SetValue("1234");
        // Reading Layout here builds it for "1234", which gives the baseline revision.
        int rev = t.Layout.Revision;
        t.SetValue("5678"); // same length: the label's own string is rewritten
        Assert.Equal("5678", t.Value);
        Assert.Equal("5678", t.PlainText);
        Assert.NotEqual(rev, t.Layout.Revision);
        rev = t.Layout.Revision;
        t.SetValue("5678");
        Assert.Equal(rev, t.Layout.Revision); // nothing changed, nothing rebuilt

        // These lengths differ from the text they replace (0 after 5, then 40 after 0), so
        // rewriting the existing string in place cannot produce them.
        t.Value = "plain";
        t.SetValue("");
        Assert.Equal("", t.PlainText);
        string tooLong = new('9', 40);
        t.SetValue(tooLong);
        Assert.Equal(tooLong, t.PlainText);
    }

    [Fact]
    public void LabelParsesOncePerChangeAndWrapsIntoSegments()
    {
        var c = Canvas("c", 0);
        var t = Box(c, "t", 0, 0, 200, 200).GameObject.AddComponent<Text>();
        t.FontSize = 20;
        t.Value = "one <color=#ff0000>two</color> three four five six";
        var layout = t.Layout;
        int rev = layout.Revision;
        // The layout object is reused between reads, so only its revision can tell a rebuild from
        // a cached result.
        Assert.Same(layout, t.Layout);
        Assert.Equal(rev, t.Layout.Revision); // nothing changed, nothing rebuilt
        Assert.True(layout.LineCount >= 2);
        // Single also proves that the coloured word was not split over two segments by wrapping.
        var red = layout.Segments.Single(s => s.HasColor);
        Assert.Equal("two", layout.Plain.Substring(red.Start, red.Length));
        foreach (var s in layout.Segments) Assert.True(s.X + s.Width <= 200.01f);

        t.Value = "one";
        Assert.NotEqual(rev, t.Layout.Revision);
        Assert.Equal(1, t.Layout.LineCount);
    }

    /// <summary>
    /// The fraction is the share of the free width left of the line: a 100-pixel line in the
    /// 300-pixel box would start at 0, 100 or 200.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f)]
    [InlineData(TextAnchor.LowerRight, 1f)]
    public void AlignmentPlacesTheLineInTheBox(TextAnchor anchor, float fraction)
    {
        var c = Canvas("c", 0);
        var t = Box(c, "t", 0, 0, 300, 100).GameObject.AddComponent<Text>();
        t.Alignment = anchor;
        t.Value = "STAGE 7";
        var seg = t.Layout.Segments[0];
        Assert.Equal((300 - seg.Width) * fraction, seg.X, 2);
    }

    /// <summary>
    /// Builds a field covering x 100 to 500 and y 100 to 160, so a click at (200, 120) hits it and
    /// one at (900, 600) misses. A limit of 0 does not shorten the text.
    /// </summary>
    private InputField Field(int limit)
    {
        var c = Canvas("c", 0);
        var box = Image(c, "field", 100, 100, 400, 60);
        var field = box.GameObject.AddComponent<InputField>();
        var label = Box(box, "text", 0, 0, 400, 60).GameObject.AddComponent<Text>();
        field.TextComponent = label;
        field.CharacterLimit = limit;
        return field;
    }

    [Fact]
    public void FieldTakesTypingAfterAClickUpToItsLimit()
    {
        var field = Field(8);
        var submitted = new List<string>();
        field.OnSubmit.AddListener(submitted.Add);
        _host.Input.Type("ignored");
        _host.Step();
        Assert.Equal("", field.Text);

        _host.Input.Click(200, 120);
        _host.StepFrames(3);
        Assert.True(field.IsFocused);
        _host.Input.Type("Hello World");
        _host.Step();
        Assert.Equal("Hello Wo", field.Text);
        Assert.Equal("Hello Wo", field.TextComponent!.Value);

        // Deleting one character makes room below the limit of 8, and Home puts the caret in
        // front, so "<" is accepted as the first character.
        _host.Input.TapKey(Key.Backspace);
        _host.StepFrames(2);
        Assert.Equal("Hello W", field.Text);
        _host.Input.TapKey(Key.Home);
        _host.StepFrames(2);
        _host.Input.Type("<");
        _host.Step();
        Assert.Equal("<Hello W", field.Text);
        Assert.Equal("<Hello W", field.TextComponent!.PlainText); // no tags in fields

        _host.Input.TapKey(Key.Enter);
        _host.StepFrames(2);
        Assert.Equal(new[] { "<Hello W" }, submitted);
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void HeldBackspaceRepeatsAndEscapeRestoresTheText()
    {
        var field = Field(0);
        field.Text = "nickname";
        // Focus is taken after the text is set, so "nickname" is what Escape has to bring back.
        field.ActivateInputField();
        _host.Input.PressKey(Key.Backspace);
        // The key is held for 0.56 seconds. A single deletion would leave 7 of the 8 letters; the
        // accepted 3 to 5 require repeats and allow for frame timing.
        _host.StepSeconds(0.4f + 0.05f * 3 + 0.01f);
        Assert.InRange(field.Text.Length, 3, 5);
        _host.Input.ReleaseKey(Key.Backspace);
        _host.Input.PressKey(Key.Escape);
        _host.Step();
        Assert.False(_host.World.Input.BackPressed); // the field took it, the popup under it stays
        Assert.Equal("nickname", field.Text);
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void ClickingElsewhereEndsTheEdit()
    {
        var field = Field(12);
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);
        _host.Input.Click(200, 120);
        _host.StepFrames(3);
        _host.Input.Type("Ace");
        _host.Step();
        _host.Input.Click(900, 600);
        _host.StepFrames(3);
        Assert.False(field.IsFocused);
        Assert.Equal(new[] { "Ace" }, ended);
    }
}
