using System.Text.Json;

namespace Ringfire.Desktop.Tests;

/// <summary>The UI's screen rectangles the host writes with --layout: each canvas with its blocks, the parts that
/// lie outside the window and the texts that overflow their boxes.</summary>
internal static class LayoutFile
{
    internal sealed record Box(string Path, float X, float Y, float W, float H)
    {
        public bool Overlaps(Box o) => X < o.X + o.W && o.X < X + W && Y < o.Y + o.H && o.Y < Y + H;
    }

    internal sealed record Layer(string Name, List<Box> Blocks, List<Box> Outside, List<Box> Overflow);

    public static List<Layer> ReadLayers(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        static List<Box> Boxes(JsonElement e) => e.EnumerateArray()
            .Select(b => new Box(b.GetProperty("path").GetString()!, b.GetProperty("x").GetSingle(), b.GetProperty("y").GetSingle(),
                b.GetProperty("w").GetSingle(), b.GetProperty("h").GetSingle())).ToList();
        return doc.RootElement.GetProperty("canvases").EnumerateArray()
            .Select(c => new Layer(c.GetProperty("name").GetString()!, Boxes(c.GetProperty("blocks")), Boxes(c.GetProperty("outside")), Boxes(c.GetProperty("overflow"))))
            .ToList();
    }
}
