using System.Numerics;

namespace Ringfire.Engine.Core;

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

    /// <summary>A vector turned by a unit quaternion, as Vector3.Transform(v, q).</summary>
    public static Vector3 Rotate(Vector3 v, Quaternion q)
    {
        float x2 = q.X + q.X, y2 = q.Y + q.Y, z2 = q.Z + q.Z;
        float wx2 = q.W * x2, wy2 = q.W * y2, wz2 = q.W * z2;
        float xx2 = q.X * x2, xy2 = q.X * y2, xz2 = q.X * z2;
        float yy2 = q.Y * y2, yz2 = q.Y * z2, zz2 = q.Z * z2;
        return new Vector3(
            v.X * (1f - yy2 - zz2) + v.Y * (xy2 - wz2) + v.Z * (xz2 + wy2),
            v.X * (xy2 + wz2) + v.Y * (1f - xx2 - zz2) + v.Z * (yz2 - wx2),
            v.X * (xz2 - wy2) + v.Y * (yz2 + wx2) + v.Z * (1f - xx2 - yy2));
    }
}
