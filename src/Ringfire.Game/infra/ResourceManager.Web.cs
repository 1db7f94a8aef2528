/*
 * Fetches texts and images from the web as sequences that deliver through a callback. LoadWebText
 * and LoadWebTexture try the local file first and otherwise yield LoadWebFile, whose callback
 * leaves the request in a captured local. A failed download gives null and writes no file, so a
 * later call asks the web again.
 */
using System.Collections;
using Ringfire.Engine.Rendering;
using Ringfire.Engine.Resources;

namespace Ringfire.Game.Infra;

public delegate void TextureLoadCallback(Texture2D? texture);
public delegate void TextLoadCallback(string? text);

// Web texts and textures with a local copy that, once written, is used from then on.
public sealed partial class ResourceManager
{
    public delegate void WebFileLoadCallback(WebRequest? request);

    /// <summary>A sequence that fetches the address and hands the finished request, or none on failure.</summary>
    public static IEnumerator LoadWebFile(string url, WebFileLoadCallback callback)
    {
        var request = WebRequest.Get(url);
        while (!request.IsDone) yield return null;
        callback(request.Error == null ? request : null);
    }

    public static IEnumerator LoadWebText(string url, string filename, TextLoadCallback callback)
    {
        var local = Util.ReadStringFromFile(filename);
        // An empty file counts as no copy, so an empty text is downloaded again on the next call.
        if (!string.IsNullOrEmpty(local))
        {
            callback(local);
            yield break;
        }
        WebRequest? done = null;
        // The runner must finish this nested sequence before resuming here; done is read right
        // after.
        yield return LoadWebFile(url, r => done = r);
        if (done is null)
        {
            callback(null);
            yield break;
        }
        var text = done.Text;
        Util.WriteStringToFile(text, filename);
        callback(text);
    }

    public static IEnumerator LoadWebTexture(string url, string filename, TextureLoadCallback callback)
    {
        var path = Util.PathForDocumentsFile(filename);
        // Existence alone decides here, whatever the file holds; removing it forces a new
        // download.
        if (File.Exists(path))
        {
            callback(ImageDecoder.TryDecode(File.ReadAllBytes(path), filename));
            yield break;
        }
        WebRequest? done = null;
        yield return LoadWebFile(url, r => done = r);
        if (done is null)
        {
            callback(null);
            yield break;
        }
        // Stores the bytes as received, before decoding, so later calls decode the same data.
        File.WriteAllBytes(path, done.Data);
        callback(ImageDecoder.TryDecode(done.Data, filename));
    }
}
