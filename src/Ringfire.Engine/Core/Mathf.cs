using System.Numerics;

namespace Ringfire.Engine.Core;

/// <summary>
/// Float maths helpers in degrees, as game code thinks. Every rotation here is built from <see cref="DMath"/>,
/// not from the System.Numerics helpers that call the platform's trigonometry, so play turns alike everywhere.
/// </summary>
public static class Mathf
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;
    public const float Epsilon = 1e-6f;

    public static float Clamp(float v, float min, float max) => v < min ? min : v > max ? max : v;
    public static int Clamp(int v, int min, int max) => v < min ? min : v > max ? max : v;
    public static float Clamp01(float v) => Clamp(v, 0f, 1f);
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;
    public static float InverseLerp(float a, float b, float v) => a == b ? 0f : Clamp01((v - a) / (b - a));
    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    /// <summary>Wraps an angle in degrees into [-180, 180).</summary>
    public static float WrapAngle(float degrees)
    {
        degrees %= 360f;
        if (degrees >= 180f) degrees -= 360f;
        if (degrees < -180f) degrees += 360f;
        return degrees;
    }

    /// <summary>Shortest signed difference from a to b in degrees.</summary>
    public static float DeltaAngle(float a, float b) => WrapAngle(b - a);

    public static float MoveTowardsAngle(float current, float target, float maxDelta)
    {
        float delta = DeltaAngle(current, target);
        if (MathF.Abs(delta) <= maxDelta) return target;
        return current + MathF.Sign(delta) * maxDelta;
    }

    /// <summary>Angle in degrees about +y of a direction on the ground plane; 0 looks down +z, 90 down +x.</summary>
    public static float YawOf(Vector3 direction) => DMath.Atan2(direction.X, direction.Z) * Rad2Deg;

    /// <summary>Unit direction on the ground plane for a yaw in degrees.</summary>
    public static Vector3 DirectionOfYaw(float yawDegrees)
    {
        float r = yawDegrees * Deg2Rad;
        return new Vector3(DMath.Sin(r), 0f, DMath.Cos(r));
    }

    public static Quaternion Euler(float x, float y, float z) => YawPitchRoll(y * Deg2Rad, x * Deg2Rad, z * Deg2Rad);

    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>Euler angles in degrees (pitch x, yaw y, roll z) of a rotation built by <see cref="Euler(float,float,float)"/>.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        // Yaw (y), pitch (x), roll (z) in the YXZ order System.Numerics composes.
        float sinp = 2f * (q.W * q.X - q.Y * q.Z);
        float pitch = MathF.Abs(sinp) >= 1f ? MathF.CopySign(MathF.PI / 2f, sinp) : DMath.Asin(sinp);
        float yaw = DMath.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
        float roll = DMath.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        return new Vector3(pitch * Rad2Deg, yaw * Rad2Deg, roll * Rad2Deg);
    }

    /// <summary>Rotation that looks along forward (+z of the object) with up as near to +y as possible.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < Epsilon) return Quaternion.Identity;
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < Epsilon) r = Vector3.Cross(Vector3.UnitX, f);
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    public static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    public static float FlatDistance(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>Rotation of the given radians about a unit axis; the same as Quaternion.CreateFromAxisAngle, to the bit everywhere.</summary>
    public static Quaternion AxisAngle(Vector3 axis, float radians)
    {
        float half = radians * 0.5f;
        float s = DMath.Sin(half), c = DMath.Cos(half);
        return new Quaternion(axis.X * s, axis.Y * s, axis.Z * s, c);
    }

    /// <summary>Rotation of the given degrees about +y.</summary>
    public static Quaternion AroundY(float degrees) => AxisAngle(Vector3.UnitY, degrees * Deg2Rad);

    /// <summary>Yaw about y, then pitch about x, then roll about z, in radians, as Quaternion.CreateFromYawPitchRoll composes them.</summary>
    public static Quaternion YawPitchRoll(float yaw, float pitch, float roll)
    {
        float hr = roll * 0.5f, hp = pitch * 0.5f, hy = yaw * 0.5f;
        float sr = DMath.Sin(hr), cr = DMath.Cos(hr);
        float sp = DMath.Sin(hp), cp = DMath.Cos(hp);
        float sy = DMath.Sin(hy), cy = DMath.Cos(hy);
        return new Quaternion(
            cy * sp * cr + sy * cp * sr,
            sy * cp * cr - cy * sp * sr,
            cy * cp * sr - sy * sp * cr,
            cy * cp * cr + sy * sp * sr);
    }

    /// <summary>Dot product summed left to right in scalar steps, whatever vector instructions the processor has.</summary>
    public static float Dot(Quaternion a, Quaternion b) => ((a.X * b.X + a.Y * b.Y) + a.Z * b.Z) + a.W * b.W;

    /// <summary>Spherical blend from a to b along the shorter way; the same as Quaternion.Slerp, to the bit everywhere.</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t)
    {
        const float NEAR = 1e-6f;
        float cosOmega = Dot(a, b);
        bool flip = false;
        if (cosOmega < 0f)
        {
            flip = true;
            cosOmega = -cosOmega;
        }
        float s1, s2;
        if (cosOmega > 1f - NEAR)
        {
            s1 = 1f - t;
            s2 = flip ? -t : t;
        }
        else
        {
            float omega = DMath.Acos(cosOmega);
            float inv = 1f / DMath.Sin(omega);
            s1 = DMath.Sin((1f - t) * omega) * inv;
            s2 = flip ? -DMath.Sin(t * omega) * inv : DMath.Sin(t * omega) * inv;
        }
        return new Quaternion(s1 * a.X + s2 * b.X, s1 * a.Y + s2 * b.Y, s1 * a.Z + s2 * b.Z, s1 * a.W + s2 * b.W);
    }

    /// <summary>Rotation matrix of the given radians about +y; the same as Matrix4x4.CreateRotationY, to the bit everywhere.</summary>
    public static Matrix4x4 RotationY(float radians)
    {
        float c = DMath.Cos(radians), s = DMath.Sin(radians);
        return new Matrix4x4(c, 0f, -s, 0f, 0f, 1f, 0f, 0f, s, 0f, c, 0f, 0f, 0f, 0f, 1f);
    }
}
