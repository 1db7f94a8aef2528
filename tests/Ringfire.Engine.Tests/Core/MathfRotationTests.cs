/*
 * Draws random angles, axes, vectors and matrices from a seeded generator, gives the same input to
 * an engine helper and to its System.Numerics counterpart, and checks that the two results agree
 * within a small tolerance. Quaternions are compared through Near, while matrices and vectors are
 * compared in place. The fixed seeds make a failing case come back on the next run. The yaw theory
 * needs no reference result, since it turns a yaw into a direction and back.
 */
using System.Numerics;

namespace Ringfire.Engine.Tests.Core;

/// <summary>The engine's own rotation helpers agree with the System.Numerics ones they stand in for.</summary>
public class MathfRotationTests
{
    /// <summary>
    /// Compares component by component, so q and -q count as different although they turn a vector
    /// alike: a helper has to match the sign as well.
    /// </summary>
    private static void Near(Quaternion expected, Quaternion actual)
    {
        const float TOLERANCE = 2e-6f;
        Assert.True(MathF.Abs(expected.X - actual.X) < TOLERANCE && MathF.Abs(expected.Y - actual.Y) < TOLERANCE
            && MathF.Abs(expected.Z - actual.Z) < TOLERANCE && MathF.Abs(expected.W - actual.W) < TOLERANCE,
            $"expected {expected}, got {actual}");
    }

    [Fact]
    public void RotationsMatchTheNumericsHelpers()
    {
        var random = new GameRandom(3);
        for (int i = 0; i < 500; i++)
        {
            float yaw = random.Range(-7f, 7f), pitch = random.Range(-7f, 7f), roll = random.Range(-7f, 7f);
            Near(Quaternion.CreateFromYawPitchRoll(yaw, pitch, roll), Mathf.YawPitchRoll(yaw, pitch, roll));
            // z is at least 0.1, so the vector is never near zero length and Normalize can't give
            // NaN.
            var axis = Vector3.Normalize(new Vector3(random.Range(-1f, 1f), random.Range(-1f, 1f), random.Range(0.1f, 1f)));
            Near(Quaternion.CreateFromAxisAngle(axis, yaw), Mathf.AxisAngle(axis, yaw));
            var a = Quaternion.CreateFromYawPitchRoll(yaw, 0f, 0f);
            var b = Quaternion.CreateFromYawPitchRoll(pitch, roll, 0f);
            float t = random.Value;
            Near(Quaternion.Slerp(a, b, t), Mathf.Slerp(a, b, t));
            var m = Matrix4x4.CreateRotationY(yaw);
            var mine = Mathf.RotationY(yaw);
            // M13 and M31 have opposite signs in a rotation about Y, so comparing both catches a
            // transposed matrix.
            Assert.True(MathF.Abs(m.M11 - mine.M11) < 1e-6f && MathF.Abs(m.M13 - mine.M13) < 1e-6f && MathF.Abs(m.M31 - mine.M31) < 1e-6f);
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(-135f)]
    public void YawOfADirectionOfYawIsThatYaw(float yaw) =>
        Assert.Equal(yaw, Mathf.YawOf(Mathf.DirectionOfYaw(yaw)), 4);
}

/// <summary>The plain-operation vector helpers give what the System.Numerics forms give, to rounding.</summary>
public class ExactVectorTests
{
    [Fact]
    public void TheyMatchTheNumericsForms()
    {
        var random = new GameRandom(5);
        for (int i = 0; i < 500; i++)
        {
            var v = new Vector3(random.Range(-50f, 50f), random.Range(-50f, 50f), random.Range(-50f, 50f));
            var q = Quaternion.CreateFromYawPitchRoll(random.Range(-7f, 7f), random.Range(-7f, 7f), random.Range(-7f, 7f));
            var m = Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(random.Range(-9f, 9f), 0f, random.Range(-9f, 9f));
            var n = Vector3.Normalize(new Vector3(random.Range(-1f, 1f), random.Range(0.1f, 1f), random.Range(-1f, 1f)));
            // Coordinates run up to 50, so rounding errors grow with them and the tolerance is
            // wider than for unit quaternions.
            Assert.True(Vector3.Distance(Vector3.Transform(v, q), ExactVector.Rotate(v, q)) < 1e-4f);
            Assert.True(Vector3.Distance(Vector3.Transform(v, m), ExactVector.Transform(v, m)) < 1e-4f);
            Assert.True(Vector3.Distance(Vector3.Reflect(v, n), ExactVector.Reflect(v, n)) < 1e-4f);
        }
    }
}
