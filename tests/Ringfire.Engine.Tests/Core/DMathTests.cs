/*
 * Holds DMath to two standards: closeness to the platform's double functions, and exact bits that
 * must not change. The accuracy tests draw arguments from a seeded GameRandom or use chosen edge
 * values, and measure the error with Ulps in float steps. The bit test recomputes BitTable and
 * compares it line by line with the table in dmath-bits.txt; BitTableText writes the same lines in
 * that file's form.
 */
using System.Globalization;
using System.Text;

namespace Ringfire.Engine.Tests.Core;

public class DMathTests
{
    // Distance in float steps between two finite floats of the same sign class.
    private static long Ulps(float a, float b)
    {
        // Also settles 0 against -0 and equal infinities, so a caller that cares about the sign of
        // zero has to check it separately.
        if (a == b) return 0;
        // Puts the floats on one number line in order of value. A negative float's bits grow as
        // its value falls, so they are mirrored: -0 becomes 0 and the smallest negative -1, which
        // makes it two steps from the smallest positive. Using long keeps the later subtraction
        // from overflowing.
        static long Key(float f)
        {
            int i = BitConverter.SingleToInt32Bits(f);
            return i < 0 ? (long)int.MinValue - i : i;
        }
        return Math.Abs(Key(a) - Key(b));
    }

    /// <summary>
    /// Log has a second, narrow range around 1, where its result passes through zero and a float
    /// step is very small.
    /// </summary>
    public static IEnumerable<object[]> Ranges() => new[]
    {
        new object[] { "sin", -10f, 10f }, new object[] { "sin", -1000f, 1000f }, new object[] { "cos", -10f, 10f },
        new object[] { "cos", -1000f, 1000f }, new object[] { "tan", -1.5f, 1.5f }, new object[] { "atan", -50f, 50f },
        new object[] { "asin", -1f, 1f }, new object[] { "acos", -1f, 1f }, new object[] { "exp", -80f, 80f },
        new object[] { "log", 1e-30f, 1e30f }, new object[] { "log", 0.5f, 2f }, new object[] { "pow", 0.01f, 50f },
    };

    /// <summary>
    /// The float argument widens to double without loss, so both functions see the same number. The
    /// same goes for the exponent 2.7f.
    /// </summary>
    private static (float Mine, double Exact) Both(string f, float x) => f switch
    {
        "sin" => (DMath.Sin(x), Math.Sin(x)),
        "cos" => (DMath.Cos(x), Math.Cos(x)),
        "tan" => (DMath.Tan(x), Math.Tan(x)),
        "atan" => (DMath.Atan(x), Math.Atan(x)),
        "asin" => (DMath.Asin(x), Math.Asin(x)),
        "acos" => (DMath.Acos(x), Math.Acos(x)),
        "exp" => (DMath.Exp(x), Math.Exp(x)),
        "log" => (DMath.Log(x), Math.Log(x)),
        "pow" => (DMath.Pow(x, 2.7f), Math.Pow(x, 2.7f)),
        _ => throw new ArgumentException(f),
    };

    // The platform's double functions are far finer than a float: rounded to float they are the answer.
    [Theory]
    [MemberData(nameof(Ranges))]
    public void StaysWithinOneFloatStepOfThePlatformInDouble(string function, float from, float to)
    {
        long worst = 0;
        float at = from;
        // A fixed seed gives the same arguments in each run, so a failure can be repeated.
        var random = new GameRandom(11);
        for (int i = 0; i < 20000; i++)
        {
            // For log the draw is even in the exponent: halfway between 1e-30 and 1e30 lies 1. An
            // even draw over the values would put about nine in ten above 1e29 and leave small
            // arguments untested.
            float x = function == "log" ? (float)Math.Exp(Math.Log(from) + random.NextDouble() * (Math.Log(to) - Math.Log(from)))
                : random.Range(from, to);
            var (mine, exact) = Both(function, x);
            long u = Ulps(mine, (float)exact);
            if (u > worst) (worst, at) = (u, x);
        }
        // The R format prints the argument so that it reads back as the same float.
        Assert.True(worst <= 1, $"{function} is {worst} float steps off at {at.ToString("R", CultureInfo.InvariantCulture)}");
    }

    [Fact]
    public void Atan2CoversEveryQuadrantAndEdge()
    {
        // Paired with each other, 1e20 and 1e-20 give quotients of 1e40, too large for a float,
        // and 1e-40, which is subnormal.
        float[] values = { 0f, -0f, 1f, -1f, 0.5f, -3f, 1e-20f, 1e20f, float.PositiveInfinity, float.NegativeInfinity };
        foreach (float y in values)
            foreach (float x in values)
            {
                float mine = DMath.Atan2(y, x);
                float platform = (float)Math.Atan2(y, x);
                // Ulps counts 0 and -0 as equal, so the sign is compared as well: atan2(-0, 1) has
                // to be -0.
                Assert.True(Ulps(mine, platform) <= 1 && float.IsNegative(mine) == float.IsNegative(platform),
                    $"atan2({y}, {x}) = {mine}, platform {platform}");
            }
        Assert.True(float.IsNaN(DMath.Atan2(float.NaN, 1f)));
    }

    [Theory]
    [InlineData(2f, 10f, 1024f)]
    [InlineData(-2f, 3f, -8f)]
    [InlineData(-2f, 0.5f, float.NaN)]
    [InlineData(0f, -1f, float.PositiveInfinity)]
    [InlineData(5f, 0f, 1f)]
    [InlineData(1f, float.NaN, 1f)]
    [InlineData(0.5f, float.PositiveInfinity, 0f)]
    public void PowKeepsTheEdgeCases(float x, float y, float expected) => Assert.Equal(expected, DMath.Pow(x, y));

    [Fact]
    public void LogAndExpOfTheEdges()
    {
        Assert.Equal(float.NegativeInfinity, DMath.Log(0f));
        Assert.True(float.IsNaN(DMath.Log(-1f)));
        Assert.Equal(0f, DMath.Log(1f));
        // e^100 is about 2.7e43, above the largest float, and e^-200 is far below the smallest, so
        // the results are infinity and zero.
        Assert.Equal(float.PositiveInfinity, DMath.Exp(100f));
        Assert.Equal(0f, DMath.Exp(-200f));
        Assert.Equal(1f, DMath.Exp(0f));
        Assert.True(DMath.Log(float.Epsilon) < -103f); // a subnormal float
    }

    // The committed table: these exact bits are what every system must compute. A change here changes play.
    [Fact]
    public void MatchesTheCommittedTableBitForBit()
    {
        // When the maths changes on purpose: DMATH_TABLE_OUT=<path> writes the new table there to commit.
        if (Environment.GetEnvironmentVariable("DMATH_TABLE_OUT") is { Length: > 0 } output) File.WriteAllText(output, BitTableText());
        var path = Path.Combine(AppContext.BaseDirectory, "Core", "dmath-bits.txt");
        // Drops blank lines and the # header that BitTableText puts first.
        var expected = File.ReadAllLines(path).Where(l => l.Length > 0 && l[0] != '#').ToArray();
        var actual = BitTable();
        // Checked before the loop, which indexes both lists by the same counter.
        Assert.Equal(expected.Length, actual.Count);
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], actual[i]);
    }

    /// <summary>Each function at a spread of arguments, as "function argument-bits result-bits".</summary>
    internal static List<string> BitTable()
    {
        var lines = new List<string>();
        // The seed and the order of the draws are part of the table: adding, removing or moving a
        // draw shifts the arguments that follow and changes the lines.
        var random = new GameRandom(2027);
        // Bits in hexadecimal show each difference, even one step or the sign of zero; 1 is
        // written as 3F800000.
        void Add(string name, float x, float r) => lines.Add(string.Create(CultureInfo.InvariantCulture,
            $"{name} {BitConverter.SingleToUInt32Bits(x):X8} {BitConverter.SingleToUInt32Bits(r):X8}"));
        for (int i = 0; i < 40; i++)
        {
            float a = random.Range(-720f, 720f) * Mathf.Deg2Rad;
            Add("sin", a, DMath.Sin(a));
            Add("cos", a, DMath.Cos(a));
            Add("tan", a, DMath.Tan(a));
            // Stays within the domain of asin and acos, and is used again below for atan2 and pow.
            float s = random.Range(-1f, 1f);
            Add("asin", s, DMath.Asin(s));
            Add("acos", s, DMath.Acos(s));
            float t = random.Range(-20f, 20f);
            Add("atan", t, DMath.Atan(t));
            // The line records t alone; the second argument is the s on this pass's asin line.
            Add("atan2", t, DMath.Atan2(t, s));
            Add("exp", t, DMath.Exp(t));
            float p = random.Range(0.001f, 100f);
            Add("log", p, DMath.Log(p));
            // Records the base p but not the exponent, which is three times this pass's s.
            Add("pow", p, DMath.Pow(p, s * 3f));
        }
        return lines;
    }

    internal static string BitTableText()
    {
        // Line ends are written as plain newlines, so the text is the same on each system.
        var sb = new StringBuilder("# function, argument bits, result bits: every system must compute these\n");
        foreach (var l in BitTable()) sb.Append(l).Append('\n');
        return sb.ToString();
    }
}
