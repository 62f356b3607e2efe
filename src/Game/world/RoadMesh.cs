/// <summary>
/// The road's geometry, swept along a block's centre line: a surface 6 units wide with a raised strip on
/// each edge. UV.x runs across the road, UV.y from 0 at the block's entry to 1 at its exit, which is what
/// the road shader spreads the emission band along. Vertex colour is white on the strips, grey on the surface.
/// </summary>
public static class RoadMesh
{
    public const float HalfWidth = 3f;
    public const float StripWidth = 0.35f;
    public const float StripHeight = 0.25f;

    static readonly Color surfaceColor = new(0.55f, 0.55f, 0.55f, 1f);

    // Flat bands of the cross-section, left to right: (side, height) of both ends and the normal in the same plane.
    static readonly (Vector2 a, Vector2 b, Vector2 normal, bool strip)[] profile =
    [
        (new(-HalfWidth - StripWidth, 0f), new(-HalfWidth - StripWidth, StripHeight), new(-1f, 0f), true),
        (new(-HalfWidth - StripWidth, StripHeight), new(-HalfWidth, StripHeight), new(0f, 1f), true),
        (new(-HalfWidth, StripHeight), new(-HalfWidth, 0f), new(1f, 0f), true),
        (new(-HalfWidth, 0f), new(HalfWidth, 0f), new(0f, 1f), false),
        (new(HalfWidth, 0f), new(HalfWidth, StripHeight), new(-1f, 0f), true),
        (new(HalfWidth, StripHeight), new(HalfWidth + StripWidth, StripHeight), new(0f, 1f), true),
        (new(HalfWidth + StripWidth, StripHeight), new(HalfWidth + StripWidth, 0f), new(1f, 0f), true),
    ];

    /// <summary>Gives <paramref name="template"/>'s mesh filter a road mesh built from its centre line when it has none.</summary>
    public static void EnsureMesh(RoadBlock template)
    {
        var filter = template.gameObject.GetComponent<MeshFilter>();
        if (filter == null || filter.sharedMesh != null || template.centerPositions.Count < 2) return;
        filter.sharedMesh = Build(template.centerPositions, template.ups, template.forwards, template.pieceLengthes, template.name);
    }

    /// <summary>The road mesh of a centre line, in the block's local space.</summary>
    public static Mesh Build(List<Vector3> centers, List<Vector3> ups, List<Vector3> forwards, List<float> cumulative, string name)
    {
        int n = centers.Count;
        float length = cumulative[^1];
        var builder = new MeshBuilder(n * profile.Length * 2, (n - 1) * profile.Length * 6);
        float fullWidth = 2f * (HalfWidth + StripWidth);
        foreach (var band in profile)
        {
            int first = builder.vertices.Count;
            Color color = band.strip ? Color.white : surfaceColor;
            for (int i = 0; i < n; i++)
            {
                Vector3 up = ups[i].normalized;
                Vector3 side = Vector3.Normalize(Vector3.Cross(up, forwards[i]));
                float v = i == 0 ? 0f : cumulative[i - 1] / length;
                Vector3 normal = Vector3.Normalize(side * band.normal.x + up * band.normal.y);
                builder.AddVertex(centers[i] + side * band.a.x + up * band.a.y, normal,
                    new Vector2((band.a.x + fullWidth * 0.5f) / fullWidth, v), color);
                builder.AddVertex(centers[i] + side * band.b.x + up * band.b.y, normal,
                    new Vector2((band.b.x + fullWidth * 0.5f) / fullWidth, v), color);
            }
            for (int i = 0; i + 1 < n; i++)
            {
                int a0 = first + 2 * i, b0 = a0 + 1, a1 = a0 + 2, b1 = a0 + 3;
                // Front faces wind so that cross(b − a, c − a) points along the normal.
                Vector3 faceNormal = Vector3.Cross(builder.vertices[a1] - builder.vertices[a0], builder.vertices[b0] - builder.vertices[a0]);
                if (Vector3.Dot(faceNormal, builder.normals[a0]) >= 0f)
                {
                    builder.AddTriangle(a0, a1, b0);
                    builder.AddTriangle(b0, a1, b1);
                }
                else
                {
                    builder.AddTriangle(a0, b0, a1);
                    builder.AddTriangle(b0, b1, a1);
                }
            }
        }
        return builder.ToMesh(name);
    }
}
