/// <summary>
/// The decoration and fracture-piece shapes, built from boxes, prisms, tori and crystals. Bodies are dark
/// (vertex colour <see cref="Body"/>) and accents white, so with the lit shader a material's emission
/// lights the accents and barely touches the bodies: dim silhouettes with small glowing parts.
/// tools/DecorGen writes them to assets/Resources/Decorations and Effects.
/// </summary>
public static class DecorationMeshes
{
    public static readonly Color Body = new(0.05f, 0.05f, 0.07f, 1f);
    public static readonly Color Accent = Color.white;

    /// <summary>Edge of the cube that bursts (the cube template's size).</summary>
    public const float CubeSize = 0.44f;
    /// <summary>Pieces per edge of a burst cube.</summary>
    public const int PiecesPerEdge = 3;

    /// <summary>The shapes by file name, in a fixed order.</summary>
    public static IReadOnlyList<(string name, Func<Mesh> build)> All { get; } =
    [
        ("LampPostMesh", LampPost), ("FloatingRingMesh", FloatingRing), ("PylonMesh", Pylon),
        ("ArchMesh", Arch), ("CrystalSpikeMesh", CrystalSpike), ("GateMesh", Gate),
    ];

    /// <summary>A pole with a crossbar and a lamp at each end (double-sided: mirrored pairs look alike), 6.3 tall.</summary>
    public static Mesh LampPost()
    {
        var b = new MeshBuilder();
        AddBox(b, new Vector3(0f, 0.15f, 0f), new Vector3(0.5f, 0.3f, 0.5f), Body);
        AddBox(b, new Vector3(0f, 3.2f, 0f), new Vector3(0.2f, 5.9f, 0.2f), Body);
        AddBox(b, new Vector3(0f, 1.2f, 0f), new Vector3(0.24f, 0.08f, 0.24f), Accent);
        AddBox(b, new Vector3(0f, 6.2f, 0f), new Vector3(3.1f, 0.14f, 0.14f), Body);
        for (int s = -1; s <= 1; s += 2)
        {
            AddBox(b, new Vector3(1.5f * s, 6.1f, 0f), new Vector3(0.56f, 0.16f, 0.34f), Body);
            AddBox(b, new Vector3(1.5f * s, 5.995f, 0f), new Vector3(0.46f, 0.05f, 0.26f), Accent);
        }
        return b.ToMesh("LampPost");
    }

    /// <summary>A dark ring of radius 5.2 across the road (XY plane, centred) with a thin glowing inner line and four nodes.</summary>
    public static Mesh FloatingRing()
    {
        var b = new MeshBuilder(2048, 8192);
        AddTorus(b, Vector3.zero, 5.2f, 0.16f, 48, 6, 0f, 360f, Body);
        AddTorus(b, Vector3.zero, 4.98f, 0.05f, 48, 4, 0f, 360f, Accent);
        for (int k = 0; k < 4; k++)
        {
            float a = (45f + 90f * k) * Mathf.Deg2Rad;
            AddBox(b, new Vector3(MathF.Cos(a) * 5.2f, MathF.Sin(a) * 5.2f, 0f), new Vector3(0.42f, 0.42f, 0.42f), Accent);
        }
        return b.ToMesh("FloatingRing");
    }

    /// <summary>A low tapered pylon, 2.4 tall, with a glowing cap.</summary>
    public static Mesh Pylon()
    {
        var b = new MeshBuilder();
        AddFrustum(b, 0f, 0.36f, 2.3f, 0.14f, 4, Body, Body);
        AddBox(b, new Vector3(0f, 2.35f, 0f), new Vector3(0.3f, 0.1f, 0.3f), Accent);
        AddBox(b, new Vector3(0f, 0.9f, 0f), new Vector3(0.58f, 0.06f, 0.58f), Accent);
        return b.ToMesh("Pylon");
    }

    /// <summary>Two legs 10 apart joined by a half ring over the road (apex 9 up), lit along its underside.</summary>
    public static Mesh Arch()
    {
        var b = new MeshBuilder(2048, 8192);
        for (int s = -1; s <= 1; s += 2)
        {
            AddBox(b, new Vector3(5f * s, 2f, 0f), new Vector3(0.4f, 4f, 0.4f), Body);
            AddBox(b, new Vector3(5f * s, 0.1f, 0f), new Vector3(0.7f, 0.2f, 0.7f), Body);
        }
        AddTorus(b, new Vector3(0f, 4f, 0f), 5f, 0.2f, 32, 6, 0f, 180f, Body);
        AddTorus(b, new Vector3(0f, 4f, 0f), 4.77f, 0.045f, 32, 4, 0f, 180f, Accent);
        return b.ToMesh("Arch");
    }

    /// <summary>A tall hexagonal crystal with a smaller leaning one, glowing towards their tips.</summary>
    public static Mesh CrystalSpike()
    {
        var b = new MeshBuilder();
        AddCrystal(b, Matrix4x4.identity, 0.36f, 0.6f, 3.4f);
        AddCrystal(b, Matrix4x4.TRS(new Vector3(0.5f, 0f, 0.15f), Quaternion.Euler(0f, 30f, -22f), new Vector3(0.55f, 0.55f, 0.55f)),
            0.36f, 0.6f, 3.4f);
        return b.ToMesh("CrystalSpike");
    }

    /// <summary>Thin posts 9.2 apart and a bar at height 7.5 (clear of the camera, 5 above the road) with a glowing strip under it.</summary>
    public static Mesh Gate()
    {
        var b = new MeshBuilder();
        for (int s = -1; s <= 1; s += 2)
        {
            AddBox(b, new Vector3(4.6f * s, 3.75f, 0f), new Vector3(0.12f, 7.5f, 0.12f), Body);
            AddBox(b, new Vector3(4.6f * s, 7.6f, 0f), new Vector3(0.16f, 0.2f, 0.16f), Accent);
        }
        AddBox(b, new Vector3(0f, 7.5f, 0f), new Vector3(9.32f, 0.1f, 0.1f), Body);
        AddBox(b, new Vector3(0f, 7.435f, 0f), new Vector3(9f, 0.03f, 0.06f), Accent);
        return b.ToMesh("Gate");
    }

    /// <summary>One piece of a burst cube: a cube a little smaller than a third of <see cref="CubeSize"/>.</summary>
    public static Mesh FracturePiece()
    {
        var b = new MeshBuilder();
        float e = CubeSize / PiecesPerEdge * 0.9f;
        AddBox(b, Vector3.zero, new Vector3(e, e, e), Accent);
        return b.ToMesh("FracturePiece");
    }

    /// <summary>Centres of the pieces of a burst cube centred at the origin, x fastest.</summary>
    public static Vector3[] FracturePieceOffsets()
    {
        int n = PiecesPerEdge;
        float step = CubeSize / n;
        var result = new Vector3[n * n * n];
        int i = 0;
        for (int z = 0; z < n; z++)
            for (int y = 0; y < n; y++)
                for (int x = 0; x < n; x++)
                    result[i++] = new Vector3((x - (n - 1) * 0.5f) * step, (y - (n - 1) * 0.5f) * step, (z - (n - 1) * 0.5f) * step);
        return result;
    }

    static void Recolor(MeshBuilder b, int from, Color color)
    {
        for (int i = from; i < b.colors.Count; i++) b.colors[i] = color;
    }

    /// <summary>Adds a triangle wound as a front face seen from <paramref name="outward"/>.</summary>
    static void Tri(MeshBuilder b, int i0, int i1, int i2, Vector3 outward)
    {
        Vector3 n = Vector3.Cross(b.vertices[i1] - b.vertices[i0], b.vertices[i2] - b.vertices[i0]);
        if (Vector3.Dot(n, outward) >= 0f) b.AddTriangle(i0, i1, i2);
        else b.AddTriangle(i0, i2, i1);
    }

    static void AddBox(MeshBuilder b, Vector3 center, Vector3 size, Color color)
    {
        int from = b.vertices.Count;
        Vector3 h = size * 0.5f;
        Vector3 hx = new(h.x, 0f, 0f), hy = new(0f, h.y, 0f), hz = new(0f, 0f, h.z);
        b.AddFace(center + hx, Vector3.right, hz, hy);
        b.AddFace(center - hx, Vector3.left, hz, hy);
        b.AddFace(center + hy, Vector3.up, hx, hz);
        b.AddFace(center - hy, Vector3.down, hx, hz);
        b.AddFace(center + hz, Vector3.forward, hx, hy);
        b.AddFace(center - hz, Vector3.back, hx, hy);
        Recolor(b, from, color);
    }

    /// <summary>An upright n-sided frustum on the Y axis, flat-shaded, with both caps.</summary>
    static void AddFrustum(MeshBuilder b, float y0, float r0, float y1, float r1, int sides, Color bottom, Color top)
    {
        for (int k = 0; k < sides; k++)
        {
            float a0 = (k + 0.5f) * 2f * MathF.PI / sides, a1 = (k + 1.5f) * 2f * MathF.PI / sides;
            Vector3 d0 = new(MathF.Cos(a0), 0f, MathF.Sin(a0)), d1 = new(MathF.Cos(a1), 0f, MathF.Sin(a1));
            Vector3 p0 = d0 * r0 + Vector3.up * y0, p1 = d1 * r0 + Vector3.up * y0;
            Vector3 q0 = d0 * r1 + Vector3.up * y1, q1 = d1 * r1 + Vector3.up * y1;
            Vector3 normal = Vector3.Cross(q0 - p0, p1 - p0).normalized;
            Vector3 mid = (d0 + d1).normalized;
            if (Vector3.Dot(normal, mid) < 0f) normal = -normal;
            int i0 = b.AddVertex(p0, normal, new Vector2(0f, 0f), bottom);
            int i1 = b.AddVertex(p1, normal, new Vector2(1f, 0f), bottom);
            int i2 = b.AddVertex(q1, normal, new Vector2(1f, 1f), top);
            int i3 = b.AddVertex(q0, normal, new Vector2(0f, 1f), top);
            Tri(b, i0, i1, i2, normal);
            Tri(b, i0, i2, i3, normal);
            int c0 = b.AddVertex(Vector3.up * y0, Vector3.down, Vector2.zero, bottom);
            int c1 = b.AddVertex(p0, Vector3.down, Vector2.zero, bottom);
            int c2 = b.AddVertex(p1, Vector3.down, Vector2.zero, bottom);
            Tri(b, c0, c1, c2, Vector3.down);
            int t0 = b.AddVertex(Vector3.up * y1, Vector3.up, Vector2.zero, top);
            int t1 = b.AddVertex(q0, Vector3.up, Vector2.zero, top);
            int t2 = b.AddVertex(q1, Vector3.up, Vector2.zero, top);
            Tri(b, t0, t1, t2, Vector3.up);
        }
    }

    /// <summary>A ring in the XY plane around <paramref name="center"/>, from angle <paramref name="fromDeg"/> to <paramref name="toDeg"/> (0 = +X, 90 = +Y).</summary>
    static void AddTorus(MeshBuilder b, Vector3 center, float radius, float tube, int segments, int sides, float fromDeg, float toDeg, Color color)
    {
        int start = b.vertices.Count;
        float from = fromDeg * Mathf.Deg2Rad, span = (toDeg - fromDeg) * Mathf.Deg2Rad;
        for (int s = 0; s <= segments; s++)
        {
            float a = from + span * s / segments;
            Vector3 radial = new(MathF.Cos(a), MathF.Sin(a), 0f);
            for (int k = 0; k <= sides; k++)
            {
                float t = 2f * MathF.PI * k / sides;
                Vector3 normal = radial * MathF.Cos(t) + Vector3.forward * MathF.Sin(t);
                b.AddVertex(center + radial * radius + normal * tube, normal, new Vector2((float)s / segments, (float)k / sides), color);
            }
        }
        int row = sides + 1;
        for (int s = 0; s < segments; s++)
            for (int k = 0; k < sides; k++)
            {
                int i0 = start + s * row + k, i1 = i0 + 1, i2 = i0 + row, i3 = i2 + 1;
                Vector3 outward = b.normals[i0] + b.normals[i1] + b.normals[i2] + b.normals[i3];
                Tri(b, i0, i2, i3, outward);
                Tri(b, i0, i3, i1, outward);
            }
    }

    /// <summary>A six-sided double pyramid standing on its lower tip, flat-shaded, dark below and glowing towards the upper tip.</summary>
    static void AddCrystal(MeshBuilder b, Matrix4x4 placement, float radius, float waist, float height)
    {
        const int sides = 6;
        Vector3 bottom = placement.MultiplyPoint3x4(Vector3.zero);
        Vector3 top = placement.MultiplyPoint3x4(new Vector3(0f, height, 0f));
        Vector3 axisMid = placement.MultiplyPoint3x4(new Vector3(0f, waist, 0f));
        for (int k = 0; k < sides; k++)
        {
            float a0 = 2f * MathF.PI * k / sides, a1 = 2f * MathF.PI * (k + 1) / sides;
            Vector3 r0 = placement.MultiplyPoint3x4(new Vector3(MathF.Cos(a0) * radius, waist, MathF.Sin(a0) * radius));
            Vector3 r1 = placement.MultiplyPoint3x4(new Vector3(MathF.Cos(a1) * radius, waist, MathF.Sin(a1) * radius));
            Vector3 outward = (r0 + r1) * 0.5f - axisMid;
            AddFacet(b, bottom, r0, r1, outward - (top - bottom).normalized * 0.3f, Body, Body, Body);
            AddFacet(b, top, r0, r1, outward + (top - bottom).normalized * 0.1f, Accent, Body, Body);
        }
    }

    static void AddFacet(MeshBuilder b, Vector3 a, Vector3 c, Vector3 d, Vector3 outward, Color ca, Color cc, Color cd)
    {
        Vector3 n = Vector3.Cross(c - a, d - a).normalized;
        if (Vector3.Dot(n, outward) < 0f) n = -n;
        int i0 = b.AddVertex(a, n, Vector2.zero, ca);
        int i1 = b.AddVertex(c, n, Vector2.zero, cc);
        int i2 = b.AddVertex(d, n, Vector2.zero, cd);
        Tri(b, i0, i1, i2, n);
    }
}
