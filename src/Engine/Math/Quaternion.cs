/*
 * Builds, combines, blends and applies rotations held as four floats, and turns them back into
 * Euler angles. Angles come in through AngleAxis, and directions through LookRotation and
 * FromBasis. Rotating a vector, Inverse, Angle and == all expect unit length, which the
 * constructor and the product do not enforce. A quaternion and its negation turn vectors alike, so
 * the blends and Angle allow for the sign. AngleAxis takes its sine and cosine from PortableMath,
 * while Slerp, Angle and eulerAngles use MathF, whose last bit can differ between machines.
 */
namespace Glowlane.Engine;

/// <summary>
/// A rotation. Euler angles (degrees) apply Z, then X, then Y; a positive turn about Y
/// swings +Z towards +X, as the left-handed world expects.
/// </summary>
public struct Quaternion : IEquatable<Quaternion>
{
    /// <summary>
    /// For a unit rotation, x, y and z hold the axis times the sine of half the angle, and w the
    /// cosine of that half. The default value is all zeros, not identity; Normalize turns it into
    /// identity.
    /// </summary>
    public float x, y, z, w;

    public Quaternion(float x, float y, float z, float w) { this.x = x; this.y = y; this.z = z; this.w = w; }

    public static Quaternion identity => new(0f, 0f, 0f, 1f);

    public static Quaternion AngleAxis(float degrees, Vector3 axis)
    {
        // The axis may have any length, but one without a direction yields identity. The angle is
        // halved because the product applies it on both sides: 90 degrees about up gives (0,
        // 0.7071, 0, 0.7071).
        axis = axis.normalized;
        if (axis.sqrMagnitude == 0f) return identity;
        float half = degrees * Mathf.Deg2Rad * 0.5f;
        float s = PortableMath.Sin(half);
        return new(axis.x * s, axis.y * s, axis.z * s, PortableMath.Cos(half));
    }

    /// <summary>Rotation from Euler angles in degrees, applied Z first, then X, then Y.</summary>
    public static Quaternion Euler(float x, float y, float z) =>
        AngleAxis(y, Vector3.up) * AngleAxis(x, Vector3.right) * AngleAxis(z, Vector3.forward);

    public static Quaternion Euler(Vector3 e) => Euler(e.x, e.y, e.z);

    /// <summary>Rotation that turns +Z onto <paramref name="forward"/> and keeps +Y as close to <paramref name="up"/> as it can.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        forward = forward.normalized;
        if (forward.sqrMagnitude == 0f) return identity;
        // The operand order fixes the handedness: up × forward for +Y and +Z gives +X. Swapping it
        // would flip both right and the derived up, rolling the result by 180 degrees.
        Vector3 right = Vector3.Cross(up, forward).normalized;
        if (right.sqrMagnitude == 0f)
        {
            // Up is parallel to forward: pick any perpendicular so the result stays a rotation.
            right = Vector3.Cross(MathF.Abs(forward.y) < 0.999f ? Vector3.up : Vector3.right, forward).normalized;
        }
        // Forward and right are perpendicular unit vectors, so this needs no normalising. It
        // replaces the caller's up, which therefore need not be perpendicular to forward.
        Vector3 u = Vector3.Cross(forward, right);
        return FromBasis(right, u, forward);
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.up);

    /// <summary>Rotation whose matrix has the given orthonormal columns.</summary>
    public static Quaternion FromBasis(Vector3 r, Vector3 u, Vector3 f)
    {
        float m00 = r.x, m01 = u.x, m02 = f.x;
        float m10 = r.y, m11 = u.y, m12 = f.y;
        float m20 = r.z, m21 = u.z, m22 = f.z;
        // For a rotation the trace equals 4w² - 1, so a positive trace means w is large enough to
        // divide by. Otherwise the branch of the largest diagonal element is taken. In each case s
        // is four times the chosen component, which keeps the divisor away from zero. A half turn
        // about Y has the diagonal (-1, 1, -1) and takes the m11 branch with s = 4, giving y = 1.
        float trace = m00 + m11 + m22;
        Quaternion q;
        if (trace > 0f)
        {
            float s = MathF.Sqrt(trace + 1f) * 2f;
            q = new((m21 - m12) / s, (m02 - m20) / s, (m10 - m01) / s, 0.25f * s);
        }
        else if (m00 > m11 && m00 > m22)
        {
            float s = MathF.Sqrt(1f + m00 - m11 - m22) * 2f;
            q = new(0.25f * s, (m01 + m10) / s, (m02 + m20) / s, (m21 - m12) / s);
        }
        else if (m11 > m22)
        {
            float s = MathF.Sqrt(1f + m11 - m00 - m22) * 2f;
            q = new((m01 + m10) / s, 0.25f * s, (m12 + m21) / s, (m02 - m20) / s);
        }
        else
        {
            float s = MathF.Sqrt(1f + m22 - m00 - m11) * 2f;
            q = new((m02 + m20) / s, (m12 + m21) / s, 0.25f * s, (m10 - m01) / s);
        }
        return Normalize(q);
    }

    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        from = from.normalized; to = to.normalized;
        float d = Vector3.Dot(from, to);
        if (d > 0.999999f) return identity;
        // For opposite directions the cross product vanishes and 1 + d nears 0, so the general
        // formula has no axis. Any axis perpendicular to from will do for a half turn; up replaces
        // right when from lies along right.
        if (d < -0.999999f)
        {
            Vector3 axis = Vector3.Cross(Vector3.right, from);
            if (axis.sqrMagnitude < 1e-6f) axis = Vector3.Cross(Vector3.up, from);
            return AngleAxis(180f, axis);
        }
        // The cross product has length sin θ and w is 1 + cos θ, which stand in the ratio of the
        // half angle's sine and cosine, so normalising is enough and no trigonometry is needed.
        // Perpendicular inputs give length 1 and w = 1, a turn of 90 degrees.
        Vector3 c = Vector3.Cross(from, to);
        return Normalize(new Quaternion(c.x, c.y, c.z, 1f + d));
    }

    /// <summary>
    /// Negating the vector part inverts only a unit quaternion; normalise others first.
    /// </summary>
    public static Quaternion Inverse(Quaternion q) => new(-q.x, -q.y, -q.z, q.w);
    public static float Dot(Quaternion a, Quaternion b) => a.x * b.x + a.y * b.y + a.z * b.z + a.w * b.w;

    public static Quaternion Normalize(Quaternion q)
    {
        float m = MathF.Sqrt(Dot(q, q));
        return m < Mathf.Epsilon ? identity : new(q.x / m, q.y / m, q.z / m, q.w / m);
    }

    /// <summary>Normalised linear interpolation along the shorter arc; the factor is clamped.</summary>
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t)
    {
        t = Mathf.Clamp01(t);
        // Negating b keeps its rotation but brings it to the near side of a; without this the
        // blend would go the long way round.
        if (Dot(a, b) < 0f) b = new(-b.x, -b.y, -b.z, -b.w);
        return Normalize(new(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t, a.w + (b.w - a.w) * t));
    }

    public static Quaternion Slerp(Quaternion a, Quaternion b, float t)
    {
        t = Mathf.Clamp01(t);
        float d = Dot(a, b);
        if (d < 0f) { b = new(-b.x, -b.y, -b.z, -b.w); d = -d; }
        // Close rotations make sin(theta) nearly 0, and the division below would lose its
        // precision. Lerp is practically the same over so small an arc.
        if (d > 0.9995f) return Lerp(a, b, t);
        float theta = MathF.Acos(d);
        float sa = MathF.Sin((1f - t) * theta), sb = MathF.Sin(t * theta), s = MathF.Sin(theta);
        return new((a.x * sa + b.x * sb) / s, (a.y * sa + b.y * sb) / s, (a.z * sa + b.z * sb) / s, (a.w * sa + b.w * sb) / s);
    }

    public static float Angle(Quaternion a, Quaternion b)
    {
        // The absolute value makes q and -q count as equal, and the cap at 1 keeps rounding from
        // making Acos return NaN. The dot is the cosine of half the angle, hence the factor 2
        // below.
        float d = MathF.Min(MathF.Abs(Dot(a, b)), 1f);
        return d > 0.999999f ? 0f : MathF.Acos(d) * 2f * Mathf.Rad2Deg;
    }

    /// <summary>Euler angles in degrees (each in [0, 360)) that <see cref="Euler(float, float, float)"/> turns back into this rotation.</summary>
    public readonly Vector3 eulerAngles
    {
        get
        {
            // R = Ry * Rx * Rz; m12 = -sin(x).
            Vector3 f = this * Vector3.forward, u = this * Vector3.up, r = this * Vector3.right;
            // f.y is -sin(x); the clamp stops rounding from pushing Asin out of its domain.
            float sx = Mathf.Clamp(-f.y, -1f, 1f);
            float ex = MathF.Asin(sx);
            float ey, ez;
            // Away from the poles cos(x) is positive and cancels inside each Atan2. Beyond about
            // 89.2 degrees of pitch, Y and Z turn about nearly the same axis, so the whole turn
            // goes to Y and Z is set to 0.
            if (MathF.Abs(sx) < 0.9999f)
            {
                ey = MathF.Atan2(f.x, f.z);
                ez = MathF.Atan2(r.y, u.y);
            }
            else
            {
                ey = MathF.Atan2(-r.z, r.x);
                ez = 0f;
            }
            return new(Wrap(ex * Mathf.Rad2Deg), Wrap(ey * Mathf.Rad2Deg), Wrap(ez * Mathf.Rad2Deg));
        }
    }

    /// <summary>
    /// The % operator keeps the sign, so -725 becomes -5 and then 355.
    /// </summary>
    static float Wrap(float deg) { deg %= 360f; return deg < 0f ? deg + 360f : deg; }

    /// <summary>
    /// The result applies b first, then a. Lengths multiply, so unit inputs stay unit apart from
    /// rounding, which can build up over long chains.
    /// </summary>
    public static Quaternion operator *(Quaternion a, Quaternion b) => new(
        a.w * b.x + a.x * b.w + a.y * b.z - a.z * b.y,
        a.w * b.y + a.y * b.w + a.z * b.x - a.x * b.z,
        a.w * b.z + a.z * b.w + a.x * b.y - a.y * b.x,
        a.w * b.w - a.x * b.x - a.y * b.y - a.z * b.z);

    /// <summary>
    /// Cheaper than building a matrix, but right only for a unit q. With 90 degrees about Y and v =
    /// +Z, tx is 1.4142, so x becomes 0.7071 * 1.4142 = 1 and z becomes 1 - 1 = 0.
    /// </summary>
    public static Vector3 operator *(Quaternion q, Vector3 v)
    {
        // v + 2w(q×v) + 2q×(q×v)
        float tx = 2f * (q.y * v.z - q.z * v.y);
        float ty = 2f * (q.z * v.x - q.x * v.z);
        float tz = 2f * (q.x * v.y - q.y * v.x);
        return new(
            v.x + q.w * tx + (q.y * tz - q.z * ty),
            v.y + q.w * ty + (q.z * tx - q.x * tz),
            v.z + q.w * tz + (q.x * ty - q.y * tx));
    }

    /// <summary>
    /// Tolerant, unlike Equals: unit rotations less than about 0.16 degrees apart pass. Equals and
    /// GetHashCode work on the exact components, so hashed collections do not see this tolerance.
    /// </summary>
    public static bool operator ==(Quaternion a, Quaternion b) => Dot(a, b) > 0.999999f;
    public static bool operator !=(Quaternion a, Quaternion b) => !(a == b);

    public readonly bool Equals(Quaternion o) => x.Equals(o.x) && y.Equals(o.y) && z.Equals(o.z) && w.Equals(o.w);
    public override readonly bool Equals(object? obj) => obj is Quaternion q && Equals(q);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z, w);
    public override readonly string ToString() => $"({x:F4}, {y:F4}, {z:F4}, {w:F4})";
}
