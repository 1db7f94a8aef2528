/*
 * Checks that the protected number and bool types behave like the plain types they wrap while
 * keeping the value out of their fields. Values go in and come out through conversions, so most
 * tests assign a plain value, read it back and compare text or equality. The last test looks at
 * the private fields by reflection, so it depends on how ProtectedInt is stored as well as on what
 * it returns.
 */
namespace Ringfire.Game.Tests.Data;

public class ProtectedValueTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void IntRoundTripsAndCompares(int value)
    {
        ProtectedInt p = value;
        int back = p;
        Assert.Equal(value, back);
        Assert.Equal(value.ToString(), p.ToString());
        Assert.True(p == value);
        // The two instances are made separately and may hold different field values, so equality
        // has to go by the decoded number.
        Assert.Equal(new ProtectedInt(value), p);
    }

    [Theory]
    [InlineData(0L)]
    [InlineData(638_000_000_000L)]
    [InlineData(long.MinValue)]
    [InlineData(long.MaxValue)]
    public void LongRoundTrips(long value)
    {
        ProtectedLong p = value;
        Assert.Equal(value, (long)p);
        Assert.Equal(value.ToString(), p.ToString());
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(-1.25f)]
    [InlineData(float.MaxValue)]
    [InlineData(float.NaN)]
    public void FloatRoundTrips(float value)
    {
        ProtectedFloat p = value;
        Assert.Equal(value, (float)p);
        // For NaN this needs Equals semantics, because the == operator on floats says NaN differs
        // from itself.
        Assert.Equal(new ProtectedFloat(value), p);
    }

    [Fact]
    public void FloatTextIsInvariant() => Assert.Equal("1.5", new ProtectedFloat(1.5f).ToString());

    [Fact]
    public void BoolRoundTripsAndReadsInConditions()
    {
        ProtectedBool yes = true, no = false;
        Assert.True(yes);
        Assert.False(no);
        Assert.True(!no);
        Assert.Equal("True", yes.ToString());
        Assert.NotEqual(yes, no);
    }

    [Fact]
    public void DefaultsReadAsZeroAndFalse()
    {
        // A default struct runs no constructor, so fields that are all zero must themselves decode
        // to zero or false.
        Assert.Equal(0, (int)default(ProtectedInt));
        Assert.Equal(0L, (long)default(ProtectedLong));
        Assert.Equal(0f, (float)default(ProtectedFloat));
        Assert.False(default(ProtectedBool));
    }

    [Fact]
    public void ArithmeticWorksThroughThePlainType()
    {
        ProtectedInt coins = 100;
        // The steps run 100, 150, 151, 150; each one decodes, calculates and stores the result
        // again.
        coins += 50;
        coins++;
        coins -= 1;
        Assert.Equal(150, (int)coins);
        Assert.True(coins > 149 && coins < new ProtectedInt(151));
        ProtectedFloat speed = 2f;
        speed *= 1.5f;
        Assert.Equal(3f, (float)speed);
    }

    [Fact]
    public void EqualValuesAreStoredDifferently()
    {
        // The same amount twice lands under two keys, so a memory search for it finds nothing stable.
        var seen = new HashSet<string>();
        for (int i = 0; i < 20; i++)
        {
            var boxed = (object)new ProtectedInt(1500);
            var fields = typeof(ProtectedInt).GetFields(System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance);
            // The cast requires each private instance field to be an int; a field of another type
            // would throw here.
            var encoded = fields.Select(f => (int)f.GetValue(boxed)!).ToArray();
            Assert.DoesNotContain(1500, encoded);
            seen.Add(string.Join(",", encoded));
        }
        // Two different forms are enough, since a key may repeat within 20 draws.
        Assert.True(seen.Count > 1);
    }
}
