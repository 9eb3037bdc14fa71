namespace Platform;

/// <summary>
/// The simulation's sine, cosine, arctangents, exponent, logarithm and power: the same bits on every machine.
/// <para>
/// <see cref="MathF"/>'s transcendental functions come from each system's C library (or a vector path of the
/// runtime's own) and differ in the last bits between Linux, Windows and macOS, x64 and arm64, so a recorded run
/// would not replay. These are built only from what IEEE 754 fixes: + - * /, square root, comparisons and exact
/// conversions, evaluated in double in a fixed order and rounded to float once at the end. No table is read but the
/// bits of 2/pi, and only by the exponent of the argument. The results are within one float ulp of the correctly
/// rounded value (the tests pin that across ranges, and pin chosen results bit for bit).
/// </para>
/// <para>
/// Special values follow C99 / IEEE 754: NaN in gives NaN out; sin and cos of ±infinity are NaN; sin keeps the
/// sign of zero; atan(±inf) = ±pi/2; atan2 and pow treat zeros, infinities and signs as C's atan2 and pow do
/// (<see cref="Atan2"/>, <see cref="Pow"/>); exp overflows to +inf and underflows to +0; log of a negative
/// number is NaN and of ±0 is -inf. Huge arguments of sin and cos are reduced exactly (Payne-Hanek, with 2/pi to
/// 320 bits), so sin(1e38) is the true sine of that float, not noise.
/// </para>
/// </summary>
public static class PortableMath
{
    // pi/2 in three parts (Cody-Waite): the first two have 27 significant bits, so k * part is exact for the
    // k < 2^26 of the medium range, and x - k * PiOver2A is exact.
    private const double PiOver2A = 1.570796325802803;        // 0x1.921fb54p+0
    private const double PiOver2B = 9.920935739593517e-10;    // 0x1.10b461p-30
    private const double PiOver2C = 5.721188726109832e-18;    // the rest, rounded
    private const double TwoOverPi = 0.6366197723675814;
    private const double PiOver4 = 0.7853981633974483;
    private const double PiOver2 = 1.5707963267948966;
    private const double Pi = 3.141592653589793;
    private const double MediumLimit = 67108864.0;            // 2^26: past it, sin and cos reduce with 2/pi's bits

    // ln 2 in two parts: the first has 42 significant bits, so k * Ln2Hi is exact for |k| < 2^11.
    private const double Ln2Hi = 0.6931471805598903;          // 0x1.62e42fefa38p-1
    private const double Ln2Lo = 5.497923018708371e-14;
    private const double InvLn2 = 1.4426950408889634;
    private const double Sqrt2 = 1.4142135623730951;

    /// <summary>The bits of 2/pi after the binary point, most significant first (0xA2F9836E... = 0.10100010...).</summary>
    private static readonly ulong[] TwoOverPiBits =
    {
        0xA2F9836E4E441529, 0xFC2757D1F534DDC0, 0xDB6295993C439041, 0xFE5163ABDEBBC561, 0xB7246E3A424DD2E0,
    };

    // ---- sine and cosine ----

    /// <summary>Sine of <paramref name="x"/> radians; NaN for NaN and ±infinity; sin(±0) = ±0.</summary>
    public static float Sin(float x)
    {
        if (!float.IsFinite(x)) return float.NaN;
        int q = Reduce(Math.Abs((double)x), out double r);
        double s = (q & 1) == 0 ? SinKernel(r) : CosKernel(r);
        if ((q & 2) != 0) s = -s;
        return (float)(x < 0 || (x == 0 && float.IsNegative(x)) ? -s : s);
    }

    /// <summary>Cosine of <paramref name="x"/> radians; NaN for NaN and ±infinity.</summary>
    public static float Cos(float x)
    {
        if (!float.IsFinite(x)) return float.NaN;
        int q = Reduce(Math.Abs((double)x), out double r);
        double c = (q & 1) == 0 ? CosKernel(r) : SinKernel(r);
        if (((q + 1) & 2) != 0) c = -c;
        return (float)c;
    }

    /// <summary>Sine and cosine of <paramref name="x"/> radians with one reduction; each as <see cref="Sin"/> and <see cref="Cos"/>.</summary>
    public static (float Sin, float Cos) SinCos(float x)
    {
        if (!float.IsFinite(x)) return (float.NaN, float.NaN);
        if (x == 0) return (x, 1f);                  // the common angle of Euler rotations; the same bits as below
        int q = Reduce(Math.Abs((double)x), out double r);
        double sk = SinKernel(r), ck = CosKernel(r);
        double s = (q & 1) == 0 ? sk : ck;
        double c = (q & 1) == 0 ? ck : sk;
        if ((q & 2) != 0) s = -s;
        if (((q + 1) & 2) != 0) c = -c;
        return ((float)(x < 0 || (x == 0 && float.IsNegative(x)) ? -s : s), (float)c);
    }

    /// <summary>
    /// Writes <paramref name="a"/> (finite, not negative) as q * pi/2 + r with |r| at most a little over pi/4 and
    /// returns q mod 4. Below 2^26 with pi/2 in three parts; above, exactly from the bits of 2/pi.
    /// </summary>
    private static int Reduce(double a, out double r)
    {
        if (a <= PiOver4)
        {
            r = a;
            return 0;
        }
        if (a < MediumLimit)
        {
            double k = Math.Round(a * TwoOverPi);
            r = a - k * PiOver2A;
            r -= k * PiOver2B;
            r -= k * PiOver2C;
            return (int)k & 3;
        }
        return ReduceHuge((float)a, out r);
    }

    /// <summary>
    /// Payne-Hanek reduction of a float of at least 2^26: a = m * 2^e with m a 24-bit integer and e at least 3.
    /// a * 2/pi mod 4 only needs the bits of 2/pi from e - 1 on (earlier ones give multiples of 4); 128 of them
    /// times m, read as a fixed-point number with 2 integer bits, give the quadrant and the fraction.
    /// </summary>
    private static int ReduceHuge(float a, out double r)
    {
        int bits = BitConverter.SingleToInt32Bits(a);
        int e = ((bits >> 23) & 0xFF) - 127 - 23;
        uint m = (uint)(bits & 0x7FFFFF) | 0x800000u;

        int skip = e - 2;                        // bits 1 .. e-2 of 2/pi are dropped
        int word = skip >> 6, shift = skip & 63;
        ulong hi = TwoOverPiBits[word], mid = TwoOverPiBits[word + 1], lo = TwoOverPiBits[word + 2];
        if (shift != 0)
        {
            hi = (hi << shift) | (mid >> (64 - shift));
            mid = (mid << shift) | (lo >> (64 - shift));
        }
        UInt128 product = new UInt128(hi, mid) * m;   // mod 2^128: the top two bits are the quadrant

        int q = (int)(product >> 126);
        UInt128 fraction = product & ((UInt128.One << 126) - 1);
        bool negative = false;
        if ((fraction >> 125) != UInt128.Zero)
        {
            // Past one half: the nearer multiple of pi/2 is the next one.
            fraction = (UInt128.One << 126) - fraction;
            negative = true;
            q++;
        }
        if (fraction == UInt128.Zero)
        {
            r = 0;
            return q & 3;
        }
        int lz = (int)UInt128.LeadingZeroCount(fraction);
        ulong top = (ulong)((fraction << lz) >> 75);             // the leading 53 bits, exact as a double
        double f = (long)top * PowerOfTwo(-51 - lz);              // fraction / 2^126
        r = f * PiOver2;
        if (negative) r = -r;
        return q & 3;
    }

    // Taylor series, exact enough on |r| <= pi/4: the first dropped term is below 2^-53 of the result.
    private const double S3 = -1.0 / 6.0, S5 = 1.0 / 120.0, S7 = -1.0 / 5040.0, S9 = 1.0 / 362880.0,
        S11 = -1.0 / 39916800.0, S13 = 1.0 / 6227020800.0, S15 = -1.0 / 1307674368000.0;

    private const double C2 = -1.0 / 2.0, C4 = 1.0 / 24.0, C6 = -1.0 / 720.0, C8 = 1.0 / 40320.0,
        C10 = -1.0 / 3628800.0, C12 = 1.0 / 479001600.0, C14 = -1.0 / 87178291200.0, C16 = 1.0 / 20922789888000.0;

    private static double SinKernel(double r)
    {
        double z = r * r;
        double p = S13 + z * S15;
        p = S11 + z * p;
        p = S9 + z * p;
        p = S7 + z * p;
        p = S5 + z * p;
        p = S3 + z * p;
        return r + r * (z * p);
    }

    private static double CosKernel(double r)
    {
        double z = r * r;
        double p = C14 + z * C16;
        p = C12 + z * p;
        p = C10 + z * p;
        p = C8 + z * p;
        p = C6 + z * p;
        p = C4 + z * p;
        p = C2 + z * p;
        return 1.0 + z * p;
    }

    // ---- arctangents ----

    /// <summary>Arctangent in radians, in [-pi/2, pi/2]; atan(±0) = ±0, atan(±inf) = ±pi/2, NaN for NaN.</summary>
    public static float Atan(float x)
    {
        if (float.IsNaN(x)) return float.NaN;
        double a = AtanAbs(Math.Abs((double)x));
        return (float)(float.IsNegative(x) ? -a : a);
    }

    /// <summary>
    /// The angle in radians, in [-pi, pi], of the point (<paramref name="x"/>, <paramref name="y"/>), as C's atan2:
    /// NaN if either is NaN; y = ±0 gives ±0 for x = +0 or x &gt; 0 and ±pi for x = -0 or x &lt; 0; x = ±0 with
    /// y ≠ 0 gives ±pi/2; both infinite gives ±pi/4 or ±3pi/4; the sign of the result is the sign of y.
    /// </summary>
    public static float Atan2(float y, float x)
    {
        if (float.IsNaN(x) || float.IsNaN(y)) return float.NaN;
        bool negative = float.IsNegative(y);
        double a;
        if (y == 0)
        {
            if (float.IsNegative(x)) a = Pi;
            else return y;
        }
        else if (x == 0)
        {
            a = PiOver2;
        }
        else
        {
            double ay = Math.Abs((double)y), ax = Math.Abs((double)x);
            if (double.IsInfinity(ay) && double.IsInfinity(ax)) a = PiOver4;
            else if (ay > ax) a = PiOver2 - AtanUnit(ax / ay);
            else a = AtanUnit(ay / ax);
            if (x < 0) a = Pi - a;
        }
        return (float)(negative ? -a : a);
    }

    /// <summary>Arcsine in radians, in [-pi/2, pi/2]; NaN outside [-1, 1]; asin(±0) = ±0.</summary>
    public static float Asin(float x)
    {
        double a = Math.Abs((double)x);
        if (!(a <= 1.0)) return float.NaN;
        double v = a == 1.0 ? PiOver2 : AtanAbs(a / Math.Sqrt((1.0 - a) * (1.0 + a)));
        return (float)(float.IsNegative(x) ? -v : v);
    }

    /// <summary>Arccosine in radians, in [0, pi]; NaN outside [-1, 1].</summary>
    public static float Acos(float x)
    {
        double d = x;
        if (!(Math.Abs(d) <= 1.0)) return float.NaN;
        if (d == -1.0) return (float)Pi;
        // acos x = 2 atan(sqrt((1 - x) / (1 + x))): no cancellation near either end.
        return (float)(2.0 * AtanAbs(Math.Sqrt((1.0 - d) / (1.0 + d))));
    }

    /// <summary>atan(a) for a &gt;= 0 (+inf gives pi/2).</summary>
    private static double AtanAbs(double a) => a > 1.0 ? PiOver2 - AtanUnit(1.0 / a) : AtanUnit(a);

    /// <summary>
    /// atan(t) for t in [0, 1]: two half-angle steps, atan t = 2 atan(t / (1 + sqrt(1 + t^2))), bring t below
    /// tan(pi/16) ~ 0.2, where the series to t^23 is exact to double precision.
    /// </summary>
    private static double AtanUnit(double t)
    {
        t /= 1.0 + Math.Sqrt(1.0 + t * t);
        t /= 1.0 + Math.Sqrt(1.0 + t * t);
        double z = t * t;
        double p = -1.0 / 23.0 + z * (1.0 / 25.0);
        p = 1.0 / 21.0 + z * p;
        p = -1.0 / 19.0 + z * p;
        p = 1.0 / 17.0 + z * p;
        p = -1.0 / 15.0 + z * p;
        p = 1.0 / 13.0 + z * p;
        p = -1.0 / 11.0 + z * p;
        p = 1.0 / 9.0 + z * p;
        p = -1.0 / 7.0 + z * p;
        p = 1.0 / 5.0 + z * p;
        p = -1.0 / 3.0 + z * p;
        return 4.0 * (t + t * (z * p));
    }

    // ---- exponent, logarithm, power ----

    /// <summary>e to the power <paramref name="x"/>; +inf past about 88.72, +0 below about -103.97; exp(-inf) = 0, NaN for NaN.</summary>
    public static float Exp(float x)
    {
        if (float.IsNaN(x)) return float.NaN;
        return (float)ExpCore(x);
    }

    /// <summary>Natural logarithm; -inf for ±0, NaN below 0 and for NaN, +inf for +inf.</summary>
    public static float Log(float x)
    {
        if (float.IsNaN(x) || x < 0) return float.NaN;
        if (x == 0) return float.NegativeInfinity;
        if (float.IsPositiveInfinity(x)) return x;
        return (float)LogCore(x);
    }

    /// <summary>
    /// <paramref name="x"/> to the power <paramref name="y"/>, as C's pow: pow(x, ±0) = 1 and pow(1, y) = 1 even for
    /// NaN; otherwise NaN in gives NaN; a negative x with a non-integer y is NaN, with an integer y the sign follows
    /// the parity of y; pow(-1, ±inf) = 1; for y = ±inf the result is +0 or +inf by whether |x| is below or above 1;
    /// zeros and infinities for x give ±0 or ±inf by the sign and parity of y. Computed as exp(y log|x|) in double.
    /// </summary>
    public static float Pow(float x, float y)
    {
        if (y == 0 || x == 1) return 1f;
        if (float.IsNaN(x) || float.IsNaN(y)) return float.NaN;

        if (float.IsInfinity(y))
        {
            float ax = Math.Abs(x);
            if (ax == 1) return 1f;
            return (ax < 1) == (y < 0) ? float.PositiveInfinity : 0f;
        }

        bool yInteger = MathF.Floor(y) == y;
        // Floats of 2^24 and more are all even integers.
        bool yOdd = yInteger && Math.Abs(y) < 16777216f && ((long)y & 1) != 0;

        if (x == 0 || float.IsInfinity(x))
        {
            // ±0 and ±inf: the magnitude is 0 or inf, the sign is x's only for an odd y.
            bool huge = (x == 0) == (y < 0);
            float magnitude = huge ? float.PositiveInfinity : 0f;
            return yOdd && float.IsNegative(x) ? -magnitude : magnitude;
        }

        if (x < 0 && !yInteger) return float.NaN;
        double v = ExpCore(y * LogCore(Math.Abs((double)x)));
        return (float)(x < 0 && yOdd ? -v : v);
    }

    /// <summary>exp(t) in double for any t; clamped where the float result is surely +inf or 0.</summary>
    private static double ExpCore(double t)
    {
        if (t > 200.0) return double.PositiveInfinity;
        if (t < -200.0) return 0.0;
        double k = Math.Round(t * InvLn2);
        double r = t - k * Ln2Hi;          // exact: k * Ln2Hi is exact and the two are within a factor 2
        r -= k * Ln2Lo;
        // Taylor series on |r| <= ln2/2, to r^14/14!.
        double p = 1.0 / 87178291200.0;
        p = 1.0 / 6227020800.0 + r * p;
        p = 1.0 / 479001600.0 + r * p;
        p = 1.0 / 39916800.0 + r * p;
        p = 1.0 / 3628800.0 + r * p;
        p = 1.0 / 362880.0 + r * p;
        p = 1.0 / 40320.0 + r * p;
        p = 1.0 / 5040.0 + r * p;
        p = 1.0 / 720.0 + r * p;
        p = 1.0 / 120.0 + r * p;
        p = 1.0 / 24.0 + r * p;
        p = 1.0 / 6.0 + r * p;
        p = 0.5 + r * p;
        p = 1.0 + r * p;
        p = 1.0 + r * p;
        return p * PowerOfTwo((int)k);
    }

    /// <summary>ln(x) in double for a positive finite x (subnormals too).</summary>
    private static double LogCore(double x)
    {
        long bits = BitConverter.DoubleToInt64Bits(x);
        int e = (int)((bits >> 52) & 0x7FF);
        if (e == 0)
        {
            // Subnormal: scale up by 2^54 first.
            bits = BitConverter.DoubleToInt64Bits(x * 18014398509481984.0);
            e = (int)((bits >> 52) & 0x7FF) - 54;
        }
        e -= 1023;
        double m = BitConverter.Int64BitsToDouble((bits & 0x000FFFFFFFFFFFFFL) | 0x3FF0000000000000L);   // [1, 2)
        if (m > Sqrt2)
        {
            m *= 0.5;
            e++;
        }
        // ln m = 2 atanh(s), s = (m - 1) / (m + 1), |s| <= 0.1716; m - 1 is exact.
        double s = (m - 1.0) / (m + 1.0);
        double z = s * s;
        double p = 1.0 / 23.0;
        p = 1.0 / 21.0 + z * p;
        p = 1.0 / 19.0 + z * p;
        p = 1.0 / 17.0 + z * p;
        p = 1.0 / 15.0 + z * p;
        p = 1.0 / 13.0 + z * p;
        p = 1.0 / 11.0 + z * p;
        p = 1.0 / 9.0 + z * p;
        p = 1.0 / 7.0 + z * p;
        p = 1.0 / 5.0 + z * p;
        p = 1.0 / 3.0 + z * p;
        double logM = 2.0 * (s + s * (z * p));
        return e * Ln2Hi + (e * Ln2Lo + logM);
    }

    /// <summary>2^k as a double, exactly, for k in [-1022, 1023].</summary>
    private static double PowerOfTwo(int k) => BitConverter.Int64BitsToDouble((long)(k + 1023) << 52);
}
