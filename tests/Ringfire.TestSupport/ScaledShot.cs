namespace Ringfire.TestSupport;

/// <summary>
/// A screenshot of a window with the shape of 1280 × 720 but smaller, read in the 1280 × 720 places its checks
/// were measured in (there canvas units are pixels): points and boxes map onto the picture's own pixels, and
/// a count of pixels comes back as the count the same area holds at 1280 × 720. Long runs play in the smaller
/// window because the software renderer's cost follows the pixels.
/// </summary>
public sealed class ScaledShot
{
    public const int LAYOUT_WIDTH = 1280, LAYOUT_HEIGHT = 720;

    public ScaledShot(PngImage image)
    {
        Image = image;
        Scale = image.Width / (double)LAYOUT_WIDTH;
    }

    public PngImage Image { get; }

    /// <summary>The picture's pixels per layout pixel.</summary>
    public double Scale { get; }

    /// <summary>A window of 1280 × 720's shape, width wide, as "--size" takes it.</summary>
    public static string SizeArgument(int width) => $"{width}x{width * LAYOUT_HEIGHT / LAYOUT_WIDTH}";

    /// <summary>A layout place in a window width wide (for an input script's pointer).</summary>
    public static int At(int layout, int width) => (int)Math.Round(layout * (double)width / LAYOUT_WIDTH);

    public static ScaledShot Load(string path) => new(PngImage.Load(path));

    private int P(int v) => (int)Math.Round(v * Scale);

    private int Extent(int v) => Math.Max(1, (int)Math.Ceiling(v * Scale));

    /// <summary>The mean colour round a point; the square shrinks with the picture, down to the one pixel, so a
    /// thin line stays unmixed.</summary>
    public (int R, int G, int B) Mean(int cx, int cy, int radius) => Image.Mean(P(cx), P(cy), (int)(radius * Scale));

    /// <summary>The pixels of a box that pass the test, as the count the box holds at 1280 × 720.</summary>
    public int Count(int x0, int y0, int width, int height, Func<(int R, int G, int B), bool> test) =>
        (int)Math.Round(Image.Find(P(x0), P(y0), Extent(width), Extent(height), test).Count / (Scale * Scale));

    /// <summary>The pixels of a box that pass the test, each at its layout place.</summary>
    public List<(int X, int Y)> Find(int x0, int y0, int width, int height, Func<(int R, int G, int B), bool> test) =>
        Image.Find(P(x0), P(y0), Extent(width), Extent(height), test).ConvertAll(p => ((int)Math.Round(p.X / Scale), (int)Math.Round(p.Y / Scale)));
}
