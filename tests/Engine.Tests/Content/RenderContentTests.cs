/*
 * Loads materials, textures, meshes and rectangle transforms from JSON and checks the resulting
 * engine objects. The files state no type, so the loader has to tell their kind from entries such
 * as "shader", "vertices" or "width". Material tests first call WriteShader, because a material
 * names a shader that must be found under assets/Shaders. Bad files must fail with the file and
 * field named, as other content does.
 */
using Glowlane.Engine.Content;

namespace Glowlane.Engine.Tests.Content;

public sealed class RenderContentTests : ContentTest
{
    /// <summary>
    /// Provides the shader that content calls "Glowlane/ContentTest". Its uniforms are split over
    /// the vertex and fragment sources, and _Undeclared and _Tint are left out of both so that a
    /// material can set names the shader lacks.
    /// </summary>
    void WriteShader()
    {
        Write("Shaders/ContentTest.vs", "uniform vec4 _Offset;\nvoid main() {}\n");
        Write("Shaders/ContentTest.fs", "uniform vec4 _BaseColor; // default 1 1 1 1\nuniform float _Glow;\nuniform sampler2D _MainTex;\nuniform vec4 _Points[4];\nvoid main() {}\n");
    }

    [Fact]
    public void Material_file_sets_named_properties()
    {
        WriteShader();
        Write("Resources/Textures/Checker.json", """{"width": 2, "height": 1, "pixels": ["#ff0000", "#00ff0080"]}""");
        Write("Resources/Materials/Glow.json", """
            {"shader": "Glowlane/ContentTest", "renderQueue": 3000, "enableInstancing": true, "mainTextureScale": [2, 3],
             "properties": {"_BaseColor": "#ff0000", "_Glow": 2.5, "_Offset": [1, 2, 3], "_MainTex": {"asset": "Textures/Checker"},
                            "_Points": [[1, 0, 0, 0], "#00ff00"], "_Undeclared": 4, "_Tint": [2, 2, 2, 1]}}
            """);
        var m = Resources.Load<Material>("Materials/Glow")!;

        Assert.Equal(Color.red, m.color);
        Assert.Equal(2.5f, m.GetFloat("_Glow"));
        // Three numbers for a vec4 leave w at 0.
        Assert.Equal(new Vector4(1, 2, 3, 0), m.GetVector("_Offset"));
        // A name the shader does not declare is still kept, and its JSON form decides the kind: 4
        // becomes a float and [2, 2, 2, 1] a vector.
        Assert.Equal(4f, m.GetFloat("_Undeclared"));
        Assert.Equal(new Vector4(2, 2, 2, 1), m.GetVector("_Tint"));
        Assert.Equal((3000, true, new Vector2(2, 3)), (m.renderQueue, m.enableInstancing, m.mainTextureScale));
        // The array holds the two entries given, one as numbers and one as a colour, although the
        // shader declares room for four.
        Assert.Equal(2, m.GetVectorArray("_Points")!.count);
        Texture2D tex = m.mainTexture!;
        Assert.Same(Resources.Load<Texture2D>("Textures/Checker"), tex);
        // The second listed pixel is x = 1 in row 0, and the last two digits of #00ff0080 are its
        // alpha, 0x80 = 128.
        Assert.Equal(new Color32(0, 255, 0, 128), tex.GetPixel(1, 0));
    }

    [Fact]
    public void Texture_of_one_colour_fills_every_pixel()
    {
        Write("Resources/Textures/Solid.json", """{"width": 3, "height": 2, "color": "#20ffc0"}""");
        Texture2D tex = Resources.Load<Texture2D>("Textures/Solid")!;
        // Six hex digits carry no alpha, which then becomes 0xff.
        Assert.All(tex.pixels, p => Assert.Equal(new Color32(0x20, 0xff, 0xc0, 0xff), p));
    }

    /// <summary>
    /// The mesh and texture rows break a size rule: index 3 with three vertices, where 0 to 2 are
    /// valid; two uv entries for one vertex; one pixel where 2 x 2 needs four.
    /// </summary>
    [Theory]
    [InlineData("""{"shader": "Glowlane/ContentTest", "properties": {"_Glow": "bright"}}""", "properties._Glow", "expected a number")]
    [InlineData("""{"shader": "Glowlane/NoSuchShader"}""", "shader", "NoSuchShader")]
    [InlineData("""{"shader": "Glowlane/ContentTest", "colour": "#fff"}""", "colour", "a material has")]
    [InlineData("""{"vertices": [[0, 0, 0], [1, 0, 0], [0, 1, 0]], "triangles": [0, 1, 3]}""", "triangles", "outside the 3 vertices")]
    [InlineData("""{"vertices": [[0, 0, 0]], "uv": [[0, 0], [1, 1]]}""", "uv", "has 2 entries for 1 vertices")]
    [InlineData("""{"width": 2, "height": 2, "pixels": ["#ffffff"]}""", "pixels", "has 1 pixels for 2x2")]
    public void Bad_render_content_names_the_field(string json, string field, string message)
    {
        // The material rows need the shader to exist, or they could fail on "shader" before
        // reaching the field under test.
        WriteShader();
        Write("Resources/bad.json", json);
        var e = Fails(() => Resources.Load<EngineObject>("bad"));
        Assert.Equal(("assets/Resources/bad.json", field), (e.file, e.field));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void Mesh_file_from_vertex_lists()
    {
        Write("Resources/Meshes/Tri.json", """
            {"name": "Tri", "vertices": [[0, 0, 0], [0, 1, 0], [1, 0, 0]], "uv": [[0, 0], [0, 1], [1, 0]],
             "colors": ["#ff0000", "#00ff00", [0, 0, 1, 1]], "triangles": [0, 1, 2]}
            """);
        var mesh = Resources.Load<Mesh>("Meshes/Tri")!;
        Assert.Equal(("Tri", 3), (mesh.name, mesh.vertexCount));
        Assert.Equal([0, 1, 2], mesh.triangles);
        // Colours may be hex text or numbers from 0 to 1, mixed in one list; the third entry uses
        // numbers.
        Assert.Equal(Color.blue, mesh.colors[2]);
        // No normals given: computed from the clockwise winding, facing -Z.
        Assert.Equal(Vector3.back, mesh.normals[0]);
        // The bounds come from the vertices, which span 0 to 1 in x and y and lie flat in z.
        Assert.Equal(new Vector3(1, 1, 0), mesh.bounds.size);
    }

    [Fact]
    public void Rect_shorthand_makes_a_rectangle_transform()
    {
        Write("Resources/UI/Panel.json", """
            {"name": "Panel", "rect": {"anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [-20, -20]},
             "children": [{"name": "Label", "transform": {"type": "RectTransform", "fields": {"anchoredPosition": [0, 40], "pivot": [0.5, 1]}}}]}
            """);
        // Panel uses the "rect" shorthand and Label spells out a "transform" entry with its type;
        // both must end up with a RectTransform in place of the plain transform.
        var panel = Resources.Load<GameObject>("UI/Panel")!;
        var rt = Assert.IsType<Glowlane.Engine.UI.RectTransform>(panel.transform);
        Assert.Equal((Vector2.zero, Vector2.one, new Vector2(-20, -20)), (rt.anchorMin, rt.anchorMax, rt.sizeDelta));
        var label = Assert.IsType<Glowlane.Engine.UI.RectTransform>(panel.transform.GetChild(0));
        Assert.Equal((new Vector2(0, 40), new Vector2(0.5f, 1f)), (label.anchoredPosition, label.pivot));
        Assert.Same(rt, label.parent);
    }
}
