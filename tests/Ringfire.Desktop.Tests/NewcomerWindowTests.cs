using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Ringfire.Dev.Previews;

namespace Ringfire.Desktop.Tests;

/// <summary>
/// What a first start meets in the real window at 1280 × 720: the boxes of the sign-in when the server is down,
/// the notices of damaged files, the name box and the board.
/// </summary>
public sealed class NewcomerWindowTests : IDisposable
{
    private readonly TempFolder _dir = new("newcomer");

    private string _folder => _dir.Path;

    public void Dispose() => _dir.Dispose();

    private static int Frame(double seconds) => (int)Math.Round(seconds * 60);

    // The cyan of primary buttons: little red, much green and blue.
    private static bool IsAccent((int R, int G, int B) c) => c.R < 90 && c.G > 170 && c.B > 190;

    private static int ClosedPort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    // The consent agreed to and the guest start confirmed with the pad, as a newcomer does.
    private static string GuestStartScript()
    {
        return new ScriptText().Tap(5.0, "DPadRight").Tap(5.4, "A").Tap(7.0, "A").Tap(7.8, "DPadRight").Tap(8.2, "A").ToString();
    }

    private string DataOf(string name) => Path.Combine(_folder, name + "-data");

    private PngImage RunFromTheLogo(string name, double shotAt, IEnumerable<string> extra, string? script = null)
    {
        RingfireProcess.RequireDisplay();
        string png = Path.Combine(_folder, name + ".png");
        var args = new List<string> { "--size", "1280x720", "--fixed-dt", "--no-vsync", "--data", DataOf(name) };
        if (script != null)
        {
            string file = Path.Combine(_folder, name + ".txt");
            File.WriteAllText(file, script);
            args.AddRange(["--input", file]);
        }
        args.AddRange(extra);
        args.AddRange(["--screenshot", $"{Frame(shotAt)}:{png}", "--quit-after", (Frame(shotAt) + 1).ToString(CultureInfo.InvariantCulture)]);
        // The development host starts at the logo like the shipped game, and steps a fixed time a frame.
        var r = RingfireProcess.Run(args);
        Assert.True(r.ExitCode == 0, $"Ringfire exited with {r.ExitCode}: {r.StdErr}");
        Assert.True(File.Exists(png), "no screenshot; output: " + r.StdErr);
        return PngImage.Load(png);
    }

    [Fact]
    public void AServerOutOfReachOffersPlayOfflineBesideTryAgain()
    {
        var shot = RunFromTheLogo("retry", 10.0, ["--server", "http://127.0.0.1:" + ClosedPort()], GuestStartScript());
        // "Try again" in the accent on the right, "Play offline" as the plain button on the left.
        Assert.True(IsAccent(shot.Mean(690, 470, 3)), "no Try again button");
        var offline = shot.Mean(340, 470, 3);
        Assert.False(IsAccent(offline));
        Assert.True(offline.B > 60 && offline.B < 140, $"no Play offline button beside it: {offline}");
    }

    [Fact]
    public void DamagedSettingsAreToldInTheGameWithWhereTheOldFileIs()
    {
        Directory.CreateDirectory(DataOf("settings"));
        File.WriteAllText(Path.Combine(DataOf("settings"), "settings.json"), "{ \"server\": ");
        var shot = RunFromTheLogo("settings", 10.0, [], GuestStartScript());
        // The notice's OK button stands in the middle of the lobby, over the machine's pad.
        Assert.True(IsAccent(shot.Mean(560, 430, 3)), "no notice over the lobby");
        Assert.Single(Directory.GetFiles(DataOf("settings"), "settings.json.damaged-*"));
    }

    private PngImage ShootPreview(string scene, int frame, string name)
    {
        RingfireProcess.RequireDisplay();
        string png = Path.Combine(_folder, name + ".png");
        var r = RingfireProcess.Run([
            "--scene", scene, "--size", "1280x720", "--fixed-dt", "--data", DataOf(name),
            "--screenshot", $"{frame}:{png}", "--quit-after", (frame + 1).ToString(CultureInfo.InvariantCulture),
        ]);
        Assert.True(r.ExitCode == 0, $"Ringfire exited with {r.ExitCode}: {r.StdErr}");
        Assert.True(File.Exists(png), "no screenshot; output: " + r.StdErr);
        return PngImage.Load(png);
    }

    private static bool IsBright((int R, int G, int B) c) => c.R > 180 && c.G > 180 && c.B > 180;

    [Fact]
    public void ANameWithAnEmojiIsRefusedWithTheMessageOverTheNameBox()
    {
        var shot = ShootPreview(OnlineTestScene.NICKNAME_GLYPH, 200, "glyph");
        Assert.True(IsAccent(shot.Mean(560, 430, 3)), "no OK button of the refusal");
    }

    [Fact]
    public void ThirtyPastedWideLettersStopAtTheLongestNameInsideTheField()
    {
        var shot = ShootPreview(OnlineTestScene.NICKNAME_LONG, 200, "long");
        // The field spans 350..930 across; its text row is bright up to the cut and nowhere past the edge.
        var lit = shot.Find(340, 318, 620, 32, IsBright);
        Assert.NotEmpty(lit);
        Assert.True(lit.Max(p => p.X) < 920, $"text runs to x = {lit.Max(p => p.X)}");
    }

    [Fact]
    public void TheOwnRowWithoutACountryShowsTheNeutralMarkNotAWhiteSquare()
    {
        var shot = ShootPreview(OnlineTestScene.RANK, 150, "rank");
        // The flag box of the own row: a dark plate with a light globe, never a white card.
        var plate = shot.Mean(334, 524, 2);
        Assert.True(plate.R < 90 && plate.G < 100 && plate.B < 120, $"the flag of no country is {plate}");
        Assert.NotEmpty(shot.Find(335, 522, 30, 28, c => c.R > 120 && c.B > 150 && c.R < 230));
    }

    [Fact]
    public void AnEmptyBoardShowsALineInsteadOfAnEmptyBox()
    {
        var shot = ShootPreview(OnlineTestScene.RANK_EMPTY, 150, "rank-empty");
        // The dim line in the middle of the list.
        Assert.NotEmpty(shot.Find(400, 285, 480, 32, c => c.R > 110 && c.G > 120 && c.B > 130));
        Assert.Empty(shot.Find(240, 140, 800, 100, c => c.R > 110 && c.G > 120 && c.B > 130));
    }

    [Fact]
    public void ThePadsFocusRingStandsOnBattleNotOnMachines()
    {
        RingfireProcess.RequireDisplay();
        string script = Path.Combine(_folder, "pad.txt");
        File.WriteAllText(script, "3.00 pad down LeftBumper\n3.10 pad up LeftBumper\n");
        string png = Path.Combine(_folder, "focus.png");
        var r = RingfireProcess.Run([
            "--scene", LobbyTestScene.Prefix + "Main", "--size", "1280x720", "--fixed-dt", "--data", DataOf("focus"),
            "--input", script, "--screenshot", $"240:{png}", "--quit-after", "241",
        ]);
        Assert.True(r.ExitCode == 0, $"Ringfire exited with {r.ExitCode}: {r.StdErr}");
        var shot = PngImage.Load(png);
        static bool White((int R, int G, int B) c) => c.R > 150 && c.G > 150 && c.B > 150 && c.B - c.R < 40;
        // The ring's top edge just above Battle!, and nothing of it round the Machines tab.
        Assert.True(shot.Find(520, 592, 240, 14, White).Count > 100, "no focus ring on Battle!");
        Assert.Empty(shot.Find(190, 6, 130, 10, White));
    }

    [Fact]
    public void ThePausePopupHidesTheFirstStagesHelp()
    {
        var shot = RunFromTheLogo("pause", 5.5, ["--scene", "PlayScene"], "4.50 key down Escape\n4.60 key up Escape\n");
        Assert.True(IsAccent(shot.Mean(520, 310, 3)), "no pause popup");
        // Where the help's lines stand below the panel: no text left showing.
        Assert.Empty(shot.Find(400, 600, 480, 60, IsBright));
    }
}
