/*
 * Pins down how version texts are parsed and compared, including that the operators, Equals and
 * GetHashCode agree with Comparison.
 */
using Version = Gloamward.Versioning.Version;

namespace GameTools.Tests.Versioning;

public class VersionTests
{
    /// <summary>
    /// The results fit one packed number, major * 1000000 + middle * 1000 + minor. So 1.10.0
    /// (1010000) is above 1.9.999 (1009999), while 1.2.3 and 1.0.2003 both give 1002003 and count
    /// as equal. A fourth part is ignored.
    /// </summary>
    [Theory]
    [InlineData("1.2.3", "1.2.10", -1)]
    [InlineData("1.10.0", "1.9.999", 1)]
    [InlineData("1.2.3", "1.0.2003", 0)]
    [InlineData(" 2.0.0 ", "+2.0.0", 0)]
    [InlineData("1.2.3.4", "1.2.3", 0)]
    public void Ordering(string a, string b, int expected)
    {
        Version va = new(a), vb = new(b);
        Assert.Equal(expected, Version.Comparison(va, vb));
        Assert.Equal(expected < 0, va < vb);
        Assert.Equal(expected > 0, va > vb);
        Assert.Equal(expected <= 0, va <= vb);
        Assert.Equal(expected >= 0, va >= vb);
        Assert.Equal(expected == 0, va == vb);
        Assert.Equal(expected != 0, va != vb);
        Assert.Equal(expected == 0, va.Equals(vb));
        if (expected == 0) Assert.Equal(va.GetHashCode(), vb.GetHashCode());
    }

    [Fact]
    public void Parts()
    {
        var v = new Version("1.2.3.4");
        Assert.Equal((1, 2, 3), (v.major, v.middle, v.minor));
        Assert.Equal(1002003, v.GetHashCode());
    }

    [Fact]
    public void Bad_texts()
    {
        // Too few parts, a part that is not a number and a part too large for 32 bits each surface
        // as a different exception.
        Assert.Throws<IndexOutOfRangeException>(() => new Version("1.2"));
        Assert.Throws<FormatException>(() => new Version("1.x.3"));
        Assert.Throws<OverflowException>(() => new Version("1.2.99999999999"));
    }

    /// <summary>
    /// The boxed number equals this version's hash code, yet must not equal the version.
    /// </summary>
    [Fact]
    public void Equals_with_another_type_is_false() => Assert.False(new Version("1.2.3").Equals((object)1002003));
}
