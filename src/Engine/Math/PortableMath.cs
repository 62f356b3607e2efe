namespace Glowlane.Engine;

/// <summary>
/// Sine, cosine, tangent, arc tangent and exponential computed from IEEE basic operations and square roots only, in
/// double precision, so every machine and runtime gets the same bits (the platform's maths library may round its last
/// bit differently). Whatever a level's run depends on (road shapes, the camera's filters and projection) uses these.
/// Accurate to a few units in the last place of a double for the arguments a game meets (|x| up to about 10^5).
/// </summary>
public static class PortableMath
{
    // π/2 split so that k·PiOver2Hi is exact for the k the range reduction meets.
    const double PiOver2Hi = 1.5707963267341256;
    const double PiOver2Lo = 6.077100506506192e-11;
    const double TwoOverPi = 0.63661977236758134;
    const double Ln2Hi = 0.6931471803691238;
    const double Ln2Lo = 1.9082149292705877e-10;

    public static float Sin(float x) => (float)Sin((double)x);
    public static float Cos(float x) => (float)Cos((double)x);
    public static float Tan(float x) => (float)(Sin((double)x) / Cos((double)x));
    public static float Atan(float x) => (float)Atan((double)x);

    public static double Sin(double x)
    {
        double r = Reduce(x, out long k);
        return (k & 3) switch { 0 => SinPoly(r), 1 => CosPoly(r), 2 => -SinPoly(r), _ => -CosPoly(r) };
    }

    public static double Cos(double x)
    {
        double r = Reduce(x, out long k);
        return (k & 3) switch { 0 => CosPoly(r), 1 => -SinPoly(r), 2 => -CosPoly(r), _ => SinPoly(r) };
    }

    public static double Atan(double x)
    {
        if (double.IsNaN(x)) return x;
        bool negative = x < 0;
        if (negative) x = -x;
        bool inverted = x > 1;
        if (inverted) x = 1 / x;
        // atan(x) = 2·atan(x / (1 + √(1 + x²))), twice: |x| ≤ tan(π/16) < 0.2.
        x /= 1 + Math.Sqrt(1 + x * x);
        x /= 1 + Math.Sqrt(1 + x * x);
        double x2 = x * x, term = x, sum = x;
        for (int n = 3; n <= 27; n += 2)
        {
            term *= -x2;
            sum += term / n;
        }
        double a = 4 * sum;
        if (inverted) a = PiOver2Hi + PiOver2Lo - a;
        return negative ? -a : a;
    }

    public static double Exp(double x)
    {
        if (double.IsNaN(x)) return x;
        if (x > 709.78) return double.PositiveInfinity;
        if (x < -745.2) return 0;
        double k = Math.Round(x / (Ln2Hi + Ln2Lo));
        double r = x - k * Ln2Hi - k * Ln2Lo;
        // |r| ≤ ln 2 / 2: the series to r^22 / 22! is exact to the double.
        double term = 1, sum = 1;
        for (int n = 1; n <= 22; n++)
        {
            term *= r / n;
            sum += term;
        }
        return Math.ScaleB(sum, (int)k);
    }

    /// <summary>x − k·π/2 with |result| ≤ π/4.</summary>
    static double Reduce(double x, out long k)
    {
        double q = Math.Round(x * TwoOverPi);
        k = (long)q;
        return x - q * PiOver2Hi - q * PiOver2Lo;
    }

    // Taylor series on |r| ≤ π/4, to r^19 and r^20: below half a unit in the last place of a double.
    static double SinPoly(double r)
    {
        double r2 = r * r, term = r, sum = r;
        for (int n = 2; n <= 18; n += 2)
        {
            term *= -r2 / (n * (n + 1));
            sum += term;
        }
        return sum;
    }

    static double CosPoly(double r)
    {
        double r2 = r * r, term = 1, sum = 1;
        for (int n = 1; n <= 19; n += 2)
        {
            term *= -r2 / (n * (n + 1));
            sum += term;
        }
        return sum;
    }
}
