using System.Numerics;

namespace Ringfire.Engine;

/// <summary>
/// Vector helpers whose System.Numerics forms fuse multiply and add where the processor can (a point through
/// a matrix, a reflection, a blend), so their last bit depends on the machine and the JIT's switches. Written
/// out in plain operations here, play gets the same bits everywhere.
/// </summary>
public static class ExactVector
{
    /// <summary>A point through a matrix (row vector, translation in the fourth row), as Vector3.Transform.</summary>
    public static Vector3 Transform(Vector3 v, in Matrix4x4 m) => new(
        v.X * m.M11 + v.Y * m.M21 + v.Z * m.M31 + m.M41,
        v.X * m.M12 + v.Y * m.M22 + v.Z * m.M32 + m.M42,
        v.X * m.M13 + v.Y * m.M23 + v.Z * m.M33 + m.M43);

    /// <summary>A direction reflected off a surface of unit normal n, as Vector3.Reflect.</summary>
    public static Vector3 Reflect(Vector3 v, Vector3 n)
    {
        float d = 2f * (v.X * n.X + v.Y * n.Y + v.Z * n.Z);
        return new Vector3(v.X - d * n.X, v.Y - d * n.Y, v.Z - d * n.Z);
    }
}
