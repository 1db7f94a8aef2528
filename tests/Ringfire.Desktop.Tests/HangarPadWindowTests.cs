using System.Globalization;
using System.Text.Json.Nodes;
using Ringfire.Game;

namespace Ringfire.Desktop.Tests;

/// <summary>
/// The drone hangar in the real window with the gamepad alone: the d-pad walks the focus ring over the cells,
/// A picks a drone from the inventory and puts it into the empty fourth slot, then picks the first slot's drone
/// and sends it back to the inventory through the drop button that stands in for "Break several".
/// </summary>
public sealed class HangarPadWindowTests
{
    private const double PICKED_AT = 4.9, TO_LIST_AT = 10.05, DONE_AT = 10.7;

    // Points at 1280 × 720, where canvas units are pixels.
    private static readonly (int X, int Y) FourthSlot = (114, 441);
    private static readonly (int X, int Y) MenuButton = (1030, 644);

    private static int Frame(double seconds) => (int)Math.Round(seconds * 60);

    private static string Script()
    {
        var s = new ScriptText();
        double t = 3.0; // the lobby's entry flow is over and the hangar is up
        void Tap(string button)
        {
            s.Tap(t, button);
            t += 0.4;
        }
        // The ring comes up on the first slot (focus starts over from the top when the hangar opens); right to
        // the second, right, right to the first inventory drone, A picks it up.
        Tap("DPadDown");
        Tap("DPadRight");
        Tap("DPadRight");
        Tap("DPadRight");
        Tap("A");
        // Back over the slots, past the locked and the purchasable one, to the empty fourth: A mounts it there.
        Tap("DPadLeft");
        Tap("DPadDown");
        Tap("DPadLeft");
        Tap("DPadLeft");
        Tap("A");
        // Up to the first slot, A picks its drone; across and down the inventory to the drop button, A unmounts it.
        Tap("DPadUp");
        Tap("A");
        Tap("DPadRight");
        Tap("DPadRight");
        Tap("DPadRight");
        Tap("DPadDown");
        Tap("DPadDown");
        Tap("DPadDown");
        Tap("A");
        return s.ToString();
    }

    [Fact]
    public void ADroneIsMountedAndUnmountedWithTheGamepadAlone()
    {
        RingfireProcess.RequireDisplay();
        using var folderDir = new TempFolder("hangar-pad");
        string folder = folderDir.Path;
        string script = Path.Combine(folder, "pad.txt");
        File.WriteAllText(script, Script());
        foreach (var line in File.ReadAllLines(script))
            Assert.Matches(@"^[\d.]+ pad (down|up) \w+$", line);
        string Shot(string name) => Path.Combine(folder, name + ".png");
        string data = Path.Combine(folder, "data");
        var r = RingfireProcess.Run([
            "--scene", "Hangar.Slots", "--size", "1280x720", "--fixed-dt", "--data", data, "--input", script,
            "--screenshot", $"{Frame(PICKED_AT)}:{Shot("picked")}", "--screenshot", $"{Frame(TO_LIST_AT)}:{Shot("tolist")}",
            "--screenshot", $"{Frame(DONE_AT)}:{Shot("done")}", "--quit-after", (Frame(DONE_AT) + 2).ToString(CultureInfo.InvariantCulture),
        ]);
        Assert.True(r.ExitCode == 0, $"Ringfire exited with {r.ExitCode}: {r.StdErr}");
        Assert.DoesNotContain("Exception", r.StdErr);

        // The sample collection mounts D_03, D_12, D_05 and has D_19 first in the inventory.
        var save = ReadSave(data);
        var slots = save["slot"]!.AsObject();
        Assert.Equal("D_19", (string?)slots["3"]?["id"]);
        Assert.False(slots.ContainsKey("0"), "the first slot still holds a drone");
        Assert.Equal("D_12", (string?)slots["1"]?["id"]);
        var inventory = save["inven"]!["drone"]!.AsArray().Select(d => (string?)d!["id"]).ToList();
        Assert.Contains("D_03", inventory);
        Assert.DoesNotContain("D_19", inventory);

        // Picked up: the open slots light up round their frames, the empty fourth one too.
        var picked = PngImage.Load(Shot("picked"));
        var done = PngImage.Load(Shot("done"));
        int Glow(PngImage img) => img.Find(FourthSlot.X - 40, FourthSlot.Y - 60, 80, 6, p => p.B > 110 && p.G > 90 && p.R < 90).Count;
        Assert.True(Glow(picked) > 200, $"no light round the empty slot while a drone is picked ({Glow(picked)} pixels)");
        Assert.True(Glow(done) < 40, $"the empty slot's light stayed on after the drop ({Glow(done)} pixels)");

        // While the mounted drone was held the menu button was the bright drop button; afterwards the dark break button.
        static bool Bright((int R, int G, int B) c) => c.B > 180 && c.G > 150 && c.R < 120;
        var toList = PngImage.Load(Shot("tolist")).Mean(MenuButton.X - 120, MenuButton.Y, 3);
        Assert.True(Bright(toList), $"no drop button while a mounted drone was picked: {toList}");
        var after = done.Mean(MenuButton.X - 120, MenuButton.Y, 3);
        Assert.False(Bright(after), $"the drop button stayed after the drop: {after}");
    }

    private static JsonObject ReadSave(string dataFolder)
    {
        var line = File.ReadAllLines(Path.Combine(dataFolder, UserManager.SAVE_FILE))[0];
        new GameSecurity.Decoder().Converter(line, out string text, out _);
        var sections = new JsonObject();
        foreach (var (name, value) in JsonNode.Parse(text)!.AsObject()) sections[name] = JsonNode.Parse(value!.GetValue<string>());
        return sections;
    }
}
