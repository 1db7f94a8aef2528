/*
 * BuildUi lays a canvas over the 3D scene with three groups: a panel with title, rich text and a
 * partly filled bar, a button that logs its clicks, and a text field. Each element is made the
 * same way: UiBox creates a placed child object, and the graphic component is added to it.
 * Rectangles are relative to the parent's top-left corner, so moving a panel, button or field
 * moves its contents too. The layout values that other code may need to find things on screen are
 * shared as internal fields.
 */
using System.Numerics;
using Ringfire.Engine.UI;

namespace Ringfire.Dev.Previews;

static partial class EngineTestScene
{
    /// <summary>Where the test panel sits, in pixels at 1280 × 720 (canvas units at scale 1).</summary>
    internal static readonly Ringfire.Engine.Platform.Rect TestPanelRect = new(40, 40, 420, 230);

    /// <summary>Where the test button sits, in pixels at 1280 × 720; screenshots and scripted clicks use it.</summary>
    internal static readonly Ringfire.Engine.Platform.Rect TestButtonRect = new(40, 300, 240, 64);

    /// <summary>A name field under the scene, in pixels at 1280 × 720: typed names in any script, a box for what no font has.</summary>
    internal static readonly Ringfire.Engine.Platform.Rect TestFieldRect = new(340, 590, 600, 72);

    internal const float TestPanelCornerRadius = 18f;
    // Bluer than the clear colour, so a rounded corner tells apart from a square one in a screenshot.
    internal static readonly Color TestPanelColor = new(0.08f, 0.14f, 0.26f, 0.85f);

    /// <summary>The title and the rich text line, inside the panel (canvas units from its top-left).</summary>
    internal static readonly Ringfire.Engine.Platform.Rect TitleRect = new(24, 20, 372, 56);
    /// <summary>
    /// Starts 10 units below the title's end (20 + 56 = 76) and ends at 166, 10 above the bar at
    /// 176.
    /// </summary>
    internal static readonly Ringfire.Engine.Platform.Rect BodyRect = new(24, 86, 372, 80);
    internal const float TitleFontSize = 44f;
    internal const float BodyFontSize = 22f;
    internal static readonly Color TitleColor = new(0.3f, 0.95f, 1f);
    internal static readonly Color BodyColor = new(0.85f, 0.9f, 0.95f);
    /// <summary>
    /// The same colour as the #fcda00 tag in the body text, as the next one matches #ff00ff; the
    /// text holds its own literals, so change both together.
    /// </summary>
    internal static readonly Color BodyGrade2Color = new(0xfc / 255f, 0xda / 255f, 0f);
    internal static readonly Color BodyGrade3Color = new(1f, 0f, 1f);

    /// <summary>
    /// The scene's Build calls this last. As a partial method without a body would have its call
    /// dropped by the compiler, the scene still builds if this part is taken out.
    /// </summary>
    static partial void BuildUi()
    {
        var canvasGo = new GameObject("TestCanvas");
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.SortingOrder = 10;

        var panel = UiBox(canvas, "Panel", TestPanelRect).GameObject.AddComponent<Image>();
        panel.Color = TestPanelColor;
        panel.CornerRadius = TestPanelCornerRadius;

        var title = UiBox(panel, "Title", TitleRect).GameObject.AddComponent<Text>();
        title.Value = "RINGFIRE";
        title.FontSize = TitleFontSize;
        title.Color = TitleColor;
        title.Bold = true;

        var body = UiBox(panel, "Body", BodyRect).GameObject.AddComponent<Text>();
        body.Value = "UI test: <color=#fcda00>grade 2</color> and <color=#ff00ff>grade 3</color> labels";
        body.FontSize = BodyFontSize;
        body.Color = BodyColor;

        var barBack = UiBox(panel, "HpBack", new(24, 176, 372, 26)).GameObject.AddComponent<Image>();
        barBack.Color = new Color(1f, 1f, 1f, 0.12f);
        barBack.CornerRadius = 8f;
        // The fill has the full size of its back and is cut by FillAmount instead of being
        // resized: 0.6 of 372 shows about 223 units.
        var bar = UiBox(barBack, "HpFill", new(0, 0, 372, 26)).GameObject.AddComponent<Image>();
        bar.Color = new Color(0.2f, 0.9f, 0.75f);
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0.6f;
        bar.RaycastTarget = false;

        var buttonImage = UiBox(canvas, "TestButton", TestButtonRect).GameObject.AddComponent<Image>();
        buttonImage.Color = new Color(0.1f, 0.75f, 0.85f);
        buttonImage.CornerRadius = 14f;
        // The button sits on the same object as its image, so TestButtonRect is both what is drawn
        // and where scripted clicks should aim.
        var button = buttonImage.GameObject.AddComponent<Button>();
        button.PressedScale = 0.94f;
        button.OnClick.AddListener(() => Log.Info("test button clicked"));
        // Starts at 0, 0 because the parent is the button image, not the canvas; covering the
        // whole button lets MiddleCenter centre the word on it.
        var label = UiBox(buttonImage, "Label", new(0, 0, TestButtonRect.Width, TestButtonRect.Height)).GameObject.AddComponent<Text>();
        label.Value = "PRESS";
        label.FontSize = 30f;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Color = new Color(0.02f, 0.05f, 0.08f);
        label.Bold = true;

        var fieldImage = UiBox(canvas, "NameField", TestFieldRect).GameObject.AddComponent<Image>();
        fieldImage.Color = new Color(0.03f, 0.06f, 0.1f, 0.92f);
        fieldImage.CornerRadius = 12f;
        var field = fieldImage.GameObject.AddComponent<InputField>();
        field.CharacterLimit = 40;
        // Inset by 18 units on both sides, hence the 36 taken off the width (600 leaves 564). The
        // placeholder below uses the same box, size and alignment, so typed text starts where the
        // hint stood; keep the two in step.
        var text = UiBox(fieldImage, "Text", new(18, 0, TestFieldRect.Width - 36, TestFieldRect.Height)).GameObject.AddComponent<Text>();
        text.FontSize = 34f;
        text.Alignment = TextAnchor.MiddleLeft;
        text.Color = new Color(0.93f, 0.96f, 0.99f);
        text.Wrap = false;
        var placeholder = UiBox(fieldImage, "Placeholder", new(18, 0, TestFieldRect.Width - 36, TestFieldRect.Height)).GameObject.AddComponent<Text>();
        placeholder.Value = "Type a name";
        placeholder.FontSize = 34f;
        placeholder.Alignment = TextAnchor.MiddleLeft;
        placeholder.Color = new Color(0.5f, 0.56f, 0.62f);
        // The field is told which child shows the typed text and which the hint; both are plain
        // Text components until then.
        field.TextComponent = text;
        field.Placeholder = placeholder;
    }

    // A fixed box from the parent's top-left, in canvas units.
    private static RectTransform UiBox(Component parent, string name, Ringfire.Engine.Platform.Rect r)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        var rect = go.AddComponent<RectTransform>();
        // The anchor (0, 1) is the parent's top-left corner and y grows upward there, so the
        // downward Y of the rectangle is negated: the panel's (40, 40) becomes (40, -40).
        rect.Place(new Vector2(0, 1), new Vector2(r.X, -r.Y), new Vector2(r.Width, r.Height));
        return rect;
    }
}
