using Ringfire.Dev.Previews;

namespace Ringfire.Desktop.Tests;

/// <summary>The sign-in and leaderboard screens in a real window at the reference size and a small one.</summary>
public sealed class OnlineWindowTests : IDisposable
{
    private readonly TempFolder _dir = new("online");

    private string Folder => _dir.Path;

    public void Dispose()
    {
        _dir.Dispose();
    }

    private PngImage Shoot(string scene, int width, int height, int frame, string name)
    {
        RingfireProcess.RequireDisplay();
        string data = Path.Combine(Folder, name + "-data");
        string png = Path.Combine(Folder, name + ".png");
        var result = RingfireProcess.Run([
            "--scene", scene, "--size", $"{width}x{height}", "--fixed-dt", "--data", data,
            "--screenshot", $"{frame}:{png}", "--quit-after", (frame + 1).ToString(),
        ]);
        Assert.True(result.ExitCode == 0, $"Ringfire exited with {result.ExitCode}: {result.StdErr}");
        Assert.True(File.Exists(png), "no screenshot; output: " + result.StdErr);
        return PngImage.Load(png);
    }

    // The cyan of primary buttons: little red, much green and blue.
    private static bool IsAccent((int R, int G, int B) c) => c.R < 90 && c.G > 170 && c.B > 190;

    public static TheoryData<int, int> Sizes() => new() { { 1280, 720 }, { 1024, 576 } };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void TheTitleShowsTheGuestChoiceWhereTheLoginButtonWouldBe(int width, int height)
    {
        var shot = Shoot(OnlineTestScene.TITLE, width, height, 90, $"title-{width}");
        float k = width / 1280f;
        Assert.True(IsAccent(shot.Mean((int)(470 * k), (int)(510 * k), 3)), "no guest button in the middle of the menu");
        // The platform sign-in stays hidden on the desktop: nothing cyan above the guest button.
        Assert.False(IsAccent(shot.Mean((int)(470 * k), (int)(420 * k), 3)));
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void TheConsentPopupOffersAgreeAndReadMore(int width, int height)
    {
        var shot = Shoot(OnlineTestScene.CONSENT, width, height, 90, $"consent-{width}");
        float k = width / 1280f;
        Assert.True(IsAccent(shot.Mean((int)(720 * k), (int)(516 * k), 3)), "no agree button");
        Assert.False(IsAccent(shot.Mean((int)(420 * k), (int)(516 * k), 3)));
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void TheRankScreenShowsRowsAndTheTintedOwnRow(int width, int height)
    {
        var shot = Shoot(OnlineTestScene.RANK, width, height, 150, $"rank-{width}");
        float k = width / 1280f;
        var own = shot.Mean((int)(960 * k), (int)(535 * k), 3);
        var row = shot.Mean((int)(960 * k), (int)(165 * k), 3);
        Assert.True(own.G > row.G + 15 && own.B > row.B + 15, $"own row {own} is not tinted against {row}");
        // The first row's place is drawn in the accent colour.
        Assert.NotEmpty(shot.Find((int)(255 * k), (int)(150 * k), (int)(30 * k), (int)(30 * k), IsAccent));
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void AFourLetterNameIsRefusedWithTheRule(int width, int height)
    {
        var shot = Shoot(OnlineTestScene.NICKNAME, width, height, 200, $"nickname-{width}");
        float k = width / 1280f;
        // The rule's box with its OK button stands over the rename popup.
        Assert.True(IsAccent(shot.Mean((int)(560 * k), (int)(450 * k), 3)), "no OK button of the refusal");
    }
}
