using Glowlane.Engine;

namespace DecorGen;

/// <summary>
/// The shapes of the aurora bundle (assets/Bundles/scene-aurora): pines and light curtains. Like the built-in
/// sets, dark vertex colours mark bodies and light ones the parts the material's emission lights.
/// </summary>
static class AuroraMeshes
{
    static readonly Color Body = DecorationMeshes.Body;
    static readonly Color Rim = new(0.09f, 0.09f, 0.1f, 1f);
    static readonly Color Accent = DecorationMeshes.Accent;

    /// <summary>The shapes by file name, in a fixed order.</summary>
    public static IReadOnlyList<(string name, Func<Mesh> build)> All { get; } =
    [
        ("PineMesh", Pine), ("CurtainMesh", Curtain),
    ];

    /// <summary>A dark fir of four stacked cones, 6.4 tall, faintly lit along each tier's rim, with a glowing tip.</summary>
    public static Mesh Pine()
    {
        var b = new MeshBuilder(512, 1024);
        AddCone(b, 0f, 0.16f, 1.2f, 0.12f, 6, Body, Body);
        for (int k = 0; k < 4; k++)
        {
            float y0 = 0.9f + k * 1.1f;
            AddCone(b, y0, 1.55f - k * 0.32f, y0 + 1.7f, 0f, 9, Rim, Body);
        }
        // Tip: a small upright diamond above the top tier.
        AddCone(b, 5.85f, 0f, 6.1f, 0.16f, 4, Accent, Accent);
        AddCone(b, 6.1f, 0.16f, 6.45f, 0f, 4, Accent, Accent);
        return b.ToMesh("Pine");
    }

    /// <summary>
    /// Two folded ribbons of light arching high over the road (feet 13 and 15 to each side, lower edge 16 up at the
    /// apex), bright along their lower edge and fading upwards; both sides are front faces.
    /// </summary>
    public static Mesh Curtain()
    {
        var b = new MeshBuilder(1024, 3072);
        AddRibbon(b, radius: 13f, foot: 1f, rise: 15f, sheet: 2.4f, z: 0f, fold: 1.2f, phase: 0f);
        AddRibbon(b, radius: 15f, foot: 2f, rise: 14f, sheet: 1.5f, z: 3f, fold: 0.9f, phase: 1.7f);
        return b.ToMesh("Curtain");
    }

    /// <summary>A smooth-sided upright cone or frustum on the Y axis, without caps.</summary>
    static void AddCone(MeshBuilder b, float y0, float r0, float y1, float r1, int sides, Color bottom, Color top)
    {
        float slope = (r0 - r1) / (y1 - y0);
        int start = b.vertices.Count;
        for (int k = 0; k <= sides; k++)
        {
            float a = 2f * MathF.PI * k / sides;
            Vector3 d = new(MathF.Cos(a), 0f, MathF.Sin(a));
            Vector3 normal = (d + Vector3.up * slope).normalized;
            b.AddVertex(d * r0 + Vector3.up * y0, normal, new Vector2((float)k / sides, 0f), bottom);
            b.AddVertex(d * r1 + Vector3.up * y1, normal, new Vector2((float)k / sides, 1f), top);
        }
        for (int k = 0; k < sides; k++)
        {
            int i0 = start + 2 * k, i1 = i0 + 1, i2 = i0 + 2, i3 = i0 + 3;
            Vector3 outward = b.normals[i0] + b.normals[i2];
            Tri(b, i0, i2, i3, outward);
            Tri(b, i0, i3, i1, outward);
        }
    }

    /// <summary>
    /// A vertical sheet <paramref name="sheet"/> tall whose lower edge follows a half ellipse in the XY plane
    /// (feet at ±<paramref name="radius"/>, <paramref name="foot"/> up, apex <paramref name="rise"/> higher), folded in Z.
    /// </summary>
    static void AddRibbon(MeshBuilder b, float radius, float foot, float rise, float sheet, float z, float fold, float phase)
    {
        const int segments = 40;
        Color faded = new(0.08f, 0.08f, 0.08f, 1f);
        for (int side = 0; side < 2; side++)
        {
            int start = b.vertices.Count;
            Vector3 facing = side == 0 ? Vector3.back : Vector3.forward;
            for (int s = 0; s <= segments; s++)
            {
                float t = (float)s / segments;
                float a = MathF.PI * t;
                var lower = new Vector3(-MathF.Cos(a) * radius, foot + MathF.Sin(a) * rise, z + fold * MathF.Sin(4f * MathF.PI * t + phase));
                // Taller at the apex, thin at the feet.
                float height = sheet * (0.35f + 0.65f * MathF.Sin(a));
                b.AddVertex(lower, facing, new Vector2(t, 0f), Accent);
                b.AddVertex(lower + Vector3.up * height, facing, new Vector2(t, 1f), faded);
            }
            for (int s = 0; s < segments; s++)
            {
                int i0 = start + 2 * s, i1 = i0 + 1, i2 = i0 + 2, i3 = i0 + 3;
                Tri(b, i0, i2, i3, facing);
                Tri(b, i0, i3, i1, facing);
            }
        }
    }

    static void Tri(MeshBuilder b, int i0, int i1, int i2, Vector3 outward)
    {
        Vector3 n = Vector3.Cross(b.vertices[i1] - b.vertices[i0], b.vertices[i2] - b.vertices[i0]);
        if (Vector3.Dot(n, outward) >= 0f) b.AddTriangle(i0, i1, i2);
        else b.AddTriangle(i0, i2, i1);
    }
}
