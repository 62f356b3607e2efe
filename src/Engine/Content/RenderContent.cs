/*
 * Reads materials, meshes and textures from the root element of a content file, and registers the
 * built-in meshes and the white texture under fixed paths. ReadMaterial, ReadMesh and ReadTexture
 * stand side by side: each takes a root that must be a JSON object, refuses keys it does not know,
 * converts values through the ContentReader and reports bad input as the reader's failure for the
 * key concerned. Materials go on through ReadProperties, which picks a kind per property. The flag
 * for the built-ins is the only static state that changes here.
 */
using System.Text.Json;

namespace Glowlane.Engine.Content;

/// <summary>Materials, meshes and textures as content files, and the built-in meshes.</summary>
internal static class RenderContent
{
    static bool builtinsRegistered;

    /// <summary>"builtin:Cube", "builtin:Quad", "builtin:Plane" meshes and the "builtin:White" texture, loadable through Resources.</summary>
    internal static void RegisterBuiltins()
    {
        // The flag is set before the first object is made, so a later call returns without
        // registering again.
        if (builtinsRegistered) return;
        builtinsRegistered = true;
        Builtin("builtin:Cube", Mesh.CreateCube());
        Builtin("builtin:Quad", Mesh.CreateQuad());
        Builtin("builtin:Plane", Mesh.CreatePlane());
        var white = new Texture2D(1, 1) { name = "White" };
        white.SetPixel(0, 0, new Color32(255, 255, 255, 255));
        white.Apply();
        Builtin("builtin:White", white);
    }

    static void Builtin(string path, EngineObject obj)
    {
        Resources.Register(path, obj);
        ContentLoader.RememberPath(obj, path);
    }

    #region materials

    /// <summary>
    /// Works in two passes so that keys may stand in any order. The loop rejects unknown keys,
    /// creates the material and sets "properties" aside; the values are applied afterwards, when
    /// the shader that decides their kinds is known.
    /// </summary>
    internal static Material ReadMaterial(JsonElement root, ContentReader reader)
    {
        Material? m = null;
        JsonElement props = default;
        foreach (JsonProperty p in root.EnumerateObject())
        {
            switch (p.Name)
            {
                case "kind": break;
                case "shader":
                    string shaderName = (string?)reader.ReadValue(p.Value, typeof(string), "shader") ?? "";
                    try { m = new Material(Shader.Find(shaderName)); }
                    catch (Exception e) when (e is IOException or ArgumentException or InvalidOperationException)
                    {
                        throw reader.Fail("shader", e.Message);
                    }
                    break;
                case "properties": props = p.Value; break;
                // Accepted here only so that the default case does not refuse them; they are read
                // after the loop.
                case "renderQueue" or "enableInstancing" or "mainTextureScale" or "mainTextureOffset": break;
                default: throw reader.Fail(p.Name, "a material has shader, properties, renderQueue, enableInstancing, mainTextureScale and mainTextureOffset");
            }
        }
        if (m == null) throw reader.Fail("shader", "a material needs a shader name");
        // Undefined is the kind of a default JsonElement, so it means the key is absent. A JSON
        // null has a different kind and is refused in ReadProperties.
        if (props.ValueKind != JsonValueKind.Undefined) ReadProperties(m, props, reader);
        if (root.TryGetProperty("renderQueue", out var q)) m.renderQueue = (int)reader.ReadValue(q, typeof(int), "renderQueue")!;
        if (root.TryGetProperty("enableInstancing", out var inst)) m.enableInstancing = (bool)reader.ReadValue(inst, typeof(bool), "enableInstancing")!;
        if (root.TryGetProperty("mainTextureScale", out var ts)) m.mainTextureScale = (Vector2)reader.ReadValue(ts, typeof(Vector2), "mainTextureScale")!;
        if (root.TryGetProperty("mainTextureOffset", out var to)) m.mainTextureOffset = (Vector2)reader.ReadValue(to, typeof(Vector2), "mainTextureOffset")!;
        return m;
    }

    // A property the shader declares is read as its declared kind; others are told by the value's shape.
    static void ReadProperties(Material m, JsonElement props, ContentReader reader)
    {
        if (props.ValueKind != JsonValueKind.Object) throw reader.Expected("properties", "an object of named properties", props);
        foreach (JsonProperty p in props.EnumerateObject())
        {
            string at = "properties." + p.Name;
            int id = Shader.PropertyToID(p.Name);
            int index = m.shader.FindPropertyIndex(id);
            // A declared kind beats the value's shape: for a declared Vector the value 3 is an
            // error in ReadVector, not a float. Guess is asked only when the index is negative.
            ShaderPropertyType kind = index >= 0 ? m.shader.properties[index].type : Guess(p.Value);
            switch (kind)
            {
                case ShaderPropertyType.Float:
                    m.SetFloat(id, (float)reader.ReadValue(p.Value, typeof(float), at)!);
                    break;
                case ShaderPropertyType.Vector:
                    m.SetVector(id, ReadVector(p.Value, reader, at));
                    break;
                case ShaderPropertyType.Texture:
                    m.SetTexture(id, (Texture2D?)reader.ReadValue(p.Value, typeof(Texture2D), at));
                    break;
                case ShaderPropertyType.VectorArray:
                    if (p.Value.ValueKind != JsonValueKind.Array || p.Value.GetArrayLength() == 0)
                        throw reader.Expected(at, "a non-empty list of vectors", p.Value);
                    var items = new Vector4[p.Value.GetArrayLength()];
                    int i = 0;
                    foreach (JsonElement x in p.Value.EnumerateArray()) { items[i] = ReadVector(x, reader, $"{at}[{i}]"); i++; }
                    m.SetVectorArray(id, items);
                    break;
            }
        }
    }

    /// <summary>
    /// For example 0.5 is a Float, {"asset": ...} or null a Texture, [[1, 0], [0, 1]] or
    /// ["#ff0000"] a VectorArray, and [1, 0, 0] or "#ff0000" a Vector. What fits none of these,
    /// such as true or [], also falls to Vector, where ReadVector refuses it with a message.
    /// </summary>
    static ShaderPropertyType Guess(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.Number => ShaderPropertyType.Float,
        JsonValueKind.Object or JsonValueKind.Null => ShaderPropertyType.Texture,
        JsonValueKind.Array when v.GetArrayLength() > 0 && v[0].ValueKind is JsonValueKind.Array or JsonValueKind.String => ShaderPropertyType.VectorArray,
        _ => ShaderPropertyType.Vector,
    };

    /// <summary>A colour ("#rrggbb", [r, g, b(, a)]) or a vector of 2 to 4 numbers, missing components 0.</summary>
    static Vector4 ReadVector(JsonElement v, ContentReader reader, string at)
    {
        if (v.ValueKind == JsonValueKind.String) return (Color)reader.ReadValue(v, typeof(Color), at)!;
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() < 2 || v.GetArrayLength() > 4)
            throw reader.Expected(at, "a colour \"#rrggbb\" or a vector [x, y(, z(, w))]", v);
        var c = new float[4];
        int i = 0;
        foreach (JsonElement x in v.EnumerateArray()) { c[i] = (float)reader.ReadValue(x, typeof(float), $"{at}[{i}]")!; i++; }
        return new Vector4(c[0], c[1], c[2], c[3]);
    }

    #endregion

    #region meshes

    static readonly HashSet<string> meshKeys = new(StringComparer.Ordinal)
    {
        "kind", "name", "vertices", "normals", "uv", "colors", "triangles", "subMeshes",
    };

    /// <summary>
    /// The order matters: vertices come first because the other lists are measured against them,
    /// and triangles come before normals because recalculating normals needs the faces.
    /// </summary>
    internal static Mesh ReadMesh(JsonElement root, ContentReader reader)
    {
        foreach (JsonProperty p in root.EnumerateObject())
            if (!meshKeys.Contains(p.Name)) throw reader.Fail(p.Name, $"a mesh has only {string.Join(", ", meshKeys)}");
        var mesh = new Mesh();
        if (root.TryGetProperty("name", out var n)) mesh.name = (string?)reader.ReadValue(n, typeof(string), "name") ?? "";
        // A missing or null list counts as no vertices, so a non-empty "normals", "uv" or "colors"
        // then fails the length check.
        Vector3[] verts = Read<Vector3[]>(root, "vertices", reader) ?? [];
        mesh.vertices = verts;
        Vector3[]? normals = Read<Vector3[]>(root, "normals", reader);
        Vector2[]? uv = Read<Vector2[]>(root, "uv", reader);
        Color[]? colors = Read<Color[]>(root, "colors", reader);
        SameLength(normals, "normals", verts.Length, reader);
        SameLength(uv, "uv", verts.Length, reader);
        SameLength(colors, "colors", verts.Length, reader);
        if (uv != null) mesh.uv = uv;
        if (colors != null) mesh.colors = colors;

        if (root.TryGetProperty("triangles", out _) && root.TryGetProperty("subMeshes", out _))
            throw reader.Fail("subMeshes", "give either 'triangles' or 'subMeshes', not both");
        // Both forms end as a list of index lists: "triangles": [0, 1, 2] becomes [[0, 1, 2]], one
        // submesh. With neither key there is one empty submesh, while an empty "subMeshes" gives
        // none and the loop is skipped.
        int[][] subs = root.TryGetProperty("subMeshes", out _)
            ? Read<int[][]>(root, "subMeshes", reader) ?? []
            : [Read<int[]>(root, "triangles", reader) ?? []];
        for (int s = 0; s < subs.Length; s++)
        {
            // An ArgumentException is reported under the key the file used. The second lookup of
            // "subMeshes" tells a one-entry "subMeshes", reported as "subMeshes[0]", from plain
            // "triangles".
            try { mesh.SetTriangles(subs[s], s); }
            catch (ArgumentException e) { throw reader.Fail(subs.Length == 1 && !root.TryGetProperty("subMeshes", out _) ? "triangles" : $"subMeshes[{s}]", e.Message); }
        }
        if (normals != null) mesh.normals = normals;
        else mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    static T? Read<T>(JsonElement root, string key, ContentReader reader) where T : class =>
        root.TryGetProperty(key, out var v) ? (T?)reader.ReadValue(v, typeof(T), key) : null;

    /// <summary>
    /// A null array means there is nothing to check and passes. Otherwise there must be one entry
    /// per vertex: 3 uv for 4 vertices fail.
    /// </summary>
    static void SameLength(Array? a, string key, int count, ContentReader reader)
    {
        if (a != null && a.Length != count) throw reader.Fail(key, $"has {a.Length} entries for {count} vertices");
    }

    #endregion

    #region textures

    internal static Texture2D ReadTexture(JsonElement root, ContentReader reader)
    {
        foreach (JsonProperty p in root.EnumerateObject())
            if (p.Name is not ("kind" or "width" or "height" or "pixels" or "color"))
                throw reader.Fail(p.Name, "a texture has width, height and either pixels or color");
        int w = root.TryGetProperty("width", out var we) ? (int)reader.ReadValue(we, typeof(int), "width")! : 0;
        int h = root.TryGetProperty("height", out var he) ? (int)reader.ReadValue(he, typeof(int), "height")! : 0;
        // A missing size arrives here as 0 and fails too. With both sides at most 4096, w * h
        // stays at or below 16777216, so the product below cannot overflow an int.
        if (w <= 0 || w > 4096) throw reader.Fail("width", "expected a width from 1 to 4096");
        if (h <= 0 || h > 4096) throw reader.Fail("height", "expected a height from 1 to 4096");
        var tex = new Texture2D(w, h);
        bool hasPixels = root.TryGetProperty("pixels", out var px), hasColor = root.TryGetProperty("color", out var ce);
        // Equal flags mean that both keys or neither were given, and both cases are refused.
        if (hasPixels == hasColor) throw reader.Fail("pixels", "give either 'pixels' (rows bottom to top) or one 'color'");
        if (hasColor)
        {
            Color32 c = (Color)reader.ReadValue(ce, typeof(Color), "color")!;
            // Writes straight into the array that tex.pixels returns, which works only while that
            // is the texture's own storage and not a copy; the loop below depends on the same.
            Array.Fill(tex.pixels, c);
        }
        else
        {
            Color[] cs = (Color[]?)reader.ReadValue(px, typeof(Color[]), "pixels") ?? [];
            // A 2x3 texture needs exactly 6 entries, the first 2 being the bottom row.
            if (cs.Length != w * h) throw reader.Fail("pixels", $"has {cs.Length} pixels for {w}x{h}");
            for (int i = 0; i < cs.Length; i++) tex.pixels[i] = cs[i];
        }
        tex.Apply();
        return tex;
    }

    #endregion
}
