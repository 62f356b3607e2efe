/*
 * Checks who owns material data: shaders are shared and cached, while materials, property blocks
 * and renderer materials are copied at defined moments. Each copy test changes one side and reads
 * the other. Shader tests load real shader files, whose declared properties supply the defaults
 * and array lengths.
 */
using Glowlane.Engine;

namespace Glowlane.Engine.Tests.Rendering;

public sealed class MaterialTests : EngineTest
{
    [Fact]
    public void ShaderFindReadsDeclaredPropertiesAndDefaults()
    {
        Shader road = Shader.Find("Glowlane/Road");
        Assert.Same(road, Shader.Find("Glowlane/Road"));
        int i = road.FindPropertyIndex(Shader.PropertyToID("_EmissionColors"));
        Assert.True(i >= 0);
        Assert.Equal(ShaderPropertyType.VectorArray, road.properties[i].type);
        Assert.Equal(64, road.properties[i].arrayLength);
        var m = new Material(road);
        Assert.Equal(Color.white, m.color);
        Assert.Equal(new Vector2(1f, 1f), m.mainTextureScale);
        // The includes must already be expanded in the source text.
        Assert.DoesNotContain("#include", road.fragmentSource);
        Assert.Equal(RenderQueue.Transparent, new Material(Shader.Find("Glowlane/Hull")).renderQueue);
    }

    [Fact]
    public void MissingShaderFailsNamingTheFile()
    {
        var e = Assert.Throws<FileNotFoundException>(() => Shader.Find("Glowlane/NoSuchThing"));
        Assert.Contains("NoSuchThing.vs", e.Message);
    }

    [Fact]
    public void CopiesAreIndependent()
    {
        var a = RenderScene.Lit();
        a.SetColor("_BaseColor", Color.red);
        a.SetFloat("_X", 2f);
        a.SetVectorArray("_EmissionColors", new[] { new Vector4(1, 0, 0, 1), new Vector4(0, 1, 0, 1) });
        var b = new Material(a);
        b.SetColor("_BaseColor", Color.blue);
        b.SetVectorArray("_EmissionColors", new[] { new Vector4(0, 0, 1, 1) });
        b.mainTextureScale = new Vector2(1f, 3f);
        Assert.Equal(Color.red, a.color);
        Assert.Equal(2f, b.GetFloat("_X"));
        // b replaced its array after copying; a still has its own data and count, so the copy went
        // deeper than the array reference.
        Assert.Equal(new Vector4(1, 0, 0, 1), a.GetVectorArray("_EmissionColors")!.data[0]);
        Assert.Equal(2, a.GetVectorArray("_EmissionColors")!.count);
        // Setting a shorter array lowers the count from 2 to 1; the fixed length is an upper
        // limit, not a constant count.
        Assert.Equal(1, b.GetVectorArray("_EmissionColors")!.count);
        Assert.Equal(new Vector2(1f, 1f), a.mainTextureScale);
        var c = EngineObject.Instantiate(a);
        Assert.NotSame(a, c);
        Assert.Equal(Color.red, c.color);
    }

    [Fact]
    public void VectorArrayLengthIsFixedByTheShaderOrTheFirstSet()
    {
        var road = new Material(Shader.Find("Glowlane/Road"));
        // The shader declares 64 entries, so the other 36 are dropped.
        road.SetVectorArray("_EmissionColors", new Vector4[100]);
        Assert.Equal(64, road.GetVectorArray("_EmissionColors")!.count);

        var block = new MaterialPropertyBlock();
        block.SetVectorArray("_ColorInstance", new List<Vector4> { Vector4.one, Vector4.one, Vector4.one });
        // With no shader behind the block, the first set of three fixes the length and the ten
        // entries are cut to three.
        block.SetVectorArray("_ColorInstance", new Vector4[10]);
        Assert.Equal(3, block.GetVectorArray("_ColorInstance")!.count);
        block.Clear();
        Assert.True(block.isEmpty);
        Assert.False(block.HasProperty("_ColorInstance"));
    }

    [Fact]
    public void RendererMaterialIsAPrivateCopyMadeOnce()
    {
        Material shared = RenderScene.Lit();
        MeshRenderer a = RenderScene.AddCube(Vector3.zero, shared);
        MeshRenderer b = RenderScene.AddCube(Vector3.zero, shared);
        // The first read of material makes the copy and also installs it as the renderer's
        // sharedMaterial; later reads return that same copy, and b keeps the shared one.
        Material own = a.material!;
        Assert.NotSame(shared, own);
        Assert.Same(own, a.material);
        own.color = Color.green;
        Assert.Equal(Color.white, shared.color);
        Assert.Same(shared, b.sharedMaterial);
        Assert.Same(own, a.sharedMaterial);

        var copy = EngineObject.Instantiate(a.gameObject).GetComponent<MeshRenderer>()!;
        // This has to be checked before copy.material is read, because that read replaces
        // sharedMaterial. A cloned renderer starts with the source's private material but does not
        // own it, so it makes a copy of its own.
        Assert.Same(own, copy.sharedMaterial);
        Assert.NotSame(own, copy.material);
    }

    [Fact]
    public void PropertyBlockIsCopiedIntoTheRenderer()
    {
        MeshRenderer r = RenderScene.AddCube(Vector3.zero, RenderScene.Lit());
        var block = new MaterialPropertyBlock();
        block.SetColor("_BaseColor", Color.red);
        r.SetPropertyBlock(block);
        // Changing the block after handing it over must not reach the renderer, which is why red
        // is read back.
        block.SetColor("_BaseColor", Color.blue);
        var read = new MaterialPropertyBlock();
        r.GetPropertyBlock(read);
        Assert.Equal(Color.red, read.GetColor("_BaseColor"));
    }
}
