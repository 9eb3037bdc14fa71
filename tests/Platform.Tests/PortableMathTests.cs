/*
 * Holds PortableMath to three standards: within one float of System.Math over random ranges, equal
 * to C's results at special values, and equal to fixed bit patterns at chosen points. Table rows
 * name a function by string; Portable turns that name into a PortableMath call and Reference into
 * the System.Math call it is measured against. Only the range test needs both, since the other two
 * tables carry their expected values. The two remaining tests call PortableMath directly, for
 * arguments near multiples of half pi and for SinCos. Random inputs come from fixed seeds, so a
 * failing sample comes up again on the next run.
 */
namespace Platform.Tests;

/// <summary>
/// The simulation's own scalar math: close to System.Math's correctly rounded results across wide ranges, C's
/// special values, and chosen results pinned bit for bit so that every machine is held to the same bits.
/// </summary>
public class PortableMathTests
{
    /// <summary>How many floats lie between a and b (0 when equal, both NaN, or +0 and -0).</summary>
    internal static long UlpDistance(float a, float b)
    {
        // The two NaN tests must come in this order and before any bits are read. Two NaNs count
        // as agreement whatever their payloads, while a lone NaN gives long.MaxValue, which no
        // tolerance lets through.
        if (float.IsNaN(a) && float.IsNaN(b)) return 0;
        if (float.IsNaN(a) || float.IsNaN(b)) return long.MaxValue;
        static long Ordered(float f)
        {
            // Float bits are sign and magnitude, so the raw integers of negative floats run the
            // wrong way. Negating the magnitude puts all floats on one line where neighbours
            // differ by 1: float.Epsilon maps to 1, both zeros to 0 and -float.Epsilon to -1, so
            // the two epsilons are 2 apart. The result is a long because the span from -infinity
            // to +infinity, 4278190080, does not fit an int.
            int bits = BitConverter.SingleToInt32Bits(f);
            return bits < 0 ? -(long)(bits & int.MaxValue) : bits;
        }
        return Math.Abs(Ordered(a) - Ordered(b));
    }

    private static float Reference(string function, float x, float y) => function switch
    {
        "Sin" => (float)Math.Sin(x),
        "Cos" => (float)Math.Cos(x),
        "Atan" => (float)Math.Atan(x),
        "Atan2" => (float)Math.Atan2(y, x),
        "Asin" => (float)Math.Asin(x),
        "Acos" => (float)Math.Acos(x),
        "Exp" => (float)Math.Exp(x),
        "Log" => (float)Math.Log(x),
        "Pow" => (float)Math.Pow(x, y),
        _ => throw new ArgumentException(function),
    };

    /// <summary>
    /// The names and the argument order have to match Reference arm by arm; otherwise the range
    /// test would compare two different functions.
    /// </summary>
    private static float Portable(string function, float x, float y) => function switch
    {
        "Sin" => PortableMath.Sin(x),
        "Cos" => PortableMath.Cos(x),
        "Atan" => PortableMath.Atan(x),
        "Atan2" => PortableMath.Atan2(y, x),
        "Asin" => PortableMath.Asin(x),
        "Acos" => PortableMath.Acos(x),
        "Exp" => PortableMath.Exp(x),
        "Log" => PortableMath.Log(x),
        "Pow" => PortableMath.Pow(x, y),
        _ => throw new ArgumentException(function),
    };

    // function, x from, x to, spread (linear or logarithmic over |x|, signs both ways if from is negative), y from, y to.
    public static TheoryData<string, float, float, bool, float, float> Ranges => new()
    {
        { "Sin", -6.3f, 6.3f, false, 0, 0 },
        { "Sin", -1e-3f, 1e-3f, false, 0, 0 },
        { "Sin", 1e-30f, 1f, true, 0, 0 },
        { "Sin", -1e5f, 1e5f, false, 0, 0 },
        { "Sin", 1e7f, 6.7e7f, true, 0, 0 },          // the upper end of the three-part pi/2
        { "Sin", 6.8e7f, 3.4e38f, true, 0, 0 },       // exact reduction by 2/pi's bits
        { "Cos", -6.3f, 6.3f, false, 0, 0 },
        { "Cos", 1e-30f, 1f, true, 0, 0 },
        { "Cos", -1e5f, 1e5f, false, 0, 0 },
        { "Cos", 6.8e7f, 3.4e38f, true, 0, 0 },
        { "Atan", -4f, 4f, false, 0, 0 },
        { "Atan", 1e-38f, 1e38f, true, 0, 0 },
        { "Atan2", -10f, 10f, false, -10f, 10f },
        { "Atan2", -1e-3f, 1e-3f, false, -1e6f, 1e6f },
        { "Asin", -1f, 1f, false, 0, 0 },
        { "Asin", 0.99f, 1f, false, 0, 0 },
        { "Acos", -1f, 1f, false, 0, 0 },
        { "Acos", 0.999f, 1f, false, 0, 0 },
        { "Exp", -103f, 88.7f, false, 0, 0 },
        { "Exp", -1e-4f, 1e-4f, false, 0, 0 },
        { "Log", 1e-45f, 3.4e38f, true, 0, 0 },
        { "Log", 0.5f, 2f, false, 0, 0 },
        { "Pow", 0f, 10f, false, -8f, 8f },
        { "Pow", 1e-6f, 1e6f, true, -6f, 6f },
        { "Pow", 0.99f, 1.01f, false, -1000f, 1000f },
        { "Pow", -10f, -0.1f, false, -20f, 20f },      // y is mostly non-integer (NaN both ways) and some integers
    };

    [Theory]
    [MemberData(nameof(Ranges))]
    public void ResultsAreWithinOneFloatUlpOfSystemMath(string function, float from, float to, bool logarithmic, float yFrom, float yTo)
    {
        const int Samples = 20000;
        // A new generator for each row keeps the row's samples independent of which other rows ran
        // before it.
        var random = new Random(17);
        long worst = 0;
        string worstCase = "";
        for (int i = 0; i < Samples; i++)
        {
            float x;
            if (logarithmic)
            {
                // Spreads the samples evenly over the exponents instead of the values: from 1e-6
                // to 1e6, a draw of 0.5 gives about 1, where a linear spread would almost never go
                // below 1. The lower end is raised to float.Epsilon because the logarithm of 0 is
                // -infinity and would spoil the interpolation.
                double lf = Math.Log(Math.Max(from, float.Epsilon)), lt = Math.Log(to);
                x = (float)Math.Exp(lf + (lt - lf) * random.NextDouble());
            }
            else
            {
                x = (float)(from + (to - from) * random.NextDouble());
            }
            // Drawn for the one-argument functions too, whose rows have 0 at both ends and so get
            // y = 0.
            float y = (float)(yFrom + (yTo - yFrom) * random.NextDouble());
            // Every tenth y of pow is a whole number, so negative bases are tried too.
            if (function == "Pow" && i % 10 == 0) y = MathF.Round(y);
            long d = UlpDistance(Reference(function, x, y), Portable(function, x, y));
            // The loop runs to the end instead of stopping at the first miss, so the failure
            // message shows the worst sample of the row. The :R format prints enough digits to
            // feed the same float back in.
            if (d > worst)
            {
                worst = d;
                worstCase = $"{function}({x:R}, {y:R}): expected {Reference(function, x, y):R}, got {Portable(function, x, y):R}";
            }
        }
        Assert.True(worst <= 1, $"{worst} ulp at {worstCase}");
    }

    [Fact]
    public void SinAndCosOfFloatsNextToMultiplesOfHalfPiKeepTheirRelativeAccuracy()
    {
        // The floats nearest k pi/2 leave the smallest remainders, where a loose reduction shows at once.
        for (int k = 1; k < 200000; k += 7)
        {
            // Rounding k pi/2 to a float lands on the float nearest the multiple, and its two
            // neighbours are tried as well. Near k = 1 the cosine is only about -4.4e-8, where one
            // ulp is about 3.6e-15, so an absolute error of 1e-10, harmless elsewhere, would be
            // off by some 28000 ulps. The step of 7 is odd, so k passes through all four
            // quadrants.
            float x = (float)(k * (Math.PI / 2));
            foreach (float v in new[] { x, MathF.BitIncrement(x), MathF.BitDecrement(x) })
            {
                Assert.True(UlpDistance((float)Math.Sin(v), PortableMath.Sin(v)) <= 1, $"sin({v:R})");
                Assert.True(UlpDistance((float)Math.Cos(v), PortableMath.Cos(v)) <= 1, $"cos({v:R})");
            }
        }
    }

    [Fact]
    public void SinCosAgreesWithSinAndCos()
    {
        var random = new Random(5);
        for (int i = 0; i < 5000; i++)
        {
            // The exponent is -5 to 11, as the upper bound of Next is exclusive, so x has either
            // sign and stays within 5e10. That reaches past 6.8e7, where the range table switches
            // to the exact reduction.
            float x = (float)((random.NextDouble() - 0.5) * Math.Pow(10, random.Next(-5, 12)));
            var (s, c) = PortableMath.SinCos(x);
            // Compared as bits, not within an ulp: callers may swap SinCos for the separate calls
            // without changing a single result.
            Assert.Equal(BitConverter.SingleToInt32Bits(PortableMath.Sin(x)), BitConverter.SingleToInt32Bits(s));
            Assert.Equal(BitConverter.SingleToInt32Bits(PortableMath.Cos(x)), BitConverter.SingleToInt32Bits(c));
        }
    }

    private const float Inf = float.PositiveInfinity, NaN = float.NaN;

    // function, x, y, expected (bits compared, so the sign of a zero counts; any NaN matches NaN).
    public static TheoryData<string, float, float, float> SpecialValues => new()
    {
        { "Sin", 0f, 0, 0f }, { "Sin", -0f, 0, -0f }, { "Sin", Inf, 0, NaN }, { "Sin", -Inf, 0, NaN }, { "Sin", NaN, 0, NaN },
        { "Sin", 1e-40f, 0, 1e-40f }, { "Sin", -1e-40f, 0, -1e-40f },
        { "Cos", 0f, 0, 1f }, { "Cos", -0f, 0, 1f }, { "Cos", Inf, 0, NaN }, { "Cos", NaN, 0, NaN },
        { "Atan", 0f, 0, 0f }, { "Atan", -0f, 0, -0f }, { "Atan", Inf, 0, MathF.PI / 2 }, { "Atan", -Inf, 0, -MathF.PI / 2 }, { "Atan", NaN, 0, NaN },
        // atan2(y, x) with the arguments here as (x, y).
        { "Atan2", 1f, 0f, 0f }, { "Atan2", 1f, -0f, -0f }, { "Atan2", 0f, 0f, 0f }, { "Atan2", 0f, -0f, -0f },
        { "Atan2", -0f, 0f, MathF.PI }, { "Atan2", -0f, -0f, -MathF.PI }, { "Atan2", -1f, 0f, MathF.PI }, { "Atan2", -1f, -0f, -MathF.PI },
        { "Atan2", 0f, 1f, MathF.PI / 2 }, { "Atan2", -0f, -1f, -MathF.PI / 2 },
        { "Atan2", Inf, Inf, MathF.PI / 4 }, { "Atan2", -Inf, Inf, 3 * MathF.PI / 4 }, { "Atan2", -Inf, -Inf, -3 * MathF.PI / 4 },
        { "Atan2", Inf, 5f, 0f }, { "Atan2", -Inf, 5f, MathF.PI }, { "Atan2", -Inf, -5f, -MathF.PI }, { "Atan2", 5f, Inf, MathF.PI / 2 },
        { "Atan2", NaN, 1f, NaN }, { "Atan2", 1f, NaN, NaN },
        { "Asin", 1f, 0, MathF.PI / 2 }, { "Asin", -1f, 0, -MathF.PI / 2 }, { "Asin", -0f, 0, -0f }, { "Asin", 1.0000001f, 0, NaN }, { "Asin", NaN, 0, NaN },
        { "Acos", 1f, 0, 0f }, { "Acos", -1f, 0, MathF.PI }, { "Acos", 0f, 0, MathF.PI / 2 }, { "Acos", -2f, 0, NaN },
        { "Exp", 0f, 0, 1f }, { "Exp", -0f, 0, 1f }, { "Exp", Inf, 0, Inf }, { "Exp", -Inf, 0, 0f }, { "Exp", NaN, 0, NaN },
        { "Exp", 89f, 0, Inf }, { "Exp", -104f, 0, 0f }, { "Exp", 1000f, 0, Inf }, { "Exp", -1000f, 0, 0f },
        { "Log", 1f, 0, 0f }, { "Log", 0f, 0, -Inf }, { "Log", -0f, 0, -Inf }, { "Log", -1f, 0, NaN }, { "Log", Inf, 0, Inf }, { "Log", NaN, 0, NaN },
        { "Pow", NaN, 0f, 1f }, { "Pow", NaN, -0f, 1f }, { "Pow", 1f, NaN, 1f }, { "Pow", 1f, Inf, 1f }, { "Pow", NaN, 1f, NaN }, { "Pow", 2f, NaN, NaN },
        { "Pow", -1f, Inf, 1f }, { "Pow", -1f, -Inf, 1f },
        { "Pow", 0.5f, Inf, 0f }, { "Pow", 0.5f, -Inf, Inf }, { "Pow", 2f, Inf, Inf }, { "Pow", 2f, -Inf, 0f },
        { "Pow", 0f, 3f, 0f }, { "Pow", -0f, 3f, -0f }, { "Pow", -0f, 2f, 0f }, { "Pow", -0f, 0.5f, 0f },
        { "Pow", 0f, -3f, Inf }, { "Pow", -0f, -3f, -Inf }, { "Pow", -0f, -2f, Inf }, { "Pow", -0f, -0.5f, Inf },
        { "Pow", Inf, 2f, Inf }, { "Pow", Inf, -2f, 0f }, { "Pow", -Inf, 3f, -Inf }, { "Pow", -Inf, 2f, Inf },
        { "Pow", -Inf, -3f, -0f }, { "Pow", -Inf, -2f, 0f },
        { "Pow", -2f, 0.5f, NaN }, { "Pow", -2f, 3f, -8f }, { "Pow", -2f, 2f, 4f }, { "Pow", -2f, -1f, -0.5f }, { "Pow", -3f, 16777216f, Inf },
        { "Pow", 2f, 10f, 1024f }, { "Pow", 2f, -149f, float.Epsilon }, { "Pow", 2f, -151f, 0f }, { "Pow", 10f, 39f, Inf }, { "Pow", 9f, 0.5f, 3f },
    };

    [Theory]
    [MemberData(nameof(SpecialValues))]
    public void SpecialValuesFollowC(string function, float x, float y, float expected)
    {
        // Only the portable side is called; the expected value comes from the row, so System.Math
        // has no say in these cases.
        float actual = Portable(function, x, y);
        // NaN has many bit patterns, so any of them is accepted. Everything else is compared as
        // bits, because == treats 0 and -0 as equal although their bits are 0x00000000 and
        // 0x80000000.
        if (float.IsNaN(expected)) Assert.True(float.IsNaN(actual), $"{function}({x}, {y}) = {actual}, expected NaN");
        else Assert.Equal(BitConverter.SingleToInt32Bits(expected), BitConverter.SingleToInt32Bits(actual));
    }

    /// <summary>
    /// Results pinned bit for bit: the same on every machine, runtime and code generator, or recordings do not
    /// replay. Each is also the correctly rounded float (checked against a 600-bit reference when pinned).
    /// </summary>
    public static TheoryData<string, float, float, uint> PinnedBits => new()
    {
        { "Sin", 1f, 0, 0x3F576AA4 },
        { "Sin", 0.5f, 0, 0x3EF57744 },
        { "Sin", 3.1415927f, 0, 0xB3BBBD2E },
        { "Sin", 100f, 0, 0xBF01A12E },
        { "Sin", 1e10f, 0, 0xBEF99A64 },
        { "Sin", 1e30f, 0, 0xBF4A89B0 },
        { "Sin", 3.4028235e38f, 0, 0xBF0599B3 },
        { "Cos", 1f, 0, 0x3F0A5140 },
        { "Cos", 1.5707964f, 0, 0xB33BBD2E },
        { "Cos", 1000f, 0, 0x3F0FF813 },
        { "Atan", 0.5f, 0, 0x3EED6338 },
        { "Atan", 2f, 0, 0x3F8DB70D },
        { "Atan2", -1f, 1f, 0x4016CBE4 },
        { "Atan2", 3f, -4f, 0xBF6D6338 },
        { "Asin", 0.5f, 0, 0x3F060A92 },
        { "Acos", 0.25f, 0, 0x3FA8B807 },
        { "Exp", 1f, 0, 0x402DF854 },
        { "Exp", -10f, 0, 0x383E6BCE },
        { "Exp", 80f, 0, 0x792ABBCE },
        { "Log", 10f, 0, 0x40135D8E },
        { "Log", 1e-40f, 0, 0xC2B834F2 },
        { "Pow", 2f, 0.5f, 0x3FB504F3 },
        { "Pow", 10f, -3f, 0x3A83126F },
        { "Pow", 1.5f, 7.25f, 0x41974504 },
    };

    /// <summary>
    /// No tolerance applies here: a change to PortableMath that stays within one ulp passes the
    /// range test and still fails this one if it moves a pinned result.
    /// </summary>
    [Theory]
    [MemberData(nameof(PinnedBits))]
    public void ChosenResultsHaveTheirPinnedBits(string function, float x, float y, uint bits)
    {
        float actual = Portable(function, x, y);
        // The message prints the actual bits in the same hexadecimal form as the table, so the two
        // can be compared digit by digit. Exp(1), for example, is pinned to 0x402DF854, about
        // 2.7182817.
        Assert.True(BitConverter.SingleToUInt32Bits(actual) == bits,
            $"{function}({x:R}, {y:R}) = {actual:R} (0x{BitConverter.SingleToUInt32Bits(actual):X8}), pinned 0x{bits:X8}");
    }
}
