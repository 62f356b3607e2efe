/// <summary>Decoration renderers, roads and fracture templates built in code for the decoration tests.</summary>
static class DecorFixtures
{
    /// <summary>A decoration template: unit cube, lit material, the given local scale.</summary>
    public static MeshRenderer Template(Vector3? scale = null)
    {
        var go = GameObject.CreateTemplate("Decor");
        go.transform.localScale = scale ?? Vector3.one;
        go.AddComponent<MeshFilter>().sharedMesh = Mesh.CreateCube();
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = new Material(Shader.Find("Glowlane/Lit")) { name = "DecorTest" };
        return renderer;
    }

    /// <summary>A decoration renderer with a template and no jitter; <paramref name="configure"/> sets its fields before setup.</summary>
    public static DecorationRenderer Renderer(RoadRenderer road, Action<DecorationRenderer>? configure = null)
    {
        var d = new GameObject("Decorations").AddComponent<DecorationRenderer>();
        d.decorationTemplate = Template();
        configure?.Invoke(d);
        d.Setup(road);
        return d;
    }

    /// <summary>Translations of the live copies, in storage order.</summary>
    public static List<Vector3> Positions(DecorationRenderer d)
    {
        var list = new List<Vector3>();
        for (int i = 0; i < d.instances!.Count; i++) list.Add(d.instances.storage[i].MultiplyPoint3x4(Vector3.zero));
        return list;
    }

    /// <summary>A fracture template with <paramref name="pieces"/> unit-cube pieces along X, one material with the given colours.</summary>
    public static GameObject FractureTemplate(int pieces, Color baseColor, Color emission)
    {
        var root = GameObject.CreateTemplate("Fracture");
        var material = new Material(Shader.Find("Glowlane/Lit")) { name = "FractureTest" };
        material.SetColor("_BaseColor", baseColor);
        material.SetColor("_EmissionColor", emission);
        Mesh mesh = Mesh.CreateCube();
        var spreader = root.AddComponent<CubeFractureSpreader>();
        spreader.directions = new Vector3[pieces];
        for (int i = 0; i < pieces; i++)
        {
            var child = new GameObject("Piece" + i);
            child.transform.SetParent(root.transform, false);
            child.transform.localPosition = new Vector3(i, 0f, 0f);
            child.AddComponent<MeshFilter>().sharedMesh = mesh;
            child.AddComponent<MeshRenderer>().sharedMaterial = material;
            spreader.directions[i] = new Vector3(i, 0f, 0f);
        }
        return root;
    }
}
