using Ringfire.Dev.Previews;

namespace Ringfire.Desktop.Tests;

/// <summary>Runs the popup test scene once in a real window: the bare lobby, the popup stack, the loading veil.</summary>
public sealed class PopupSceneShots : IDisposable
{
    public const int BARE_FRAME = 2;
    public static readonly int StackFrame = (int)(PopupTestScene.STACK_STILL_AT * 60f) + 8;
    public static readonly int LoadingFrame = (int)(PopupTestScene.LOADING_STILL_AT * 60f) + 10;

    public PopupSceneShots()
    {
        if (!EngineTestSceneShot.HasDisplay) return;
        Result = RingfireProcess.Run([
            "--scene", PopupTestScene.Name, "--size", "1280x720", "--fixed-dt", "--data", Folder,
            "--screenshot", $"{BARE_FRAME}:{PathOf("bare")}", "--screenshot", $"{StackFrame}:{PathOf("stack")}",
            "--screenshot", $"{LoadingFrame}:{PathOf("loading")}", "--quit-after", (LoadingFrame + 2).ToString(),
        ]);
    }

    private readonly TempFolder _dir = new("popups");

    public string Folder => _dir.Path;
    public RingfireProcess.Result? Result { get; }

    public string PathOf(string shot) => Path.Combine(Folder, shot + ".png");

    public PngImage Shot(string name)
    {
        RingfireProcess.RequireDisplay();
        Assert.True(Result!.ExitCode == 0, $"Ringfire exited with {Result.ExitCode}: {Result.StdErr}");
        Assert.True(File.Exists(PathOf(name)), $"no screenshot {name}; output: {Result.StdErr}");
        return PngImage.Load(PathOf(name));
    }

    public void Dispose()
    {
        _dir.Dispose();
    }
}

public sealed class PopupWindowTests : IClassFixture<PopupSceneShots>
{
    // The popups' opaque panel fill at the 1280 × 720 reference, where canvas units are pixels.
    private static readonly (int R, int G, int B) PanelFill = (14, 22, 33);

    private readonly PopupSceneShots _shots;

    public PopupWindowTests(PopupSceneShots shots) => _shots = shots;

    private static int Sum((int R, int G, int B) c) => c.R + c.G + c.B;

    private static void AssertNear((int R, int G, int B) expected, (int R, int G, int B) actual, int tolerance, string what) =>
        Assert.True(Math.Abs(expected.R - actual.R) <= tolerance && Math.Abs(expected.G - actual.G) <= tolerance
            && Math.Abs(expected.B - actual.B) <= tolerance, $"{what}: expected about {expected}, got {actual}");

    [Fact]
    public void NewestBoxDrawsOnTopAndEveryBoxDimsWhatIsBelow()
    {
        var bare = _shots.Shot("bare");
        var stack = _shots.Shot("stack");

        // The top message's OK button, bright cyan, left of its caption.
        var ok = stack.Mean(560, 446, 3);
        Assert.True(ok.B > 200 && ok.G > 170 && ok.R < 120, $"top OK button {ok}");
        // Its panel is opaque: nothing of the boxes below shows through it.
        AssertNear(PanelFill, stack.Mean(640, 262, 3), 6, "top panel");
        // The coin notice's OK button peeks out below the confirmation, under two dims.
        var notice = stack.Mean(640, 530, 2);
        Assert.True(notice.B is > 35 and < 130 && notice.G > notice.R + 25, $"coin notice button {notice}");
        // Three dims over the lobby: a corner keeps well under a quarter of its light.
        Assert.True(Sum(stack.Mean(20, 700, 4)) * 4 < Sum(bare.Mean(20, 700, 4)), "the stacked dims do not darken the lobby");
    }

    [Fact]
    public void LoadingVeilDimsTheOpenBoxAndShowsItsSpinner()
    {
        var img = _shots.Shot("loading");
        AssertNear(PanelFill, img.Mean(640, 342, 3), 6, "spinner plate");
        int bright = 0;
        for (int y = 290; y < 395; y++)
            for (int x = 590; x < 690; x++)
            {
                var p = img.Pixel(x, y);
                if (p.B > 180 && p.G > 150) bright++;
            }
        Assert.True(bright > 30, $"spinner head: {bright} bright pixels");
        // The confirmation's OK button under the veil: still cyan, but dimmed.
        var under = img.Mean(780, 470, 3);
        Assert.True(under.B is > 50 and < 150 && under.G > under.R + 30, $"confirmation OK under the veil {under}");
    }
}
