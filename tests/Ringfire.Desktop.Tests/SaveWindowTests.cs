using System.Text.Json.Nodes;
using Ringfire.Game;

namespace Ringfire.Desktop.Tests;

/// <summary>The real program and the player's save: bad data, a closed window, a folder it cannot write.</summary>
public sealed class SaveWindowTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "ringfire-savewin-" + Guid.NewGuid().ToString("N"));

    public SaveWindowTests() => Directory.CreateDirectory(_root);

    private string Folder(string name) => Directory.CreateDirectory(Path.Combine(_root, name)).FullName;

    /// <summary>A save in the game's own form, written into the data folder without a game running.</summary>
    private static void WriteSave(string dataFolder, JsonObject sections)
    {
        var file = new JsonObject();
        foreach (var (name, value) in sections) file[name] = value!.ToJsonString();
        new GameSecurity.Encoder().Converter(file.ToJsonString(), out string line);
        File.WriteAllText(Path.Combine(dataFolder, UserManager.SAVE_FILE), line + "\n");
    }

    private static JsonObject ReadSave(string dataFolder)
    {
        var line = File.ReadAllLines(Path.Combine(dataFolder, UserManager.SAVE_FILE))[0];
        new GameSecurity.Decoder().Converter(line, out string text, out _);
        var file = JsonNode.Parse(text)!.AsObject();
        var sections = new JsonObject();
        foreach (var (name, value) in file) sections[name] = JsonNode.Parse(value!.GetValue<string>());
        return sections;
    }

    [Fact]
    public void ADamagedDroneTableBesideAStageThirtySaveEndsTheRunAndLeavesTheSaveAlone()
    {
        RingfireProcess.RequireDisplay();
        var program = RingfireProcess.CopyProgram(Folder("program"));
        // A repeated drone id: a table that scrambles cleanly but fails the loader's checks.
        new GameSecurity.Encoder().Converter("""<drones><drone id="D_01" grade="1" power="40" /><drone id="D_01" grade="2" power="60" /></drones>""", out string bad);
        File.WriteAllText(Path.Combine(program, "Resources", "EncryData", "drone"), bad);
        var data = Folder("data");
        WriteSave(data, new JsonObject
        {
            ["player"] = new JsonObject { ["mount"] = "R_01", ["stage"] = 30, ["slot_count"] = 4 },
            ["money"] = new JsonObject { ["COIN"] = 98765, ["GEM"] = 321 },
            ["inven"] = new JsonObject { ["machine"] = new JsonArray("R_01"), ["drone"] = new JsonArray() },
        });
        var before = File.ReadAllBytes(Path.Combine(data, UserManager.SAVE_FILE));

        // The tables are read when the logo hands over to the start scene.
        var r = RingfireProcess.Run(["--data", data, "--fixed-dt", "--quit-after", "600", "--size", "640x360"], programFolder: program);

        Assert.Equal(ProjectGlobal.EXIT_DATA_ERROR, r.ExitCode);
        Assert.Contains("data error : table drone", r.StdErr);
        Assert.Contains("\"D_01\" is already in the table", r.StdErr);
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(data, UserManager.SAVE_FILE)));
        // The window's own settings file is made before the boot; nothing of the profile is.
        Assert.Equal(new[] { UserManager.SAVE_FILE }, Directory.GetFiles(data).Select(Path.GetFileName).Where(n => n != DesktopSettings.FILE_NAME));
    }

    [Fact]
    public void ClosingTheWindowOnTheVictoryCardStartsTheNextRunAtTheNextStageWithTheCoinsPaidOnce()
    {
        RingfireProcess.RequireDisplay();
        var data = Folder("data");
        // A machine and drones far above stage 1, so the drones clear it and the boss falls with nobody steering.
        var slots = new JsonObject();
        string[] drones = { "D_12", "D_02", "D_12", "D_01", "D_02", "D_12" };
        for (int i = 0; i < drones.Length; i++) slots[i.ToString(System.Globalization.CultureInfo.InvariantCulture)] = new JsonObject { ["id"] = drones[i], ["lv"] = 400 };
        WriteSave(data, new JsonObject
        {
            ["money"] = new JsonObject { ["COIN"] = 1000, ["GEM"] = 0, ["PARTS"] = 0 },
            ["player"] = new JsonObject { ["mount"] = "R_01", ["stage"] = 1, ["slot_count"] = 6 },
            ["player_up"] = new JsonObject { ["POWER"] = 400, ["HP"] = 400, ["SPEED"] = 1 },
            ["slot"] = slots,
            ["inven"] = new JsonObject { ["machine"] = new JsonArray("R_01"), ["drone"] = new JsonArray() },
            ["etc"] = new JsonObject { ["receive_reward"] = true },
        });

        // Nothing here is read from the picture, so the stage plays in the smallest window that still draws it
        // all, as fast as it draws.
        RingfireProcess.DrawUncapped(data);
        string shot = Path.Combine(_root, "victory.png");
        var first = RingfireProcess.Run(["--scene", "PlayScene", "--data", data, "--fixed-dt", "--quit-after", "2700", "--size", "320x180", "--screenshot", "2700:" + shot]);

        Assert.True(first.ExitCode == 0, $"Ringfire exited with {first.ExitCode}: {first.StdErr}");
        Assert.Contains("analytics : clear_1", first.StdErr); // the result card of a cleared stage 1 was up
        var saved = ReadSave(data);
        Assert.Equal(2, saved["player"]!["stage"]!.GetValue<int>());
        Assert.Equal(1500, saved["money"]!["COIN"]!.GetValue<int>());
        Assert.False(saved["etc"]!["receive_reward"]!.GetValue<bool>());
        Assert.True(File.Exists(shot));

        // The next start opens stage 2; closing during its ready card pays nothing again.
        var second = RingfireProcess.Run(["--scene", "PlayScene", "--data", data, "--fixed-dt", "--quit-after", "30", "--size", "320x180"]);
        Assert.True(second.ExitCode == 0, $"Ringfire exited with {second.ExitCode}: {second.StdErr}");
        var again = ReadSave(data);
        Assert.Equal(2, again["player"]!["stage"]!.GetValue<int>());
        Assert.Equal(1500, again["money"]!["COIN"]!.GetValue<int>());
    }

    [Theory]
    [InlineData(100)] // on the logo
    [InlineData(330)] // on the title screen, before any sign-in
    public void ClosingTheWindowBeforeTheProfileIsReadLeavesTheSaveAlone(int quitAfter)
    {
        RingfireProcess.RequireDisplay();
        var data = Folder("data");
        WriteSave(data, new JsonObject
        {
            ["player"] = new JsonObject { ["mount"] = "R_01", ["stage"] = 30, ["slot_count"] = 4 },
            ["money"] = new JsonObject { ["COIN"] = 98765, ["GEM"] = 321 },
            ["inven"] = new JsonObject { ["machine"] = new JsonArray("R_01"), ["drone"] = new JsonArray() },
        });
        var before = File.ReadAllBytes(Path.Combine(data, UserManager.SAVE_FILE));

        var r = RingfireProcess.Run(["--data", data, "--fixed-dt", "--quit-after", quitAfter.ToString(System.Globalization.CultureInfo.InvariantCulture), "--size", "640x360"]);

        Assert.True(r.ExitCode == 0, $"Ringfire exited with {r.ExitCode}: {r.StdErr}");
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(data, UserManager.SAVE_FILE)));
    }

    public static TheoryData<string> UnwritableFolders()
    {
        var data = new TheoryData<string> { "a regular file" };
        // Root writes into any folder whatever its mode, so it gets one no one can write.
        if (OperatingSystem.IsLinux()) data.Add(Environment.UserName == "root" ? "/sys/kernel" : "a read-only folder");
        return data;
    }

    [Theory]
    [MemberData(nameof(UnwritableFolders))]
    public void ADataFolderThatCannotBeWrittenIsRefusedWithTheMessageOnScreen(string kind)
    {
        RingfireProcess.RequireDisplay();
        string data = kind switch
        {
            "a regular file" => Path.Combine(_root, "not-a-folder"),
            "a read-only folder" => Folder("read-only"),
            _ => kind,
        };
        if (kind == "a regular file") File.WriteAllText(data, "");
        if (kind == "a read-only folder" && !OperatingSystem.IsWindows()) File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        string shot = Path.Combine(_root, "refused.png");

        // The folder is checked when the logo hands over to the start scene, about four seconds in.
        var r = RingfireProcess.Run(["--data", data, "--fixed-dt", "--quit-after", "330", "--screenshot", "320:" + shot]);

        Assert.Equal(ProjectGlobal.EXIT_DATA_FOLDER, r.ExitCode);
        Assert.Contains($"the data folder {data} cannot be written", r.StdErr);
        // The notice is up in the middle: a dark panel with the light lines of its text and the cyan OK button.
        var img = PngImage.Load(shot);
        int text = img.Find(380, 250, 520, 140, p => p.R > 200 && p.G > 200 && p.B > 200).Count;
        int button = img.Find(520, 410, 240, 70, p => p.B > 180 && p.G > 180 && p.R < 120).Count;
        Assert.True(text > 500, $"no message text on screen ({text} light samples)");
        Assert.True(button > 2000, $"no OK button on screen ({button} cyan samples)");
    }

    public void Dispose()
    {
        try
        {
            var ro = Path.Combine(_root, "read-only");
            if (Directory.Exists(ro) && !OperatingSystem.IsWindows()) File.SetUnixFileMode(ro, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            Directory.Delete(_root, true);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
