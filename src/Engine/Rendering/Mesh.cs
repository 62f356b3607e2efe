namespace Glowlane.Engine;

/// <summary>
/// Triangle geometry as plain data: per-vertex position, normal, texture coordinate and colour,
/// and one triangle index list per sub-mesh. Front faces wind clockwise seen from outside
/// (left-handed world). Changing data bumps <see cref="version"/> so the backend uploads again.
/// </summary>
public sealed class Mesh : EngineObject, ICloneableAsset
{
    Vector3[] verts = Array.Empty<Vector3>();
    Vector3[] norms = Array.Empty<Vector3>();
    Vector2[] uvs = Array.Empty<Vector2>();
    Color[] cols = Array.Empty<Color>();
    int[][] subMeshes = { Array.Empty<int>() };

    public Mesh() { }
    public Mesh(string name) { this.name = name; }

    /// <summary>Bumped whenever the geometry changes.</summary>
    public int version { get; private set; }

    /// <summary>Backend data (GPU buffers); the backend owns it.</summary>
    internal object? gpu;

    public int vertexCount => verts.Length;
    public int subMeshCount
    {
        get => subMeshes.Length;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), "a mesh has at least one sub-mesh");
            int old = subMeshes.Length;
            Array.Resize(ref subMeshes, value);
            for (int i = old; i < value; i++) subMeshes[i] = Array.Empty<int>();
            version++;
        }
    }

    /// <summary>The stored array itself: assign it again after changing its items.</summary>
    public Vector3[] vertices { get => verts; set { verts = value ?? Array.Empty<Vector3>(); version++; } }
    public Vector3[] normals { get => norms; set { norms = value ?? Array.Empty<Vector3>(); version++; } }
    public Vector2[] uv { get => uvs; set { uvs = value ?? Array.Empty<Vector2>(); version++; } }
    public Color[] colors { get => cols; set { cols = value ?? Array.Empty<Color>(); version++; } }

    /// <summary>Triangles of sub-mesh 0 (setting makes the mesh a single sub-mesh).</summary>
    public int[] triangles
    {
        get => subMeshes[0];
        set
        {
            subMeshes = new[] { Checked(value ?? Array.Empty<int>()) };
            version++;
        }
    }

    public Bounds bounds { get; set; }

    public void SetVertices(List<Vector3> list) => vertices = list.ToArray();
    public void SetNormals(List<Vector3> list) => normals = list.ToArray();
    public void SetUVs(int channel, List<Vector2> list)
    {
        if (channel != 0) throw new ArgumentOutOfRangeException(nameof(channel), "only texture channel 0 is kept");
        uv = list.ToArray();
    }
    public void SetColors(List<Color> list) => colors = list.ToArray();

    public void SetTriangles(int[] indices, int subMesh)
    {
        if (subMesh < 0) throw new ArgumentOutOfRangeException(nameof(subMesh));
        if (subMesh >= subMeshes.Length) subMeshCount = subMesh + 1;
        subMeshes[subMesh] = Checked(indices);
        version++;
    }

    public void SetTriangles(List<int> indices, int subMesh) => SetTriangles(indices.ToArray(), subMesh);

    public int[] GetTriangles(int subMesh) => subMeshes[subMesh];

    /// <summary>Forgets all geometry.</summary>
    public void Clear()
    {
        verts = Array.Empty<Vector3>();
        norms = Array.Empty<Vector3>();
        uvs = Array.Empty<Vector2>();
        cols = Array.Empty<Color>();
        subMeshes = new[] { Array.Empty<int>() };
        bounds = default;
        version++;
    }

    /// <summary>Marks the geometry changed after its arrays were edited in place.</summary>
    public void MarkModified() => version++;

    public void RecalculateBounds()
    {
        if (verts.Length == 0) { bounds = default; return; }
        Vector3 lo = verts[0], hi = verts[0];
        for (int i = 1; i < verts.Length; i++)
        {
            lo = Vector3.Min(lo, verts[i]);
            hi = Vector3.Max(hi, verts[i]);
        }
        var b = new Bounds();
        b.SetMinMax(lo, hi);
        bounds = b;
    }

    /// <summary>Area-weighted face normals summed per vertex (shared vertices get smooth normals).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[verts.Length];
        for (int s = 0; s < subMeshes.Length; s++)
        {
            int[] t = subMeshes[s];
            for (int i = 0; i + 2 < t.Length; i += 3)
            {
                Vector3 a = verts[t[i]], b = verts[t[i + 1]], c = verts[t[i + 2]];
                Vector3 face = Vector3.Cross(b - a, c - a);
                n[t[i]] += face;
                n[t[i + 1]] += face;
                n[t[i + 2]] += face;
            }
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].normalized;
        normals = n;
    }

    int[] Checked(int[] indices)
    {
        if (indices.Length % 3 != 0) throw new ArgumentException($"mesh '{name}': triangle list length {indices.Length} is not a multiple of 3");
        for (int i = 0; i < indices.Length; i++)
            if ((uint)indices[i] >= (uint)verts.Length)
                throw new ArgumentException($"mesh '{name}': triangle index {indices[i]} is outside the {verts.Length} vertices");
        return indices;
    }

    public EngineObject CloneAsset()
    {
        var m = new Mesh(name + "(Clone)")
        {
            verts = (Vector3[])verts.Clone(),
            norms = (Vector3[])norms.Clone(),
            uvs = (Vector2[])uvs.Clone(),
            cols = (Color[])cols.Clone(),
            subMeshes = new int[subMeshes.Length][],
            bounds = bounds,
        };
        for (int i = 0; i < subMeshes.Length; i++) m.subMeshes[i] = (int[])subMeshes[i].Clone();
        return m;
    }

    /// <summary>A unit cube centred at the origin: 24 vertices (4 per face) so each face has its own normal and UVs.</summary>
    public static Mesh CreateCube()
    {
        var b = new MeshBuilder(24, 36);
        b.AddFace(new Vector3(0.5f, 0f, 0f), Vector3.right, new Vector3(0f, 0f, -0.5f), new Vector3(0f, 0.5f, 0f));
        b.AddFace(new Vector3(-0.5f, 0f, 0f), Vector3.left, new Vector3(0f, 0f, 0.5f), new Vector3(0f, 0.5f, 0f));
        b.AddFace(new Vector3(0f, 0.5f, 0f), Vector3.up, new Vector3(0.5f, 0f, 0f), new Vector3(0f, 0f, 0.5f));
        b.AddFace(new Vector3(0f, -0.5f, 0f), Vector3.down, new Vector3(0.5f, 0f, 0f), new Vector3(0f, 0f, -0.5f));
        b.AddFace(new Vector3(0f, 0f, 0.5f), Vector3.forward, new Vector3(-0.5f, 0f, 0f), new Vector3(0f, 0.5f, 0f));
        b.AddFace(new Vector3(0f, 0f, -0.5f), Vector3.back, new Vector3(0.5f, 0f, 0f), new Vector3(0f, 0.5f, 0f));
        return b.ToMesh("Cube");
    }

    /// <summary>A unit quad in the XY plane centred at the origin, facing −Z (seen by a camera looking along +Z).</summary>
    public static Mesh CreateQuad()
    {
        var b = new MeshBuilder(4, 6);
        b.AddFace(Vector3.zero, Vector3.back, new Vector3(0.5f, 0f, 0f), new Vector3(0f, 0.5f, 0f));
        return b.ToMesh("Quad");
    }

    /// <summary>A flat grid of <paramref name="cells"/>² quads in the XZ plane facing +Y, <paramref name="size"/> wide, UVs 0..1.</summary>
    public static Mesh CreatePlane(float size = 10f, int cells = 1)
    {
        if (cells < 1) throw new ArgumentOutOfRangeException(nameof(cells));
        var b = new MeshBuilder(cells * cells * 4, cells * cells * 6);
        float step = size / cells, half = step * 0.5f;
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                var c = new Vector3(-size * 0.5f + half + x * step, 0f, -size * 0.5f + half + z * step);
                b.AddFace(c, Vector3.up, new Vector3(half, 0f, 0f), new Vector3(0f, 0f, half),
                    new Rect((float)x / cells, (float)z / cells, 1f / cells, 1f / cells));
            }
        return b.ToMesh("Plane");
    }
}
