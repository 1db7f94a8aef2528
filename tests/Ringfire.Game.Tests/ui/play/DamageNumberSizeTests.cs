using Ringfire.Engine.Rendering;

namespace Ringfire.Game.Tests.UI.Play;

/// <summary>Damage numbers read at a glance: their digits at least 14 pixels tall at 1280 × 720.</summary>
public sealed class DamageNumberSizeTests : PlayTestBase
{
    // Digits of the UI font stand about 0.55 of a text line (cap height over line height).
    private const float DIGIT_SHARE_OF_LINE = 0.55f;

    [Fact]
    public void DamageNumbersStayAtLeastFourteenPixelsTallUntilTheyGo()
    {
        Host.World.Platform.Screen.Width = 1280;
        Host.World.Platform.Screen.Height = 720;
        GivenStage(1);
        UntilRunning();
        var go = ResourceManager.Load(DamageUI.PATH)!;
        var ui = go.GetComponent<DamageUI>()!;
        go.Transform.Position = Machine_!.Transform.Position;
        ui.Initialize(1234, Color.White);
        // From the end of the pop to the moment it goes, every frame it is drawn.
        Host.StepSeconds(1f / DamageUI.GROW_PER_SECOND + 0.02f);
        int frames = 0;
        while (go.ActiveSelf && frames++ < 120)
        {
            Assert.True(Camera.Main!.TryProject(go.Transform.Position, out _, out float pixelsPerUnit));
            float line = ui._value!.Size * go.Transform.LocalScale.Y * pixelsPerUnit;
            Assert.True(line * DIGIT_SHARE_OF_LINE >= 14f, $"frame {frames}: digits {line * DIGIT_SHARE_OF_LINE:0.0} px tall (line {line:0.0} px)");
            Host.Step();
        }
        Assert.False(go.ActiveSelf);
    }
}
