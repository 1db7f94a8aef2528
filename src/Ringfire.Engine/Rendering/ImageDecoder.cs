using StbImageSharp;

namespace Ringfire.Engine.Rendering;

/// <summary>Turns PNG, JPEG, BMP, TGA or GIF bytes into an RGBA texture.</summary>
public static class ImageDecoder
{
    /// <summary>The decoded texture, or null when the bytes are not an image this decoder reads.</summary>
    public static Texture2D? TryDecode(byte[] bytes, string name = "")
    {
        if (bytes.Length == 0) return null;
        try
        {
            var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            return new Texture2D(image.Width, image.Height, image.Data, name);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException)
        {
            return null;
        }
    }
}
