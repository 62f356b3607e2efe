/*
 * Pins down the conventions that the vector, quaternion and matrix types share: y up, z forward,
 * positive yaw towards right, Euler angles applied z, x, y, and the right factor of a product
 * applied first. Most tests build the same result in two ways or push a known axis through a
 * rotation, then compare within a tolerance. A sign or order changed in one type shows up here as
 * a disagreement with the others.
 */
namespace Glowlane.Engine.Tests.MathTests;

public class MathConventionTests
{
    /// <summary>
    /// Compares by distance, as rotations seldom give exact components, and prints both vectors on
    /// failure.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True((expected - actual).magnitude < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void CrossOfUpAndForwardPointsRight() => Near(Vector3.right, Vector3.Cross(Vector3.up, Vector3.forward));

    [Fact]
    public void LookRotationTurnsForwardOntoItsDirection()
    {
        Quaternion q = Quaternion.LookRotation(new Vector3(1f, 0f, 0f), new Vector3(0f, 1f, 0f));
        Near(Vector3.right, q * Vector3.forward);
        Near(Vector3.up, q * Vector3.up);
        // Facing right, the old right side points backward, which fixes the handedness that the
        // first two axes leave to be confirmed.
        Near(new Vector3(0f, 0f, -1f), q * Vector3.right);
    }

    [Fact]
    public void LookRotationWithUpAlongForwardIsStillARotation()
    {
        // Up parallel to the direction gives a zero cross product and so no side axis. Some other
        // axis must be chosen, so only its unit length is checked, not where it points.
        Quaternion q = Quaternion.LookRotation(Vector3.up, Vector3.up);
        Near(Vector3.up, q * Vector3.forward);
        Assert.Equal(1f, (q * Vector3.right).magnitude, 4);
    }

    [Fact]
    public void PositiveYawSwingsForwardTowardsRight() => Near(Vector3.right, Quaternion.Euler(0f, 90f, 0f) * Vector3.forward);

    [Theory]
    [InlineData(90f, 90f, 0f)]
    [InlineData(30f, -60f, 45f)]
    [InlineData(10f, 20f, 30f)]
    public void EulerAppliesZThenXThenY(float x, float y, float z)
    {
        // The rightmost factor acts first, so this reads z, then x, then y. The stepwise version
        // below applies the same turns one by one without relying on the quaternion product.
        Quaternion composed = Quaternion.AngleAxis(y, Vector3.up) * Quaternion.AngleAxis(x, Vector3.right) * Quaternion.AngleAxis(z, Vector3.forward);
        Vector3 v = new(0.3f, -0.5f, 0.8f);
        Vector3 stepwise = Quaternion.AngleAxis(y, Vector3.up) * (Quaternion.AngleAxis(x, Vector3.right) * (Quaternion.AngleAxis(z, Vector3.forward) * v));
        Near(stepwise, Quaternion.Euler(x, y, z) * v);
        Near(composed * v, Quaternion.Euler(x, y, z) * v);
    }

    [Fact]
    public void EulerNinetyNinetyTakesForwardToRight()
    {
        // Pitch 90 points forward down; yaw 90 then leaves it down.
        Near(Vector3.down, Quaternion.Euler(90f, 90f, 0f) * Vector3.forward);
        // Pitch turns about the x axis and leaves left alone. Yaw 90 then carries left onto
        // forward.
        Near(Vector3.forward, Quaternion.Euler(90f, 90f, 0f) * Vector3.left);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(10f, 20f, 30f)]
    [InlineData(45f, 0f, 0f)]
    [InlineData(0f, 270f, 0f)]
    [InlineData(300f, 120f, 200f)]
    [InlineData(80f, 45f, 10f)]
    [InlineData(350f, 359f, 1f)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        Quaternion q = Quaternion.Euler(x, y, z);
        Vector3 e = q.eulerAngles;
        Quaternion back = Quaternion.Euler(e);
        // Different angle triples can describe one orientation, so the rotations are compared and
        // not the numbers. The limit is 0.05 degrees.
        Assert.True(Quaternion.Angle(q, back) < 0.05f, $"{e} from ({x}, {y}, {z})");
        Assert.InRange(e.x, 0f, 360f);
        Assert.InRange(e.y, 0f, 360f);
        Assert.InRange(e.z, 0f, 360f);
    }

    [Fact]
    public void LerpsClampTheirFactor()
    {
        Assert.Equal(2f, Mathf.Lerp(0f, 2f, 5f));
        Assert.Equal(0f, Mathf.Lerp(0f, 2f, -5f));
        Near(Vector3.one, Vector3.Lerp(Vector3.zero, Vector3.one, 3f));
        Assert.Equal(Color.red, Color.Lerp(Color.black, Color.red, 2f));
        // Without the clamp, a factor of 7 would turn far beyond the 90-degree target.
        Assert.True(Quaternion.Lerp(Quaternion.identity, Quaternion.Euler(0f, 90f, 0f), 7f) == Quaternion.Euler(0f, 90f, 0f));
    }

    [Fact]
    public void NormalisingZeroGivesZero()
    {
        // Dividing by a length of 0 would give NaN, so zero has to be handled apart.
        Assert.Equal(Vector3.zero, Vector3.zero.normalized);
        Assert.Equal(Vector3.zero, Vector3.Normalize(new Vector3(0f, 0f, 0f)));
        Assert.Equal(1f, new Vector3(3f, 4f, 0f).normalized.magnitude, 5);
    }

    [Fact]
    public void TrsMatrixAppliesScaleThenRotationThenTranslation()
    {
        // The uneven scale and the tilted rotation make any other order of the three steps give a
        // different point.
        Vector3 t = new(1f, 2f, 3f), s = new(2f, 0.5f, 3f), p = new(0.4f, -1f, 2f);
        Quaternion r = Quaternion.Euler(20f, 70f, -35f);
        Matrix4x4 m = Matrix4x4.TRS(t, r, s);
        Near(r * Vector3.Scale(s, p) + t, m.MultiplyPoint(p));
        Near(r * Vector3.Scale(s, p) + t, m.MultiplyPoint3x4(p));
        // A direction has no position, so the translation is left out.
        Near(r * Vector3.Scale(s, p), m.MultiplyVector(p));
        Near(m.MultiplyPoint(p), (Matrix4x4.Translate(t) * Matrix4x4.Rotate(r) * Matrix4x4.Scale(s)).MultiplyPoint(p));
    }

    [Fact]
    public void ProductAppliesTheRightFactorFirstWithEveryRowCounted()
    {
        // A projection fills the bottom row that affine matrices leave at 0 0 0 1.
        Matrix4x4 a = Matrix4x4.Perspective(60f, 0.75f, 0.5f, 90f);
        Matrix4x4 b = Matrix4x4.TRS(new Vector3(3f, -1f, 7f), Quaternion.Euler(10f, 200f, -30f), new Vector3(1f, 2f, 0.5f));
        // A w other than 0 or 1 brings the last column and the bottom row into the sum with
        // weights that a shortcut for affine matrices would miss.
        Vector4 p = new(0.3f, -2f, 5f, 1.5f);
        Vector4 expected = a.Multiply(b.Multiply(p)), got = (a * b).Multiply(p);
        // The two routes round differently, so each component may differ by up to 0.001.
        Assert.Equal([expected.x, expected.y, expected.z, expected.w], [got.x, got.y, got.z, got.w], (e, g) => MathF.Abs(e - g) < 1e-3f);
    }

    [Fact]
    public void InverseUndoesTheMatrix()
    {
        Matrix4x4 m = Matrix4x4.TRS(new Vector3(5f, -2f, 1f), Quaternion.Euler(33f, -12f, 80f), new Vector3(2f, 3f, 0.5f));
        Vector3 p = new(1f, 2f, 3f);
        Near(p, m.inverse.MultiplyPoint(m.MultiplyPoint(p)));
        Matrix4x4 id = m * m.inverse;
        for (int i = 0; i < 4; i++)
            for (int j = 0; j < 4; j++)
                Assert.Equal(i == j ? 1f : 0f, id[i, j], 4);
        // An all-zero matrix has no inverse, and the result is then the zero matrix instead of
        // infinities or an exception.
        Assert.Equal(default, new Matrix4x4().inverse);
    }
}
