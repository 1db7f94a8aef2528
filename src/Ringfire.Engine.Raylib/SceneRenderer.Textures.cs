using Ringfire.Engine.Rendering;
using RlRenderTexture = Raylib_cs.RenderTexture2D;
using RlTexture = Raylib_cs.Texture2D;

namespace Ringfire.Engine.Raylib;

/// <summary>
/// GPU copies of engine textures and the render targets of off-screen cameras, shared by the scene and UI
/// layers of one window. A render target's picture is upside down (OpenGL rows): draw it with a negative
/// source height. <see cref="RenderTexture.RendererHandle"/> holds the <see cref="RlRenderTexture"/>.
/// </summary>
public sealed unsafe class TextureCache : IDisposable
{
    private sealed class Uploaded
    {
        public RlTexture Texture;
        public int Revision;
    }

    private readonly Dictionary<Rendering.Texture2D, Uploaded> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<RenderTexture, RlRenderTexture> _targets = new(ReferenceEqualityComparer.Instance);
    private static TextureCache? _shared;

    /// <summary>The cache of the open window.</summary>
    public static TextureCache Shared => _shared ??= new TextureCache();

    /// <summary>Frees the open window's copies; called when it closes.</summary>
    public static void ResetShared()
    {
        _shared?.Dispose();
        _shared = null;
    }

    public RlTexture Get(Rendering.Texture2D texture)
    {
        if (_textures.TryGetValue(texture, out var up))
        {
            if (up.Revision != texture.Revision)
            {
                fixed (byte* p = texture.Pixels) Raylib_cs.Raylib.UpdateTexture(up.Texture, p);
                up.Revision = texture.Revision;
            }
            return up.Texture;
        }
        RlTexture tex;
        fixed (byte* p = texture.Pixels)
        {
            var image = new Raylib_cs.Image
            {
                Data = p,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8,
            };
            tex = Raylib_cs.Raylib.LoadTextureFromImage(image);
        }
        Raylib_cs.Raylib.SetTextureFilter(tex, Raylib_cs.TextureFilter.Bilinear);
        Raylib_cs.Raylib.SetTextureWrap(tex, Raylib_cs.TextureWrap.Repeat);
        _textures[texture] = new Uploaded { Texture = tex, Revision = texture.Revision };
        texture.RendererHandle = tex;
        return tex;
    }

    /// <summary>The GPU target of an off-screen camera, made on first use.</summary>
    public RlRenderTexture GetTarget(RenderTexture target)
    {
        if (_targets.TryGetValue(target, out var rt)) return rt;
        rt = Raylib_cs.Raylib.LoadRenderTexture(Math.Max(1, target.Width), Math.Max(1, target.Height));
        Raylib_cs.Raylib.SetTextureFilter(rt.Texture, Raylib_cs.TextureFilter.Bilinear);
        _targets[target] = rt;
        target.RendererHandle = rt;
        return rt;
    }

    public void Dispose()
    {
        foreach (var (t, up) in _textures)
        {
            Raylib_cs.Raylib.UnloadTexture(up.Texture);
            t.RendererHandle = null;
        }
        foreach (var (t, rt) in _targets)
        {
            Raylib_cs.Raylib.UnloadRenderTexture(rt);
            t.RendererHandle = null;
        }
        _textures.Clear();
        _targets.Clear();
    }
}
