/*
 * Measures how readable captions are on the kit's buttons and on the options tabs. The tests step
 * the host's frames after a change, let Shown compose the visible plate colour from base colour,
 * tint and the panel behind, and hand the result to Contrast. The two readability tests demand 4.5
 * from that ratio; the disabled-button test uses the same measure to tell two plates apart.
 */
using Ringfire.Engine.UI;
using Ringfire.Game.Content;

namespace Ringfire.Game.Tests.Content.UI;

/// <summary>Every state of a kit button keeps its caption readable (WCAG 2 contrast of 4.5:1 for text).</summary>
public sealed class ButtonContrastTests : LobbyTestBase
{
    /// <summary>
    /// Turns an sRGB channel from 0 to 1 into linear light; the weights in Luminance only hold for
    /// linear values.
    /// </summary>
    private static double Linear(float c) => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);

    private static double Luminance(Color c) => 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);

    public static double Contrast(Color a, Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        // The lighter colour goes on top, so argument order does not matter: black and white give
        // 1.05 / 0.05 = 21, equal colours give 1.
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    // What the plate shows: its colour times the state's tint, over the panel when not opaque.
    private static Color Shown(Image plate)
    {
        // The tint can lower the alpha too, so the blend uses the product's alpha; the panel
        // itself is taken as opaque.
        var c = plate.Color * plate.Tint;
        var under = UiKit.PanelFill;
        return new Color(c.R * c.A + under.R * (1 - c.A), c.G * c.A + under.G * (1 - c.A), c.B * c.A + under.B * (1 - c.A), 1f);
    }

    private (Button Button, Image Plate, Text Caption) GivenButton(UiButtonStyle style)
    {
        var canvas = UiKit.Canvas("Test", 10);
        var button = UiKit.Button(canvas, "claim", System.Numerics.Vector2.Zero, new System.Numerics.Vector2(170f, 64f), style, () => { }, "TestButton");
        Host.StepFrames(2);
        return (button, (Image)button.TargetGraphic!, button.GetComponentInChildren<Text>()!);
    }

    [Theory]
    [InlineData(UiButtonStyle.Primary, true)]
    [InlineData(UiButtonStyle.Secondary, true)]
    [InlineData(UiButtonStyle.Primary, false)]
    [InlineData(UiButtonStyle.Secondary, false)]
    public void EveryStateOfAKitButtonReadsAtFourAndAHalfToOne(UiButtonStyle style, bool enabled)
    {
        var (button, plate, caption) = GivenButton(style);
        button.Interactable = enabled;
        // The tint is read from the plate, so frames run between the switch and the measurement.
        Host.StepFrames(2);
        double ratio = Contrast(caption.Color, Shown(plate));
        Assert.True(ratio >= 4.5, $"{style} {(enabled ? "enabled" : "disabled")}: {ratio:0.00}:1");
    }

    [Fact]
    public void ADisabledPrimaryButtonIsGreyNotADarkerCyanAndComesBackWhenEnabled()
    {
        var (button, plate, caption) = GivenButton(UiButtonStyle.Primary);
        // Taken before the button is disabled, as Shown reads the plate's present state.
        var enabledPlate = Shown(plate);
        button.Interactable = false;
        Host.StepFrames(2);
        var grey = Shown(plate);
        // Grey: the channels close together, where the accent's red is far below its blue.
        Assert.True(grey.B - grey.R < 0.1f, $"disabled plate {grey}");
        Assert.True(Contrast(enabledPlate, grey) > 3, "disabled looks almost enabled");
        button.Interactable = true;
        Host.StepFrames(2);
        // Color is the base without the tint, so this checks that the base itself is the accent
        // again.
        Assert.Equal(UiKit.Accent, plate.Color);
        Assert.Equal(UiKit.AccentDark, caption.Color);
    }

    [Fact]
    public void TheSelectedOptionsTabHasTheDarkCaptionOnTheAccent()
    {
        var ui = PopupManager.Popup<OptionUI>(OptionUI.PATH, false)!;
        Host.StepFrames(30);
        ui.ShowSettings();
        Host.StepFrames(2);
        for (int i = 0; i < ui._tabs.Length; i++)
        {
            var tab = ui._tabs[i];
            // Empty slots and hidden tabs have no caption on screen to measure.
            if (tab == null || !tab.GameObject.ActiveInHierarchy) continue;
            var plate = (Image)tab.TargetGraphic!;
            var caption = tab.GetComponentInChildren<Text>()!;
            double ratio = Contrast(caption.Color, Shown(plate));
            Assert.True(ratio >= 4.5, $"tab {i}: {ratio:0.00}:1");
        }
        Assert.Equal(UiKit.AccentDark, ui._tabs[(int)OptionUI.Page.Settings]!.GetComponentInChildren<Text>()!.Color);
    }
}
