/// <summary>
/// Covers what a road block does with its materials and mesh. Setup hands the renderer a shared
/// material, and EnsureRoad then places a block whose road slots receive a private copy of it, with
/// its own tiling and emission band. The tests follow that order, read the slots and the copy from
/// the placed block, and check that the shared material keeps its tiling. The last test calls
/// RoadMesh directly on a template.
/// </summary>
public sealed class RoadMaterialTests : GameTest
{
    static Material Named(string name) =>
        new(Shader.FromSource("Test/" + name, "", "")) { name = name, mainTextureScale = new Vector2(1f, 1f) };

    /// <summary>
    /// Builds a template 300 long, which makes the tiling factor 300 / 150 = 2.
    /// </summary>
    static RoadBlock WithSlots(params Material[] slots)
    {
        RoadBlock b = TestRoads.Straight("B", 300f);
        b.gameObject.AddComponent<MeshFilter>();
        b.gameObject.AddComponent<MeshRenderer>().sharedMaterials = slots;
        return b;
    }

    [Theory]
    [InlineData(new[] { "Road", "RoadEdge" }, 4f)]   // factor 300 / 150 applied at each replaced slot
    [InlineData(new[] { "Road", "Sign" }, 2f)]
    [InlineData(new[] { "Sign" }, 1f)]
    public void RoadSlotsGetThePrivateCopy(string[] slotNames, float expectedScaleY)
    {
        var template = WithSlots(slotNames.Select(Named).ToArray());
        var shared = Named("Shared");
        var r = TestRoads.Renderer(template);
        r.Setup(shared);
        r.EnsureRoad(0f, 1f);
        RoadBlock b = r.roadInstances[0];
        Material?[] slots = b.gameObject.GetComponent<MeshRenderer>()!.sharedMaterials;
        for (int i = 0; i < slotNames.Length; i++)
        {
            // Slots are told apart by the start of the material name: "RoadEdge" counts as road
            // and is replaced, while "Sign" keeps its own material.
            if (slotNames[i].StartsWith("Road")) Assert.Same(b.roadMatInstance, slots[i]);
            else Assert.Equal(slotNames[i], slots[i]!.name);
        }
        if (expectedScaleY > 1f)
        {
            Assert.NotSame(shared, b.roadMatInstance);
            Assert.Equal(expectedScaleY, b.roadMatInstance!.mainTextureScale.y, 4);
            Assert.Equal(1f, b.roadMatInstance.mainTextureScale.x, 4);
        }
        else Assert.Null(b.roadMatInstance);
        // Tiling must go to the copy only; written to the shared material, it would grow with each
        // block placed.
        Assert.Equal(1f, shared.mainTextureScale.y, 4);
    }

    [Fact]
    public void EmissionBandStartsAtTheDefaultColourAndUploads()
    {
        var r = TestRoads.Renderer(WithSlots(Named("Road")));
        r.Setup(Named("Shared"));
        // The colour is set before EnsureRoad because the band is already expected to hold it once
        // the block is placed.
        r.defaultEmissionColor = new Color(0.2f, 0.4f, 0.6f, 0.8f);
        r.EnsureRoad(0f, 1f);
        RoadBlock b = r.roadInstances[0];
        Assert.All(b.emissionColors, c => Assert.Equal(new Vector4(0.2f, 0.4f, 0.6f, 0.8f), c));
        b.emissionColors[5] = new Vector4(1, 0, 0, 1);
        b.UpdateEmissionColors();
        var uploaded = b.roadMatInstance!.GetVectorArray("_EmissionColors");
        Assert.NotNull(uploaded);
    }

    [Fact]
    public void UploadWithoutRenderersDoesNothing()
    {
        var r = TestRoads.Renderer(TestRoads.Straight("Bare", 20f));
        // This template has neither renderer nor slots, so the upload below finds no private
        // material and must return without throwing.
        r.EnsureRoad(0f, 1f);
        r.roadInstances[0].UpdateEmissionColors();
        Assert.Null(r.roadInstances[0].roadMatInstance);
    }

    [Fact]
    public void TemplatesWithoutAMeshGetOneFromTheirCentreLine()
    {
        RoadBlock t = TestRoads.Generated("Curve", new RoadSegment(40f, 30f, 4f, 8f));
        t.gameObject.AddComponent<MeshFilter>();
        RoadMesh.EnsureMesh(t);
        Mesh m = t.gameObject.GetComponent<MeshFilter>()!.sharedMesh!;
        Assert.True(m.vertexCount > 0);
        // The bounds start at the wrong ends on purpose: the asserts hold only if some vertex
        // really has v = 0 and another v = 1.
        float minV = 1f, maxV = 0f;
        foreach (Vector2 uv in m.uv) { minV = MathF.Min(minV, uv.y); maxV = MathF.Max(maxV, uv.y); }
        Assert.Equal(0f, minV);
        Assert.Equal(1f, maxV, 5);
        // The entry row spans the road and its strips across the block's side axis.
        float width = 0f;
        // The line starts at the origin heading +Z, so the entry row is the set of vertices with z
        // near 0, and |x| is their distance from the centre.
        foreach (Vector3 v in m.vertices) if (MathF.Abs(v.z) < 1e-4f) width = MathF.Max(width, MathF.Abs(v.x));
        Assert.Equal(RoadMesh.HalfWidth + RoadMesh.StripWidth, width, 4);
        // Surface triangles face up.
        int[] tris = m.triangles;
        Vector3[] vs = m.vertices;
        Vector3[] ns = m.normals;
        for (int i = 0; i < tris.Length; i += 3)
        {
            // The cross product follows the index order, so a triangle wound the wrong way gives a
            // negative dot product with its vertex normal.
            Vector3 n = Vector3.Cross(vs[tris[i + 1]] - vs[tris[i]], vs[tris[i + 2]] - vs[tris[i]]);
            Assert.True(Vector3.Dot(n, ns[tris[i]]) > 0f);
        }
        Mesh again = t.gameObject.GetComponent<MeshFilter>()!.sharedMesh!;
        RoadMesh.EnsureMesh(t);
        // A second call must keep the existing mesh instead of building another.
        Assert.Same(again, t.gameObject.GetComponent<MeshFilter>()!.sharedMesh);
    }
}
