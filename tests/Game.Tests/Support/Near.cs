/// <summary>
/// Compares points by straight-line distance, not per component; a distance equal to the tolerance
/// still passes.
/// </summary>
static class Near
{
    public static void Equal(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        if (Vector3.Distance(expected, actual) > tolerance)
            Assert.Fail($"expected {expected}, got {actual} (distance {Vector3.Distance(expected, actual)})");
    }
}
