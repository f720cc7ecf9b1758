namespace DuskRunner.Engine.Mathematics;

/// <summary>
/// Sine, cosine and exponent built only from + − × ÷ and rounding, so they give the same bits on every machine
/// and runtime (the platform's <see cref="MathF.Sin(float)"/> and friends may differ in the last bits between
/// systems, which would let a replayed run drift). Accurate to about one float ulp over the ranges the game uses.
/// </summary>
public static class ExactMath
{
    private const double TwoPi = 6.283185307179586;
    private const double Pi = 3.141592653589793;
    private const double HalfPi = 1.5707963267948966;
    private const double Ln2 = 0.6931471805599453;

    public static float Sin(float x) => (float)SinCore(Reduce(x));

    public static float Cos(float x) => (float)SinCore(Reduce(x + HalfPi));

    /// <summary>e to the power <paramref name="x"/>; 0 far below −87 and +∞ far above 88.</summary>
    public static float Exp(float x)
    {
        if (float.IsNaN(x)) return float.NaN;
        if (x < -104f) return 0f;
        if (x > 89f) return float.PositiveInfinity;
        double k = Math.Round(x / Ln2);
        double r = x - k * Ln2;
        // Taylor series of e^r for |r| ≤ ln2/2, to r^12: far below a float's precision.
        double term = 1, sum = 1;
        for (int i = 1; i <= 12; i++)
        {
            term = term * r / i;
            sum += term;
        }
        return (float)(sum * PowerOfTwo((int)k));
    }

    /// <summary><paramref name="a"/> + (<paramref name="b"/> − <paramref name="a"/>) × t, as two plain operations (never fused).</summary>
    public static float Lerp(float a, float b, float t)
    {
        float step = (b - a) * t;
        return a + step;
    }

    // The angle folded into [−π/2, π/2] with the same sine.
    private static double Reduce(double x)
    {
        if (double.IsNaN(x) || double.IsInfinity(x)) return double.NaN;
        x -= Math.Round(x / TwoPi) * TwoPi;
        if (x > HalfPi) x = Pi - x;
        else if (x < -HalfPi) x = -Pi - x;
        return x;
    }

    // Taylor series of the sine for |x| ≤ π/2, to x^17.
    private static double SinCore(double x)
    {
        if (double.IsNaN(x)) return double.NaN;
        double x2 = x * x, term = x, sum = x;
        for (int i = 1; i <= 8; i++)
        {
            term = -term * x2 / ((2 * i) * (2 * i + 1));
            sum += term;
        }
        return sum;
    }

    private static double PowerOfTwo(int k)
    {
        double p = 1;
        double factor = k >= 0 ? 2 : 0.5;
        for (int n = Math.Abs(k); n > 0; n--) p *= factor;
        return p;
    }
}
