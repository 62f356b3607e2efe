public static partial class EngineExtensions
{
    public static Vector2 WithX(this Vector2 v, float x) => new(x, v.y);
    public static Vector2 WithY(this Vector2 v, float y) => new(v.x, y);
    public static Vector3 WithX(this Vector3 v, float x) => new(x, v.y, v.z);
    public static Vector3 WithY(this Vector3 v, float y) => new(v.x, y, v.z);
    public static Vector3 WithZ(this Vector3 v, float z) => new(v.x, v.y, z);
    public static Vector3 YToValue(this Vector3 v, float y) => new(v.x, y, v.z);
    public static Vector3 YToZero(this Vector3 v) => new(v.x, 0f, v.z);
    public static Vector3 SwapYZ(this Vector3 v) => new(v.x, v.z, v.y);

    /// <summary>A point of the ground plane: (x, y) → (x, 0, y).</summary>
    public static Vector3 ToVolume(this Vector2 v) => new(v.x, 0f, v.y);

    /// <summary>Component-wise division (no check for zero).</summary>
    public static Vector2 DivideComponentVise(this Vector2 a, Vector2 b) => new(a.x / b.x, a.y / b.y);
    public static Vector3 DivideComponentVise(this Vector3 a, Vector3 b) => new(a.x / b.x, a.y / b.y, a.z / b.z);
    public static Vector2 MultiplyComponentVise(this Vector2 a, Vector2 b) => new(a.x * b.x, a.y * b.y);
    public static Vector3 MultiplyComponentVise(this Vector3 a, Vector3 b) => new(a.x * b.x, a.y * b.y, a.z * b.z);

    /// <summary>The part of <paramref name="v"/> in the plane with normal <paramref name="normal"/>.</summary>
    public static Vector3 ProjectVectorOnPlane(Vector3 normal, Vector3 v) => v - HeightVec(normal, v);

    /// <summary>The part of <paramref name="v"/> along <paramref name="normal"/>.</summary>
    public static Vector3 HeightVec(Vector3 normal, Vector3 v)
    {
        Vector3 n = normal.normalized;
        return n * Vector3.Dot(v, n);
    }

    /// <summary>Per component, the value bounced back and forth in [0, size]; a component with no size gives 0.</summary>
    public static Vector3 PingPong(Vector3 point, Vector3 size) =>
        new(PingPong(point.x, size.x), PingPong(point.y, size.y), PingPong(point.z, size.z));

    public static Vector2 PingPong(Vector2 point, Vector2 size) =>
        new(PingPong(point.x, size.x), PingPong(point.y, size.y));

    static float PingPong(float t, float length)
    {
        if (!(length > 0f)) return 0f;
        return length - MathF.Abs(Mathf.Repeat(t, length * 2f) - length);
    }

    /// <summary>Reflects a point outside the box back into it, as if it bounced off the walls.</summary>
    public static Vector3 RestrictInBox(Vector3 point, Bounds box) => box.min + PingPong(point - box.min, box.max - box.min);

    public static Vector2 RestrictInBox(Vector2 point, Rect box)
    {
        var min = new Vector2(box.xMin, box.yMin);
        return min + PingPong(point - min, box.size);
    }

    /// <summary><paramref name="centre"/> plus a uniformly random point on a sphere of radius <paramref name="range"/>.</summary>
    public static Vector3 RandomPosInRange(Vector3 centre, float range)
    {
        SeededRandom random = SeededRandom.shared;
        float z = random.Range(-1f, 1f);
        float angle = random.Range(0f, 2f * MathF.PI);
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return centre + new Vector3(r * MathF.Cos(angle), r * MathF.Sin(angle), z) * range;
    }
}
