namespace Ringfire.Engine.Core;

/// <summary>
/// The float functions of play, the same to the bit on every system: built from IEEE add, subtract,
/// multiply, divide and square root only (which every system rounds alike), in double with argument reduction
/// and polynomials, then rounded once to float. Within about one float ulp of the exact value. The
/// platform's MathF functions may differ by a bit from one library or processor to the next, which would
/// make a replay drift; play calls these instead.
/// </summary>
public static class DMath
{
    public const float PI = 3.14159265f;

    // π/2 in three parts; each has trailing zero bits, so k × part is exact for the k play meets.
    private const double PIO2_1 = 1.57079632673412561417e+00;
    private const double PIO2_2 = 6.07710050650619224932e-11;
    private const double PIO2_3 = 2.02226624879595063154e-21;
    private const double TWO_OVER_PI = 6.36619772367581382433e-01;
    private const double PIO2 = 1.57079632679489655800e+00;
    private const double PI_D = 3.14159265358979311600e+00;

    private const double LN2_HI = 6.93147180369123816490e-01;
    private const double LN2_LO = 1.90821492927058770002e-10;
    private const double INV_LN2 = 1.44269504088896338700e+00;
    private const double SQRT2 = 1.41421356237309514547e+00;

    public static float Sin(float x) => (float)SinD(x);
    public static float Cos(float x) => (float)CosD(x);
    public static float Tan(float x) => (float)TanD(x);
    public static float Atan(float x) => (float)AtanD(x);
    public static float Atan2(float y, float x) => (float)Atan2D(y, x);

    public static float Asin(float x)
    {
        if (!(x >= -1f && x <= 1f)) return float.NaN;
        double d = x;
        return (float)Atan2D(d, System.Math.Sqrt((1.0 - d) * (1.0 + d)));
    }

    public static float Acos(float x)
    {
        if (!(x >= -1f && x <= 1f)) return float.NaN;
        double d = x;
        return (float)Atan2D(System.Math.Sqrt((1.0 - d) * (1.0 + d)), d);
    }

    public static float Exp(float x) => (float)ExpD(x);

    public static float Log(float x) => (float)LogD(x);

    public static float Pow(float x, float y)
    {
        if (y == 0f || x == 1f) return 1f;
        if (float.IsNaN(x) || float.IsNaN(y)) return float.NaN;
        bool yInteger = y == System.MathF.Floor(y);
        bool yOdd = yInteger && System.MathF.Abs(y) < 16777216f && ((long)y & 1) != 0;
        if (x == 0f)
        {
            float zero = y > 0f ? 0f : float.PositiveInfinity;
            return yOdd && float.IsNegative(x) ? -zero : zero;
        }
        if (float.IsInfinity(y))
        {
            float ax = System.MathF.Abs(x);
            if (ax == 1f) return 1f;
            return (ax > 1f) == (y > 0f) ? float.PositiveInfinity : 0f;
        }
        if (float.IsInfinity(x))
        {
            float big = y > 0f ? float.PositiveInfinity : 0f;
            return x < 0f && yOdd ? -big : big;
        }
        double r;
        if (x < 0f)
        {
            if (!yInteger) return float.NaN;
            r = ExpD(y * LogD(-(double)x));
            if (yOdd) r = -r;
        }
        else
        {
            r = ExpD(y * LogD(x));
        }
        return (float)r;
    }

    /// <summary>Square root: exact in IEEE arithmetic everywhere, here for callers that take all their maths from one place.</summary>
    public static float Sqrt(float x) => System.MathF.Sqrt(x);

    // ---- in double ----------------------------------------------------------------------------------------

    // Reduces x to r in [-π/4, π/4] and the quadrant n: x = n·π/2 + r.
    private static double Reduce(double x, out int n)
    {
        double k = System.Math.Round(x * TWO_OVER_PI);
        n = (int)(long)k;
        return ((x - k * PIO2_1) - k * PIO2_2) - k * PIO2_3;
    }

    // Polynomials for |r| ≤ π/4, more than good enough for a float result.
    private static double KernelSin(double x)
    {
        const double S1 = -1.66666666416265235595e-01, S2 = 8.33332938588946318e-03;
        const double S3 = -1.98393348360966317347e-04, S4 = 2.71831149398982191e-06;
        double z = x * x, w = z * z, r = S3 + z * S4, s = z * x;
        return (x + s * (S1 + z * S2)) + s * w * r;
    }

    private static double KernelCos(double x)
    {
        const double C0 = -4.99999997251031003120e-01, C1 = 4.16666233237390631894e-02;
        const double C2 = -1.38867637746099294692e-03, C3 = 2.43904487962774090654e-05;
        double z = x * x, w = z * z, r = C2 + z * C3;
        return ((1.0 + z * C0) + w * C1) + (w * z) * r;
    }

    private static double KernelTan(double x, bool odd)
    {
        const double T0 = 3.33331395030791399758e-01, T1 = 1.33392002712976742718e-01;
        const double T2 = 5.33812378445670393523e-02, T3 = 2.45283181166547278873e-02;
        const double T4 = 2.97435743359967304927e-03, T5 = 9.46564784943673166728e-03;
        double z = x * x, r = T4 + z * T5, t = T2 + z * T3, w = z * z, s = z * x, u = T0 + z * T1;
        r = (x + s * u) + (s * w) * (t + w * r);
        return odd ? -1.0 / r : r;
    }

    private static double SinD(double x)
    {
        if (double.IsNaN(x) || double.IsInfinity(x)) return double.NaN;
        double r = Reduce(x, out int n);
        return (n & 3) switch
        {
            0 => KernelSin(r),
            1 => KernelCos(r),
            2 => -KernelSin(r),
            _ => -KernelCos(r),
        };
    }

    private static double CosD(double x)
    {
        if (double.IsNaN(x) || double.IsInfinity(x)) return double.NaN;
        double r = Reduce(x, out int n);
        return (n & 3) switch
        {
            0 => KernelCos(r),
            1 => -KernelSin(r),
            2 => -KernelCos(r),
            _ => KernelSin(r),
        };
    }

    private static double TanD(double x)
    {
        if (double.IsNaN(x) || double.IsInfinity(x)) return double.NaN;
        double r = Reduce(x, out int n);
        return KernelTan(r, (n & 1) != 0);
    }

    // Arctangent in full double precision: reduction to one of five ranges, then an odd polynomial.
    private static double AtanD(double x)
    {
        const double A0 = 3.33333333333329318027e-01, A1 = -1.99999999998764832476e-01;
        const double A2 = 1.42857142725034663711e-01, A3 = -1.11111104054623557880e-01;
        const double A4 = 9.09088713343650656196e-02, A5 = -7.69187620504482999495e-02;
        const double A6 = 6.66107313738753120669e-02, A7 = -5.83357013379057348645e-02;
        const double A8 = 4.97687799461593236017e-02, A9 = -3.65315727442169155270e-02;
        const double A10 = 1.62858201153657823623e-02;
        if (double.IsNaN(x)) return x;
        bool negative = x < 0.0;
        double a = negative ? -x : x;
        if (a >= 7.378697629483821e19) return negative ? -PIO2 : PIO2; // 2^66: the result is π/2 in double
        double hi, lo;
        int id;
        if (a < 0.4375)
        {
            if (a < 7.450580596923828e-9) return x; // 2^-27: atan x = x
            id = -1;
            hi = lo = 0.0;
        }
        else if (a < 1.1875)
        {
            if (a < 0.6875) { id = 0; a = (2.0 * a - 1.0) / (2.0 + a); hi = 4.63647609000806093515e-01; lo = 2.26987774529616870924e-17; }
            else { id = 1; a = (a - 1.0) / (a + 1.0); hi = 7.85398163397448278999e-01; lo = 3.06161699786838301793e-17; }
        }
        else if (a < 2.4375) { id = 2; a = (a - 1.5) / (1.0 + 1.5 * a); hi = 9.82793723247329054082e-01; lo = 1.39033110312309984516e-17; }
        else { id = 3; a = -1.0 / a; hi = 1.57079632679489655800e+00; lo = 6.12323399573676603587e-17; }
        double z = a * a, w = z * z;
        double s1 = z * (A0 + w * (A2 + w * (A4 + w * (A6 + w * (A8 + w * A10)))));
        double s2 = w * (A1 + w * (A3 + w * (A5 + w * (A7 + w * A9))));
        double result = id < 0 ? a - a * (s1 + s2) : hi - ((a * (s1 + s2) - lo) - a);
        return negative ? -result : result;
    }

    private static double Atan2D(double y, double x)
    {
        if (double.IsNaN(x) || double.IsNaN(y)) return double.NaN;
        bool yNeg = double.IsNegative(y);
        if (y == 0.0)
        {
            if (double.IsNegative(x)) return yNeg ? -PI_D : PI_D;
            return y; // keeps the sign of zero
        }
        if (x == 0.0) return yNeg ? -PIO2 : PIO2;
        if (double.IsInfinity(x))
        {
            if (double.IsInfinity(y))
            {
                double q = x > 0.0 ? PIO2 / 2.0 : 3.0 * PIO2 / 2.0;
                return yNeg ? -q : q;
            }
            double edge = x > 0.0 ? 0.0 : PI_D;
            return yNeg ? -edge : edge;
        }
        if (double.IsInfinity(y)) return yNeg ? -PIO2 : PIO2;
        double t = AtanD(System.Math.Abs(y / x));
        if (x < 0.0) t = PI_D - t;
        return yNeg ? -t : t;
    }

    // e^x in double: x = k·ln2 + r with |r| ≤ ln2/2, a Taylor polynomial for e^r, then 2^k from the bits.
    private static double ExpD(double x)
    {
        if (double.IsNaN(x)) return x;
        if (x > 709.0) return double.PositiveInfinity;
        if (x < -745.0) return 0.0;
        double k = System.Math.Round(x * INV_LN2);
        double r = (x - k * LN2_HI) - k * LN2_LO;
        // Horner over 1/n! to r^13: the remainder is below double precision for |r| ≤ 0.35.
        double p = 1.0 / 6227020800.0;
        p = p * r + 1.0 / 479001600.0;
        p = p * r + 1.0 / 39916800.0;
        p = p * r + 1.0 / 3628800.0;
        p = p * r + 1.0 / 362880.0;
        p = p * r + 1.0 / 40320.0;
        p = p * r + 1.0 / 5040.0;
        p = p * r + 1.0 / 720.0;
        p = p * r + 1.0 / 120.0;
        p = p * r + 1.0 / 24.0;
        p = p * r + 1.0 / 6.0;
        p = p * r + 0.5;
        p = p * r + 1.0;
        p = p * r + 1.0;
        return ScaleByTwo(p, (int)k);
    }

    // p × 2^k by whole powers that a double can hold, so no step over- or underflows on the way.
    private static double ScaleByTwo(double p, int k)
    {
        while (k > 1000) { p *= Pow2(1000); k -= 1000; }
        while (k < -1000) { p *= Pow2(-1000); k += 1000; }
        return p * Pow2(k);
    }

    private static double Pow2(int k) => BitConverter.Int64BitsToDouble((long)(k + 1023) << 52);

    // ln x in double: x = m·2^e with m in [√2/2, √2), then ln m = 2·atanh(f/(2+f)) by its series.
    private static double LogD(double x)
    {
        if (double.IsNaN(x) || x < 0.0) return double.NaN;
        if (x == 0.0) return double.NegativeInfinity;
        if (double.IsPositiveInfinity(x)) return x;
        int e = 0;
        if (x < 2.2250738585072014e-308) { x *= 18014398509481984.0; e = -54; } // subnormal: scale by 2^54 first
        long bits = BitConverter.DoubleToInt64Bits(x);
        e += (int)((bits >> 52) & 0x7FF) - 1023;
        double m = BitConverter.Int64BitsToDouble((bits & 0x000FFFFFFFFFFFFFL) | 0x3FF0000000000000L);
        if (m > SQRT2) { m *= 0.5; e++; }
        const double L1 = 6.666666666666735130e-01, L2 = 3.999999999940941908e-01, L3 = 2.857142874366239149e-01;
        const double L4 = 2.222219843214978396e-01, L5 = 1.818357216161805012e-01, L6 = 1.531383769920937332e-01;
        const double L7 = 1.479819860511658591e-01;
        double f = m - 1.0;
        double s = f / (2.0 + f), z = s * s, w = z * z;
        double t1 = w * (L2 + w * (L4 + w * L6));
        double t2 = z * (L1 + w * (L3 + w * (L5 + w * L7)));
        double hfsq = 0.5 * f * f;
        double lnM = f - (hfsq - s * (hfsq + t1 + t2));
        return e * LN2_HI + (lnM + e * LN2_LO);
    }
}
