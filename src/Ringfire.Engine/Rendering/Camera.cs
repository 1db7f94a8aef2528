using System.Numerics;

namespace Ringfire.Engine.Rendering;

/// <summary>A ray in world space.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

/// <summary>The six planes of a camera's view volume; inside is where every plane gives a positive distance.</summary>
public readonly struct Frustum
{
    private readonly Vector4 _left, _right, _bottom, _top, _near, _far;

    /// <summary>From a row-vector world-to-clip matrix (view × projection).</summary>
    public Frustum(Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _left = Norm(c4 + c1);
        _right = Norm(c4 - c1);
        _bottom = Norm(c4 + c2);
        _top = Norm(c4 - c2);
        _near = Norm(c4 + c3);
        _far = Norm(c4 - c3);
    }

    private static Vector4 Norm(Vector4 p)
    {
        float len = new Vector3(p.X, p.Y, p.Z).Length();
        return len > 0 ? p / len : p;
    }

    private static float Distance(Vector4 p, Vector3 v) => p.X * v.X + p.Y * v.Y + p.Z * v.Z + p.W;

    /// <summary>True when any part of the sphere may be inside.</summary>
    public bool Intersects(Vector3 center, float radius) =>
        Distance(_left, center) >= -radius && Distance(_right, center) >= -radius
        && Distance(_bottom, center) >= -radius && Distance(_top, center) >= -radius
        && Distance(_near, center) >= -radius && Distance(_far, center) >= -radius;
}

/// <summary>
/// A perspective camera at its object's transform, looking along its forward direction (+z) with +x to the
/// right of the picture. Cameras with a <see cref="TargetTexture"/> draw off-screen before the screen ones;
/// screen cameras draw in <see cref="Depth"/> order. Screen points are pixels from the top-left corner.
/// </summary>
public sealed class Camera : RenderComponent
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.1f;
    public float FarClip { get; set; } = 500f;
    public Color ClearColor { get; set; } = new(0.05f, 0.06f, 0.09f);

    /// <summary>False leaves what earlier cameras drew (an overlay camera).</summary>
    public bool ClearsScreen { get; set; } = true;
    public float Depth { get; set; }

    /// <summary>Off-screen target; none draws to the screen.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>Bit per object layer the camera sees; all layers by default.</summary>
    public int CullingMask { get; set; } = ~0;

    private protected override RenderList List => GameObject.World.Rendering.Cameras;

    /// <summary>The play camera: the enabled one tagged "MainCamera", else the screen camera of lowest depth.</summary>
    public static Camera? Main => World.Current.Rendering.MainCamera;

    /// <summary>Size of the picture in pixels: the target texture, or the screen.</summary>
    public Vector2 PixelSize => TargetTexture is { } t
        ? new Vector2(t.Width, t.Height)
        : new Vector2(GameObject.World.Platform.Screen.Width, GameObject.World.Platform.Screen.Height);

    public float Aspect
    {
        get
        {
            var s = PixelSize;
            return s.Y > 0 ? s.X / s.Y : 1f;
        }
    }

    /// <summary>
    /// World to view: x right, y up, z toward the viewer (what OpenGL expects), built from the camera's own
    /// right, up and forward so the picture keeps +x on the right.
    /// </summary>
    public Matrix4x4 ViewMatrix
    {
        [LookOnly]
        get
        {
            var rot = Transform.Rotation;
            var r = Vector3.Transform(Vector3.UnitX, rot);
            var u = Vector3.Transform(Vector3.UnitY, rot);
            var f = Vector3.Transform(Vector3.UnitZ, rot);
            var p = Transform.Position;
            return new Matrix4x4(
                r.X, u.X, -f.X, 0,
                r.Y, u.Y, -f.Y, 0,
                r.Z, u.Z, -f.Z, 0,
                -Vector3.Dot(r, p), -Vector3.Dot(u, p), Vector3.Dot(f, p), 1);
        }
    }

    /// <summary>OpenGL-style perspective (depth −1 to 1) for row vectors.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        [LookOnly]
        get
        {
            float n = NearClip, fa = FarClip;
            float t = 1f / MathF.Tan(FieldOfView * Mathf.Deg2Rad / 2f);
            return new Matrix4x4(
                t / Aspect, 0, 0, 0,
                0, t, 0, 0,
                0, 0, (fa + n) / (n - fa), -1,
                0, 0, 2f * fa * n / (n - fa), 0);
        }
    }

    /// <summary>The view volume now, for skipping what cannot be seen.</summary>
    public Frustum Frustum => new(ViewMatrix * ProjectionMatrix);

    /// <summary>Screen pixel (from the top-left) and depth along the view in world units; depth ≤ 0 is behind.</summary>
    [LookOnly]
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewMatrix * ProjectionMatrix);
        float depth = Vector3.Dot(world - Transform.Position, Transform.Forward);
        if (MathF.Abs(clip.W) < 1e-6f) return new Vector3(float.NaN, float.NaN, depth);
        var size = PixelSize;
        float x = (clip.X / clip.W + 1f) * 0.5f * size.X;
        float y = (1f - clip.Y / clip.W) * 0.5f * size.Y;
        return new Vector3(x, y, depth);
    }

    /// <summary>
    /// Screen pixel of a world point and how many pixels one world unit spans at its depth (world-space text
    /// and markers); false when the point is behind the camera.
    /// </summary>
    [LookOnly]
    public bool TryProject(Vector3 world, out Vector2 screen, out float pixelsPerUnit)
    {
        var p = WorldToScreenPoint(world);
        screen = new Vector2(p.X, p.Y);
        if (!(p.Z > NearClip) || float.IsNaN(p.X))
        {
            pixelsPerUnit = 0f;
            return false;
        }
        pixelsPerUnit = PixelSize.Y / (2f * p.Z * MathF.Tan(FieldOfView * Mathf.Deg2Rad / 2f));
        return true;
    }

    /// <summary>The ray from the camera through a screen pixel (from the top-left).</summary>
    [LookOnly]
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var size = PixelSize;
        float nx = screen.X / size.X * 2f - 1f;
        float ny = 1f - screen.Y / size.Y * 2f;
        float t = MathF.Tan(FieldOfView * Mathf.Deg2Rad / 2f);
        var rot = Transform.Rotation;
        var dir = Vector3.Transform(Vector3.UnitZ, rot)
            + Vector3.Transform(Vector3.UnitX, rot) * (nx * t * Aspect)
            + Vector3.Transform(Vector3.UnitY, rot) * (ny * t);
        return new Ray(Transform.Position, Vector3.Normalize(dir));
    }

    /// <summary>Where the ray through a screen pixel meets the ground (y = 0); none when it never does.</summary>
    public Vector3? ScreenToGround(Vector2 screen)
    {
        var ray = ScreenPointToRay(screen);
        if (MathF.Abs(ray.Direction.Y) < 1e-6f) return null;
        float d = -ray.Origin.Y / ray.Direction.Y;
        if (d < 0f) return null;
        var p = ray.GetPoint(d);
        return new Vector3(p.X, 0f, p.Z);
    }
}
