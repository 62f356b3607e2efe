/*
 * Keeps a mesh's sub-meshes in GPU buffers, ready for drawing. For finds or creates the copy held
 * in the mesh's own gpu slot and, when the version numbers differ, has Upload free the old parts
 * and build new ones. Part returns a reference into the current array, so call For first and don't
 * hold the reference across a later For, which may replace the array.
 */
using Raylib_cs;

namespace Glowlane.Engine.Desktop;

/// <summary>The uploaded form of an engine mesh: one raylib mesh per sub-mesh, uploaded again when the version changes.</summary>
internal sealed unsafe class GpuMesh
{
    Raylib_cs.Mesh[] parts = Array.Empty<Raylib_cs.Mesh>();
    int version = -1;

    internal static GpuMesh For(Mesh mesh)
    {
        var g = mesh.gpu as GpuMesh;
        if (g == null) { g = new GpuMesh(); mesh.gpu = g; }
        if (g.version != mesh.version) g.Upload(mesh);
        return g;
    }

    internal ref Raylib_cs.Mesh Part(int subMesh) => ref parts[subMesh];

    void Upload(Mesh m)
    {
        Release();
        version = m.version;
        parts = new Raylib_cs.Mesh[m.subMeshCount];
        for (int s = 0; s < parts.Length; s++) parts[s] = Build(m, m.GetTriangles(s));
    }

    static Raylib_cs.Mesh Build(Mesh m, int[] tris)
    {
        // raylib indices are 16-bit: bigger meshes are sent as a plain triangle stream.
        bool indexed = m.vertexCount <= ushort.MaxValue;
        // Indexed parts carry the whole mesh's vertices, since indices refer to that full list. A
        // stream has one vertex per index, repeating shared ones: 70000 vertices with 300 indices
        // here give 300 vertices and 100 triangles.
        int n = indexed ? m.vertexCount : tris.Length;
        var rm = new Raylib_cs.Mesh(n, tris.Length / 3);
        rm.AllocVertices();
        rm.AllocNormals();
        rm.AllocTexCoords();
        rm.AllocColors();
        var pos = rm.VerticesAs<float>();
        var nor = rm.NormalsAs<float>();
        var uv = rm.TexCoordsAs<float>();
        var col = rm.ColorsAs<byte>();
        Vector3[] v = m.vertices, vn = m.normals;
        Vector2[] vt = m.uv;
        Engine.Color[] vc = m.colors;
        for (int i = 0; i < n; i++)
        {
            int k = indexed ? i : tris[i];
            Vector3 p = v[k];
            pos[i * 3] = p.x; pos[i * 3 + 1] = p.y; pos[i * 3 + 2] = p.z;
            // Normals, UVs and colours may be shorter than the vertex list; the vertices left over
            // get up, zero and white.
            Vector3 q = k < vn.Length ? vn[k] : Vector3.up;
            nor[i * 3] = q.x; nor[i * 3 + 1] = q.y; nor[i * 3 + 2] = q.z;
            Vector2 t = k < vt.Length ? vt[k] : default;
            uv[i * 2] = t.x; uv[i * 2 + 1] = t.y;
            Raylib_cs.Color c = k < vc.Length ? Native.ToRaylib(vc[k]) : Raylib_cs.Color.White;
            col[i * 4] = c.R; col[i * 4 + 1] = c.G; col[i * 4 + 2] = c.B; col[i * 4 + 3] = c.A;
        }
        if (indexed)
        {
            rm.AllocIndices();
            var idx = rm.IndicesAs<ushort>();
            for (int i = 0; i < tris.Length; i++) idx[i] = (ushort)tris[i];
        }
        Raylib.UploadMesh(ref rm, false);
        return rm;
    }

    internal void Release()
    {
        for (int i = 0; i < parts.Length; i++) Raylib.UnloadMesh(parts[i]);
        parts = Array.Empty<Raylib_cs.Mesh>();
    }
}
