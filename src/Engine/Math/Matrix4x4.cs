/*
 * Builds, combines, applies and inverts 4x4 float transforms for column vectors. TRS is the base
 * builder: Translate, Rotate and Scale call it with neutral values for the other two parts, while
 * Perspective fills its own fields. Products read right to left, so (a * b) applied to p gives a
 * applied to (b applied to p). The Multiply methods differ in how they treat translation and w,
 * and picking the wrong one gives a wrong result without an error.
 */
namespace Glowlane.Engine;

/// <summary>
/// A 4x4 matrix applied to column vectors (M × p). Field mRC is row R, column C;
/// the translation lives in the last column (m03, m13, m23).
/// </summary>
public struct Matrix4x4 : IEquatable<Matrix4x4>
{
    public float m00, m01, m02, m03;
    public float m10, m11, m12, m13;
    public float m20, m21, m22, m23;
    public float m30, m31, m32, m33;

    public static Matrix4x4 identity => new() { m00 = 1f, m11 = 1f, m22 = 1f, m33 = 1f };

    /// <summary>
    /// The pair maps to slot row * 4 + col, so [1, 3] is slot 7, m13. Callers must keep both
    /// indices in 0 to 3, because the throw sees only the combined slot number.
    /// </summary>
    public float this[int row, int col]
    {
        readonly get => (row * 4 + col) switch
        {
            0 => m00, 1 => m01, 2 => m02, 3 => m03, 4 => m10, 5 => m11, 6 => m12, 7 => m13,
            8 => m20, 9 => m21, 10 => m22, 11 => m23, 12 => m30, 13 => m31, 14 => m32, 15 => m33,
            _ => throw new IndexOutOfRangeException(),
        };
        set
        {
            switch (row * 4 + col)
            {
                case 0: m00 = value; break; case 1: m01 = value; break; case 2: m02 = value; break; case 3: m03 = value; break;
                case 4: m10 = value; break; case 5: m11 = value; break; case 6: m12 = value; break; case 7: m13 = value; break;
                case 8: m20 = value; break; case 9: m21 = value; break; case 10: m22 = value; break; case 11: m23 = value; break;
                case 12: m30 = value; break; case 13: m31 = value; break; case 14: m32 = value; break; case 15: m33 = value; break;
                default: throw new IndexOutOfRangeException();
            }
        }
    }

    /// <summary>
    /// Column 3 is the translation with m33 as its w; columns 0 to 2 of a TRS matrix are the
    /// rotated axes, each as long as its scale.
    /// </summary>
    public readonly Vector4 GetColumn(int c) => new(this[0, c], this[1, c], this[2, c], this[3, c]);

    /// <summary>Translation × rotation × scale.</summary>
    public static Matrix4x4 TRS(Vector3 t, Quaternion q, Vector3 s)
    {
        // The terms below form a pure rotation only when q has unit length. For 90 degrees about
        // Y, q is (0, 0.7071, 0, 0.7071), so yy and wy are 0.5: m00 becomes 0, m02 becomes 1 and
        // m20 becomes -1, which sends +Z to +X.
        float xx = q.x * q.x, yy = q.y * q.y, zz = q.z * q.z;
        float xy = q.x * q.y, xz = q.x * q.z, yz = q.y * q.z;
        float wx = q.w * q.x, wy = q.w * q.y, wz = q.w * q.z;
        Matrix4x4 m;
        // Each scale factor multiplies a whole column, so scaling happens along the local axes
        // before the rotation. Multiplying rows instead would scale after it and shear rotated
        // objects under uneven scale.
        m.m00 = (1f - 2f * (yy + zz)) * s.x; m.m01 = 2f * (xy - wz) * s.y; m.m02 = 2f * (xz + wy) * s.z; m.m03 = t.x;
        m.m10 = 2f * (xy + wz) * s.x; m.m11 = (1f - 2f * (xx + zz)) * s.y; m.m12 = 2f * (yz - wx) * s.z; m.m13 = t.y;
        m.m20 = 2f * (xz - wy) * s.x; m.m21 = 2f * (yz + wx) * s.y; m.m22 = (1f - 2f * (xx + yy)) * s.z; m.m23 = t.z;
        m.m30 = 0f; m.m31 = 0f; m.m32 = 0f; m.m33 = 1f;
        return m;
    }

    public static Matrix4x4 Translate(Vector3 t) => TRS(t, Quaternion.identity, Vector3.one);
    public static Matrix4x4 Rotate(Quaternion q) => TRS(Vector3.zero, q, Vector3.one);
    public static Matrix4x4 Scale(Vector3 s) => TRS(Vector3.zero, Quaternion.identity, s);

    /// <summary>Left-handed perspective projection to GL clip space (camera looks along +Z).</summary>
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        // The cotangent of half the vertical angle: 90 degrees gives 1, and a narrower angle gives
        // more and so magnifies. PortableMath keeps the projection's bits equal on every machine.
        float f = 1f / PortableMath.Tan(fovYDegrees * Mathf.Deg2Rad * 0.5f);
        // m32 copies view z into w, so the later division by w shrinks distant things. Depth runs
        // from -1 at near to 1 at far: with near 1 and far 3, m22 is 2 and m23 is -3, so z = 1
        // gives -1 / 1 and z = 3 gives 3 / 3. The fields left out, m33 among them, must stay 0.
        // Near and far must differ, and aspect must not be 0.
        var m = new Matrix4x4
        {
            m00 = f / aspect,
            m11 = f,
            m22 = (far + near) / (far - near),
            m23 = -2f * far * near / (far - near),
            m32 = 1f,
        };
        return m;
    }

    /// <summary>
    /// Treats p as having w = 1 and divides by the resulting w, as a projection needs. A w of 1
    /// needs no division, and a w of 0 has no finite quotient, so both return the undivided x, y
    /// and z.
    /// </summary>
    public readonly Vector3 MultiplyPoint(Vector3 p)
    {
        float x = m00 * p.x + m01 * p.y + m02 * p.z + m03;
        float y = m10 * p.x + m11 * p.y + m12 * p.z + m13;
        float z = m20 * p.x + m21 * p.y + m22 * p.z + m23;
        float w = m30 * p.x + m31 * p.y + m32 * p.z + m33;
        return w != 0f && w != 1f ? new(x / w, y / w, z / w) : new(x, y, z);
    }

    /// <summary>
    /// Skips the bottom row and the division, which is right only while that row is (0, 0, 0, 1),
    /// as TRS and products of TRS matrices keep it. Use MultiplyPoint for a projection.
    /// </summary>
    public readonly Vector3 MultiplyPoint3x4(Vector3 p) => new(
        m00 * p.x + m01 * p.y + m02 * p.z + m03,
        m10 * p.x + m11 * p.y + m12 * p.z + m13,
        m20 * p.x + m21 * p.y + m22 * p.z + m23);

    /// <summary>
    /// Leaves out the last column, so directions and offsets turn and scale but do not move. Under
    /// uneven scale this does not keep surface normals perpendicular.
    /// </summary>
    public readonly Vector3 MultiplyVector(Vector3 v) => new(
        m00 * v.x + m01 * v.y + m02 * v.z,
        m10 * v.x + m11 * v.y + m12 * v.z,
        m20 * v.x + m21 * v.y + m22 * v.z);

    /// <summary>
    /// Keeps w and does not divide: pass w = 1 for a point and w = 0 for a direction, which cancels
    /// the translation.
    /// </summary>
    public readonly Vector4 Multiply(Vector4 p) => new(
        m00 * p.x + m01 * p.y + m02 * p.z + m03 * p.w,
        m10 * p.x + m11 * p.y + m12 * p.z + m13 * p.w,
        m20 * p.x + m21 * p.y + m22 * p.z + m23 * p.w,
        m30 * p.x + m31 * p.y + m32 * p.z + m33 * p.w);

    // Spelled out: the indexer's switch on every element made this the hottest code of a frame (every world matrix of
    // the hierarchy is a product).
    public static Matrix4x4 operator *(in Matrix4x4 a, in Matrix4x4 b)
    {
        // Row R of a times column C of b. The order matters: a parent's matrix belongs on the left
        // of its child's.
        Matrix4x4 r;
        r.m00 = a.m00 * b.m00 + a.m01 * b.m10 + a.m02 * b.m20 + a.m03 * b.m30;
        r.m01 = a.m00 * b.m01 + a.m01 * b.m11 + a.m02 * b.m21 + a.m03 * b.m31;
        r.m02 = a.m00 * b.m02 + a.m01 * b.m12 + a.m02 * b.m22 + a.m03 * b.m32;
        r.m03 = a.m00 * b.m03 + a.m01 * b.m13 + a.m02 * b.m23 + a.m03 * b.m33;
        r.m10 = a.m10 * b.m00 + a.m11 * b.m10 + a.m12 * b.m20 + a.m13 * b.m30;
        r.m11 = a.m10 * b.m01 + a.m11 * b.m11 + a.m12 * b.m21 + a.m13 * b.m31;
        r.m12 = a.m10 * b.m02 + a.m11 * b.m12 + a.m12 * b.m22 + a.m13 * b.m32;
        r.m13 = a.m10 * b.m03 + a.m11 * b.m13 + a.m12 * b.m23 + a.m13 * b.m33;
        r.m20 = a.m20 * b.m00 + a.m21 * b.m10 + a.m22 * b.m20 + a.m23 * b.m30;
        r.m21 = a.m20 * b.m01 + a.m21 * b.m11 + a.m22 * b.m21 + a.m23 * b.m31;
        r.m22 = a.m20 * b.m02 + a.m21 * b.m12 + a.m22 * b.m22 + a.m23 * b.m32;
        r.m23 = a.m20 * b.m03 + a.m21 * b.m13 + a.m22 * b.m23 + a.m23 * b.m33;
        r.m30 = a.m30 * b.m00 + a.m31 * b.m10 + a.m32 * b.m20 + a.m33 * b.m30;
        r.m31 = a.m30 * b.m01 + a.m31 * b.m11 + a.m32 * b.m21 + a.m33 * b.m31;
        r.m32 = a.m30 * b.m02 + a.m31 * b.m12 + a.m32 * b.m22 + a.m33 * b.m32;
        r.m33 = a.m30 * b.m03 + a.m31 * b.m13 + a.m32 * b.m23 + a.m33 * b.m33;
        return r;
    }

    /// <summary>Inverse of a general 4x4 matrix (zero matrix when singular).</summary>
    public readonly Matrix4x4 inverse
    {
        get
        {
            // Elements are copied by position in both directions. System.Numerics treats vectors
            // as rows, but inverting a transposed matrix gives the transposed inverse, so the
            // convention drops out as long as both copies use the same layout.
            var a = new System.Numerics.Matrix4x4(m00, m01, m02, m03, m10, m11, m12, m13, m20, m21, m22, m23, m30, m31, m32, m33);
            if (!System.Numerics.Matrix4x4.Invert(a, out var r)) return default;
            return new Matrix4x4
            {
                m00 = r.M11, m01 = r.M12, m02 = r.M13, m03 = r.M14,
                m10 = r.M21, m11 = r.M22, m12 = r.M23, m13 = r.M24,
                m20 = r.M31, m21 = r.M32, m22 = r.M33, m23 = r.M34,
                m30 = r.M41, m31 = r.M42, m32 = r.M43, m33 = r.M44,
            };
        }
    }

    public readonly bool Equals(Matrix4x4 o)
    {
        // Compares exactly, without tolerance; i = 7 checks [1, 3]. float.Equals treats NaN as
        // equal to NaN, so a matrix holding NaN still equals itself.
        for (int i = 0; i < 16; i++) if (!this[i / 4, i % 4].Equals(o[i / 4, i % 4])) return false;
        return true;
    }
    public override readonly bool Equals(object? obj) => obj is Matrix4x4 m && Equals(m);
    /// <summary>
    /// Hashes only the diagonal's first three fields and the translation. Equal matrices still hash
    /// alike; those that differ only elsewhere, such as in m01, collide and are told apart by
    /// Equals.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(m00, m11, m22, m03, m13, m23);
}
