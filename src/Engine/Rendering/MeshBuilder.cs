namespace Glowlane.Engine;

/// <summary>Collects vertex lists and turns them into a <see cref="Mesh"/>; faces are wound for the left-handed world.</summary>
public sealed class MeshBuilder
{
    public readonly List<Vector3> vertices;
    public readonly List<Vector3> normals;
    public readonly List<Vector2> uv;
    public readonly List<Color> colors;
    public readonly List<int> triangles;

    public MeshBuilder(int vertexCapacity = 64, int indexCapacity = 96)
    {
        vertices = new(vertexCapacity);
        normals = new(vertexCapacity);
        uv = new(vertexCapacity);
        colors = new(vertexCapacity);
        triangles = new(indexCapacity);
    }

    /// <summary>Adds a vertex; returns its index.</summary>
    public int AddVertex(Vector3 position, Vector3 normal, Vector2 texCoord, Color color)
    {
        vertices.Add(position);
        normals.Add(normal);
        uv.Add(texCoord);
        colors.Add(color);
        return vertices.Count - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        triangles.Add(a);
        triangles.Add(b);
        triangles.Add(c);
    }

    /// <summary>
    /// A rectangle centred at <paramref name="center"/> spanning ±<paramref name="halfU"/> and ±<paramref name="halfV"/>,
    /// front side towards <paramref name="normal"/>; UV (0,0) at −U−V.
    /// </summary>
    public void AddFace(Vector3 center, Vector3 normal, Vector3 halfU, Vector3 halfV, Rect? uvRect = null)
    {
        Rect r = uvRect ?? new Rect(0f, 0f, 1f, 1f);
        int i0 = AddVertex(center - halfU - halfV, normal, new Vector2(r.x, r.y), Color.white);
        int i1 = AddVertex(center + halfU - halfV, normal, new Vector2(r.x + r.width, r.y), Color.white);
        int i2 = AddVertex(center + halfU + halfV, normal, new Vector2(r.x + r.width, r.y + r.height), Color.white);
        int i3 = AddVertex(center - halfU + halfV, normal, new Vector2(r.x, r.y + r.height), Color.white);
        // Front faces wind clockwise seen from the front, i.e. cross(b − a, c − a) points along the normal.
        if (Vector3.Dot(Vector3.Cross(halfU, halfV), normal) >= 0f)
        {
            AddTriangle(i0, i1, i2);
            AddTriangle(i0, i2, i3);
        }
        else
        {
            AddTriangle(i0, i2, i1);
            AddTriangle(i0, i3, i2);
        }
    }

    public Mesh ToMesh(string name = "Mesh")
    {
        var m = new Mesh(name)
        {
            vertices = vertices.ToArray(),
            normals = normals.ToArray(),
            uv = uv.ToArray(),
            colors = colors.ToArray(),
        };
        m.triangles = triangles.ToArray();
        m.RecalculateBounds();
        return m;
    }
}
