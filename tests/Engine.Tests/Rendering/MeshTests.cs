/*
 * Checks the geometry that the mesh factories produce and the rules a mesh keeps when it is filled
 * by hand. The winding test runs once per shape name and builds its mesh through Make. The other
 * tests look at the cube's exact figures and at how assignments change the version or throw.
 */
using Glowlane.Engine;

namespace Glowlane.Engine.Tests.Rendering;

public sealed class MeshTests
{
    public static TheoryData<string> Shapes => new() { "cube", "quad", "plane" };

    static Mesh Make(string shape) => shape switch
    {
        "cube" => Mesh.CreateCube(),
        "quad" => Mesh.CreateQuad(),
        _ => Mesh.CreatePlane(4f, 2),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void FacesWindClockwiseSoTheirNormalsPointOut(string shape)
    {
        Mesh m = Make(shape);
        int[] t = m.triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 a = m.vertices[t[i]], b = m.vertices[t[i + 1]], c = m.vertices[t[i + 2]];
            // The cross product of the two edges leaving the first corner gives the side the
            // triangle faces. Swapping two indices would flip its sign and fail the check against
            // the stored normal.
            Vector3 face = Vector3.Cross(b - a, c - a).normalized;
            Assert.True(Vector3.Dot(face, m.normals[t[i]]) > 0.99f, $"triangle {i / 3} of the {shape} winds the wrong way");
        }
    }

    [Fact]
    public void CubeIsAUnitCubeOf24Vertices()
    {
        Mesh m = Mesh.CreateCube();
        // Six faces of four corners make 24 vertices; two triangles a face make 6 × 2 × 3 = 36
        // indices.
        Assert.Equal(24, m.vertexCount);
        Assert.Equal(36, m.triangles.Length);
        Assert.Equal(Vector3.one, m.bounds.size);
        Assert.Equal(Vector3.zero, m.bounds.center);
        Assert.Equal(24, m.uv.Length);
        var normals = m.normals;
        m.RecalculateNormals();
        for (int i = 0; i < normals.Length; i++) Assert.True((normals[i] - m.normals[i]).magnitude < 1e-5f);
    }

    [Fact]
    public void ChangesBumpTheVersionAndBadIndicesFail()
    {
        var m = new Mesh();
        int v0 = m.version;
        m.vertices = new[] { Vector3.zero, Vector3.right, Vector3.up };
        m.triangles = new[] { 0, 2, 1 };
        Assert.True(m.version > v0);
        // Three vertices allow indices 0 to 2, so 3 is out of range.
        Assert.Throws<ArgumentException>(() => m.triangles = new[] { 0, 1, 3 });
        Assert.Throws<ArgumentException>(() => m.SetTriangles(new[] { 0, 1 }, 1));
    }
}
