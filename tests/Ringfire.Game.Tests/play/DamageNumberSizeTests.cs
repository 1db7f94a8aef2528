using Ringfire.Engine;
using Ringfire.Engine.Rendering;

namespace Ringfire.Game.Tests.Play;

/// <summary>Damage numbers read at a glance: their digits at least 14 pixels tall at 1280 × 720.</summary>
public sealed class DamageNumberSizeTests : PlayTestBase
{
    // Digits of the UI font stand about 0.55 of a text line (cap height over line height).
    private const float DIGIT_SHARE_OF_LINE = 0.55f;

    [Fact]
    public void AtTheirPeakDamageNumbersOverTheMachineAreAtLeastFourteenPixelsTall()
    {
        Host.World.Platform.Screen.Width = 1280;
        Host.World.Platform.Screen.Height = 720;
        GivenStage(1);
        UntilRunning();
        var go = ResourceManager.Load(DamageUI.PATH)!;
        var ui = go.GetComponent<DamageUI>()!;
        go.Transform.Position = Machine_!.Transform.Position;
        ui.Initialize(1234, Color.White);
        float peak = 0f;
        for (int i = 0; i < 30; i++)
        {
            Host.Step();
            peak = MathF.Max(peak, go.Transform.LocalScale.X);
        }
        Assert.True(Camera.Main!.TryProject(go.Transform.Position, out _, out float pixelsPerUnit));
        float line = ui._value!.Size * peak * pixelsPerUnit;
        Assert.True(line * DIGIT_SHARE_OF_LINE >= 14f, $"digits {line * DIGIT_SHARE_OF_LINE:0.0} px tall (line {line:0.0} px)");
    }
}
