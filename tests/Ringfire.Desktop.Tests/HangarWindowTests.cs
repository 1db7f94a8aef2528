using System.Globalization;
using System.Text;

namespace Ringfire.Desktop.Tests;

/// <summary>
/// The drone hangar and the shop driven with real mouse events in the window, at two sizes: a drone is
/// dragged from the inventory into the empty fourth slot, pressed to open its page, upgraded, and a drone
/// box is bought in the shop.
/// </summary>
public sealed class HangarWindowTests
{
    // Points at the 1280 × 720 reference; the canvas scales them with the window.
    private static readonly (float X, float Y) ListCell = (1030, 394);   // middle of the inventory grid
    private static readonly (float X, float Y) FourthSlot = (114, 441);
    private static readonly (float X, float Y) Upgrade = (1030, 424);
    private static readonly (float X, float Y) ShopTab = (589, 45);
    private static readonly (float X, float Y) BoxOfOne = (788, 352);
    private static readonly (float X, float Y) AskOk = (780, 457);

    private const int DroppedFrame = 240, DetailFrame = 300, UpgradedFrame = 340, BoughtFrame = 560;

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 576)]
    public void DragMountOpenUpgradeAndBuyABox(int width, int height)
    {
        RingfireProcess.RequireDisplay();
        float s = width / 1280f;
        var folder = Path.Combine(Path.GetTempPath(), "ringfire-hangar-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var script = new StringBuilder();
            void At(double t, string line) => script.Append(t.ToString("0.###", CultureInfo.InvariantCulture)).Append(' ').AppendLine(line);
            string P((float X, float Y) p) => string.Format(CultureInfo.InvariantCulture, "{0:0} {1:0}", p.X * s, p.Y * s);
            void Click(double t, (float X, float Y) p)
            {
                At(t, "mouse move " + P(p));
                At(t + 0.05, "mouse down left");
                At(t + 0.1, "mouse up left");
            }
            At(3.0, "mouse move " + P(ListCell));
            At(3.05, "mouse down left");
            for (int i = 1; i <= 8; i++)
            {
                float k = i / 8f;
                At(3.05 + 0.05 * i, "mouse move " + P((ListCell.X + (FourthSlot.X - ListCell.X) * k, ListCell.Y + (FourthSlot.Y - ListCell.Y) * k)));
            }
            At(3.5, "mouse up left");
            Click(4.2, FourthSlot);
            Click(5.2, Upgrade);
            Click(6.0, ShopTab);
            Click(7.0, BoxOfOne);
            Click(7.6, AskOk);
            string scriptPath = Path.Combine(folder, "script.txt");
            File.WriteAllText(scriptPath, script.ToString());
            string Shot(int frame) => Path.Combine(folder, frame + ".png");
            var result = RingfireProcess.Run([
                "--scene", "Hangar.Slots", "--size", $"{width}x{height}", "--fixed-dt", "--data", Path.Combine(folder, "data"),
                "--input", scriptPath, "--screenshot", $"170:{Shot(170)}", "--screenshot", $"{DroppedFrame}:{Shot(DroppedFrame)}",
                "--screenshot", $"{DetailFrame}:{Shot(DetailFrame)}", "--screenshot", $"{UpgradedFrame}:{Shot(UpgradedFrame)}",
                "--screenshot", $"{BoughtFrame}:{Shot(BoughtFrame)}", "--quit-after", (BoughtFrame + 2).ToString(),
            ]);
            Assert.True(result.ExitCode == 0, $"Ringfire exited with {result.ExitCode}: {result.StdErr}");

            // The empty slot held no icon before the drop and a cyan drone after it.
            int Cyan(PngImage img, (float X, float Y) c, float half) =>
                img.Find((int)((c.X - half) * s), (int)((c.Y - half) * s), (int)(2 * half * s), (int)(2 * half * s),
                    p => p.B > 180 && p.G > 170 && p.R < 120).Count;
            var before = PngImage.Load(Shot(170));
            var dropped = PngImage.Load(Shot(DroppedFrame));
            Assert.True(Cyan(before, FourthSlot, 40) < 20, "the fourth slot was not empty before the drag");
            Assert.True(Cyan(dropped, FourthSlot, 40) > 200, "no drone in the fourth slot after the drag");

            // The detail page's picture, drawn off-screen: a drone in it, not one flat colour.
            var detail = PngImage.Load(Shot(DetailFrame));
            Assert.True(Cyan(detail, (230, 415), 140) > 1500, "the drone's picture on the detail page is blank");

            // The upgrade changed the level shown at the top right of the page.
            var upgraded = PngImage.Load(Shot(UpgradedFrame));
            int changed = 0;
            for (int y = (int)(160 * s); y < (int)(195 * s); y++)
                for (int x = (int)(1180 * s); x < (int)(1230 * s); x++)
                    if (detail.Pixel(x, y) != upgraded.Pixel(x, y)) changed++;
            Assert.True(changed > 20, "the level did not change after the upgrade");

            // The box was bought: the drone-received popup with its cyan OK button.
            var bought = PngImage.Load(Shot(BoughtFrame));
            var ok = bought.Mean((int)(690 * s), (int)(545 * s), 3); // left of its caption
            Assert.True(ok.B > 200 && ok.G > 170 && ok.R < 120, $"no drone-received popup after buying: {ok}");
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
