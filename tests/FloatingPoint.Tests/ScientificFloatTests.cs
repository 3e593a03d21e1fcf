/*
 * Checks the arithmetic, ordering, text form and limits of ScientificFloat, a number held as a
 * prefix times a power of ten. Values come mostly from the Sf helper, so these checks also pass
 * through the constructor's normalising. Results are compared by text, by value equality or, where
 * the returned instance matters, by reference. The objects are mutable, so tests that write to one
 * of the constants take it from its static property into a local first.
 */
using FloatingPoint;

namespace Quillmoor.FloatingPoint.Tests;

public class ScientificFloatTests
{
    private static ScientificFloat Sf(float prefix, int power) => new(prefix, power);

    /// <summary>
    /// The decimal point moves until one digit stands before it, and the power makes up for it:
    /// −250 with power 1 becomes −2.5 with power 1 + 2 = 3. Zero has no such digit, so its power of
    /// 7 is dropped.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 0, "5E-2")]
    [InlineData(1500f, 0, "1.5E+3")]
    [InlineData(-250f, 1, "-2.5E+3")]
    [InlineData(0f, 7, "0E+0")]
    [InlineData(7f, -3, "7E-3")]
    public void ConstructorNormalisesThePrefix(float prefix, int power, string expected)
    {
        Assert.Equal(expected, Sf(prefix, power).ToString());
    }

    [Theory]
    [InlineData(999.99994f, 2)]
    [InlineData(0.099999994f, -2)]
    public void PrefixJustBelowADecadeStillNormalises(float prefix, int expectedPower)
    {
        // The single-precision logarithm of these rounds up to the next integer.
        var value = Sf(prefix, 0);

        Assert.InRange(value.Prefix, 1f, 9.9999999f);
        // A logarithm rounded up would give 999.99994 the power 3 and leave a prefix just below 1.
        Assert.Equal(expectedPower, value.Power);
        // The tolerance grows with the input, about 0.001 for a prefix near 1000, because a float
        // keeps only about seven digits.
        Assert.Equal(prefix, value.Prefix * MathF.Pow(10f, value.Power), 1e-6f * MathF.Abs(prefix));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void NonFinitePrefixIsRejected(float prefix)
    {
        var error = Assert.Throws<ArgumentException>(() => Sf(prefix, 0));
        Assert.StartsWith("Prefix of a scientific expression should be higher than 1!", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ConstantsAreFreshObjects()
    {
        var zero = ScientificFloat.Zero;
        zero.Prefix = 3f;

        // The write above went to one object only; a shared instance would now read 3 here and
        // corrupt every later use of zero.
        Assert.Equal(0f, ScientificFloat.Zero.Prefix);
        Assert.NotSame(ScientificFloat.MaxValue, ScientificFloat.MaxValue);
        Assert.Equal("9.99999E+2147483647", ScientificFloat.MaxValue.ToString());
        // MinValue is the smallest positive magnitude, not the most negative number.
        Assert.Equal("9.99999E-2147483648", ScientificFloat.MinValue.ToString());
    }

    [Fact]
    public void PropertyChangedFiresOnlyOnChange()
    {
        var value = Sf(1.5f, 3);
        var raised = 0;
        value.PropertyChanged += () => raised++;

        // Writing back the value already held must stay silent; below, each real change raises the
        // event once.
        value.Prefix = 1.5f;
        value.Power = 3;
        Assert.Equal(0, raised);

        value.Prefix = 2f;
        value.Power = 4;
        Assert.Equal(2, raised);
        Assert.Equal("2E+4", value.ToString());
    }

    [Fact]
    public void AdditionWithinReachSumsThePrefixes()
    {
        // The smaller operand is shifted to the larger power first: 2.5E+2 counts as 0.25E+3, and
        // 1.5 + 0.25 = 1.75.
        Assert.Equal("1.75E+3", (Sf(1.5f, 3) + Sf(2.5f, 2)).ToString());
        Assert.Equal("1E+1", (Sf(5f, 0) + Sf(5f, 0)).ToString());
        Assert.Equal(ScientificFloat.Zero, Sf(5f, 0) + Sf(-5f, 0));
    }

    [Fact]
    public void FarApartOperandsReturnTheLargerOneItself()
    {
        // The powers lie 35 apart, far beyond a float's precision, so the sum is the larger
        // operand itself and not a copy. Changing such a result through its setters also changes
        // the operand.
        var big = Sf(1f, 40);
        var small = Sf(1f, 5);

        Assert.Same(big, big + small);
        Assert.Same(big, small + big);
        Assert.Same(big, big - small);
        // Here the larger operand must change sign, so the result cannot be that same object and
        // is compared by text.
        Assert.Equal("-1E+40", (small - big).ToString());
    }

    [Fact]
    public void ZeroDoesNotSwallowTinyValues()
    {
        // Zero orders above every value below 1; the far-apart shortcut must still give the tiny value.
        var tiny = Sf(1f, -40);

        Assert.Equal(tiny, ScientificFloat.Zero + tiny);
        Assert.Equal(tiny, tiny + ScientificFloat.Zero);
        Assert.Equal(tiny, tiny - ScientificFloat.Zero);
        Assert.Equal("-1E-40", (ScientificFloat.Zero - tiny).ToString());
    }

    [Fact]
    public void MultiplicationAndDivision()
    {
        // 2 × 5 = 10 leaves the prefix range, so 10E+5 is normalised to 1E+6. Division goes the
        // other way: 1 / 4 = 0.25 at power 4 becomes 2.5E+3.
        Assert.Equal("1E+6", (Sf(2f, 3) * Sf(5f, 2)).ToString());
        Assert.Equal("2.5E+3", (Sf(1f, 6) / Sf(4f, 2)).ToString());
        Assert.Equal("2E-3", (Sf(1f, 0) / Sf(5f, 2)).ToString());
        Assert.Equal(ScientificFloat.Zero, ScientificFloat.Zero * Sf(5f, 2));
        Assert.Equal(ScientificFloat.Zero, ScientificFloat.Zero / Sf(5f, 2));
    }

    [Fact]
    public void DivisionByZeroFails()
    {
        Assert.Throws<DivideByZeroException>(() => Sf(5f, 2) / ScientificFloat.Zero);
        // The divisor is what decides: zero over zero fails too, instead of giving zero.
        Assert.Throws<DivideByZeroException>(() => ScientificFloat.Zero / ScientificFloat.Zero);
        Assert.Throws<DivideByZeroException>(() => Sf(5f, 2) % ScientificFloat.Zero);
    }

    /// <summary>
    /// Each operation is wrapped in a delegate so that it runs inside the assertion and not while
    /// the data is built. The sum overflows only through normalising: 9.99999 + 9.99999 needs one
    /// power more than int.MaxValue.
    /// </summary>
    public static TheoryData<string, Func<ScientificFloat>> Overflows => new()
    {
        { "max × 10", () => ScientificFloat.MaxValue * Sf(1f, 1) },
        { "max + max", () => ScientificFloat.MaxValue + ScientificFloat.MaxValue },
        { "min × min", () => ScientificFloat.MinValue * ScientificFloat.MinValue },
        { "min / max", () => ScientificFloat.MinValue / ScientificFloat.MaxValue },
        { "normalising past the top", () => Sf(50f, int.MaxValue) },
    };

    [Theory]
    [MemberData(nameof(Overflows))]
    public void ExponentOverflowThrows(string name, Func<ScientificFloat> operation)
    {
        Assert.False(string.IsNullOrEmpty(name));
        Assert.Throws<OverflowException>(operation);
    }

    [Fact]
    public void TopOfTheRangeDividedBySmallValueSaturates()
    {
        // The powers differ by int.MaxValue + 5, which an int cannot hold, yet this case must end
        // at the top of the range and not throw.
        var result = ScientificFloat.MaxValue / Sf(2f, -5);

        Assert.InRange(result.Power, int.MaxValue - 1, int.MaxValue);
    }

    [Fact]
    public void EqualityTreatsEveryZeroAlike()
    {
        var zeroAtSeven = ScientificFloat.Zero;
        // The power is set afterwards because the constructor drops the power of a zero.
        zeroAtSeven.Power = 7;

        Assert.True(ScientificFloat.Zero == zeroAtSeven);
        Assert.True(ScientificFloat.Zero.Equals(zeroAtSeven));
        // Equal values need equal hash codes, or a dictionary could miss one zero when given the
        // other.
        Assert.Equal(ScientificFloat.Zero.GetHashCode(), zeroAtSeven.GetHashCode());
        Assert.True((ScientificFloat?)null == null);
        Assert.False(ScientificFloat.Zero == null);
        Assert.True(Sf(1.5f, 3) != Sf(1.5f, 4));
    }

    [Fact]
    public void OrderIsByPowerFirst()
    {
        // Zero has power 0 and 5E-3 has power −3, so zero counts as the greater although it is
        // numerically smaller.
        Assert.True(ScientificFloat.Zero > Sf(5f, -3));
        Assert.True(Sf(1f, 4) > Sf(9f, 3));
        Assert.True(Sf(2f, 3) >= Sf(2f, 3));
        Assert.True(Sf(2f, 3) <= Sf(2f, 3));
        Assert.False(Sf(2f, 3) < Sf(2f, 3));
    }

    [Fact]
    public void MaxAndMinReturnAnOperand()
    {
        var a = Sf(1f, 4);
        var b = Sf(9f, 3);
        var c = Sf(9f, 3);

        Assert.Same(a, ScientificFloat.Max(a, b));
        Assert.Same(b, ScientificFloat.Min(a, b));
        // On a tie Max gives its second operand and Min its first.
        Assert.Same(c, ScientificFloat.Max(b, c));
        Assert.Same(b, ScientificFloat.Min(b, c));
    }

    /// <summary>
    /// The sign follows the dividend, so −7 mod 3 is −1 and not 2.
    /// </summary>
    [Theory]
    [InlineData(1500, 7, 2)]
    [InlineData(7.5, 2, 1.5)]
    [InlineData(-7, 3, -1)]
    [InlineData(7, -3, 1)]
    [InlineData(5, 1e10, 5)]
    [InlineData(1e100, 7, 4)] // 10^100 mod 7: 10 ≡ 3, 3^6 ≡ 1, 3^4 = 81 ≡ 4
    [InlineData(1.1e1, 1, 0)]
    public void ModulusIsTheExactTruncatedRemainder(double a, double b, double expected)
    {
        Assert.Equal((ScientificFloat)expected, (ScientificFloat)a % b);
    }

    [Fact]
    public void ModulusWorksFarBeyondTheDoubleRange()
    {
        // 2.5E+2000 = 25 × 10^1999, and 25 mod 3 = 1.
        Assert.Equal(Sf(1f, 1999), Sf(2.5f, 2000) % Sf(3f, 1999));
        // Powers of ten repeat modulo 7 every six steps; 100000 mod 6 = 4, so the remainder is
        // again 3^4 = 81 ≡ 4.
        Assert.Equal(Sf(4f, 0), Sf(1f, 100000) % Sf(7f, 0));
    }
}
