using Glowlane.Engine;

/// <summary>The portable functions agree with the platform's to within a few units in the last place of a double, over the ranges a run meets.</summary>
public sealed class PortableMathTests
{
    static void Close(double expected, double actual, double x, string what)
    {
        double tolerance = 2e-15 * Math.Max(1, Math.Abs(expected));
        Assert.True(Math.Abs(expected - actual) <= tolerance, $"{what}({x:R}) = {actual:R}, the platform says {expected:R}");
    }

    [Fact]
    public void AgreeWithThePlatformAcrossTheirRanges()
    {
        var random = new Random(3);
        for (int i = 0; i < 20000; i++)
        {
            double x = (random.NextDouble() * 2 - 1) * (i % 4 == 0 ? 2000 : 8);
            Close(Math.Sin(x), PortableMath.Sin(x), x, "sin");
            Close(Math.Cos(x), PortableMath.Cos(x), x, "cos");
            double t = (random.NextDouble() * 2 - 1) * (i % 3 == 0 ? 1e4 : 3);
            Close(Math.Atan(t), PortableMath.Atan(t), t, "atan");
            double e = (random.NextDouble() * 2 - 1) * (i % 2 == 0 ? 700 : 5);
            Assert.True(Math.Abs(Math.Exp(e) - PortableMath.Exp(e)) <= 8e-16 * Math.Exp(e), $"exp({e:R})");
        }
        Assert.Equal((0.0, 1.0, 0.0, 1.0), (PortableMath.Sin(0.0), PortableMath.Cos(0.0), PortableMath.Atan(0.0), PortableMath.Exp(0.0)));
        Assert.Equal((0.0, double.PositiveInfinity), (PortableMath.Exp(-800), PortableMath.Exp(800)));
        Assert.Equal(Math.PI / 2, PortableMath.Atan(double.PositiveInfinity), 15);
        Assert.Equal(1f, PortableMath.Tan(MathF.PI / 4), 6);
    }
}
