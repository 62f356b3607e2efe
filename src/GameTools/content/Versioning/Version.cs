using System.Globalization;

namespace Gloamward.Versioning;

/// <summary>
/// A three-part version ordered by major × 1000000 + middle × 1000 + minor (wrapping 32-bit arithmetic),
/// so parts of 1000 and more overlap their neighbours: 1.2.3 equals 1.0.2003.
/// </summary>
public readonly struct Version : IEquatable<Version>
{
    public readonly int major;
    public readonly int middle;
    public readonly int minor;

    public Version(int major, int middle, int minor)
    {
        this.major = major;
        this.middle = middle;
        this.minor = minor;
    }

    /// <summary>"1.2.3"; parts after the third are ignored, fewer than three fail with an index error.</summary>
    public Version(string text)
    {
        string[] parts = text.Split('.');
        major = int.Parse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture);
        middle = int.Parse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture);
        minor = int.Parse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture);
    }

    int Key => unchecked(major * 1000000 + middle * 1000 + minor);

    public static int Comparison(Version a, Version b) => a.Key.CompareTo(b.Key) switch { < 0 => -1, 0 => 0, _ => 1 };

    public static bool operator <(Version a, Version b) => Comparison(a, b) < 0;
    public static bool operator >(Version a, Version b) => Comparison(a, b) > 0;
    public static bool operator ==(Version a, Version b) => Comparison(a, b) == 0;
    public static bool operator !=(Version a, Version b) => Comparison(a, b) != 0;
    public static bool operator <=(Version a, Version b) => Comparison(a, b) <= 0;
    public static bool operator >=(Version a, Version b) => Comparison(a, b) >= 0;

    public bool Equals(Version other) => Comparison(this, other) == 0;
    public override bool Equals(object? obj) => obj is Version other && Equals(other);
    public override int GetHashCode() => Key;
    public override string ToString() => $"{major}.{middle}.{minor}";
}
