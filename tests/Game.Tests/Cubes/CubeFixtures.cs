/// <summary>Sections, templates and renderers built in code for the cube tests.</summary>
static class CubeFixtures
{
    /// <summary>A section yielding exactly <paramref name="items"/>, in a pack of <paramref name="size"/> slots.</summary>
    public static SectionBase Scripted(int size, params CubeInfo[] items)
    {
        var s = new ScriptedSection { size = size };
        s.items.AddRange(items);
        return s;
    }

    /// <summary><paramref name="n"/> cubes at lateral <paramref name="x"/>, <paramref name="zDelta"/> apart.</summary>
    public static SectionBase Line(int n, float x = 0f, float zDelta = 1f)
    {
        var items = new CubeInfo[n];
        for (int i = 0; i < n; i++) items[i] = new CubeInfo(x, zDelta);
        return Scripted(n, items);
    }

    /// <summary><paramref name="n"/> cubes that all reuse one item, so evaluating the section allocates only its iterator.</summary>
    public static SectionBase ReusedLine(int n, float x = 0f, float zDelta = 1f) => new ReusedLineSection { n = n, item = new CubeInfo(x, zDelta) };

    /// <summary>A cube renderer with a code-built template (unit cube, lit material), set up.</summary>
    public static CubeRenderer Renderer()
    {
        var template = GameObject.CreateTemplate("Cube");
        template.AddComponent<MeshFilter>().sharedMesh = Mesh.CreateCube();
        var material = new Material(Shader.Find("Glowlane/Unlit")) { name = "CubeTest" };
        template.AddComponent<MeshRenderer>().sharedMaterial = material;
        var r = new GameObject("Cubes").AddComponent<CubeRenderer>();
        r.cubeTemplate = template.GetComponent<MeshRenderer>();
        r.Setup();
        return r;
    }

    /// <summary>A straight road along +Z of <paramref name="length"/> with a constant speed coefficient, placed.</summary>
    public static RoadRenderer StraightRoad(float length = 1000f, float speedCoeff = 1f)
    {
        RoadBlock block = TestRoads.Straight("Straight", length);
        block.customSpeedCoeff = AnimationCurve.Constant(0f, length, speedCoeff);
        RoadRenderer road = TestRoads.Renderer(block);
        road.EnsureRoad(0f, length - 1f);
        return road;
    }

    /// <summary>Runs <paramref name="action"/> in every frame's late update (draws queued there reach that frame).</summary>
    public static void EveryFrame(Action action) => new GameObject("Driver").AddComponent<Driver>().action = action;

    public static List<SectionBase> List(params SectionBase[] sections) => new(sections);

    sealed class Driver : Behaviour
    {
        public Action? action;
        protected override void LateUpdate() => action?.Invoke();
    }

    sealed class ReusedLineSection : SectionBase
    {
        public int n;
        public CubeInfo item = null!;

        public override int maxCubes => n;

        // Plans into the list as the game's sections do (no iterator per section).
        public override void Plan(SeededRandom random, SimpleList<CubeStep> into)
        {
            for (int i = 0; i < n; i++) into.Add(CubeStep.Cube(item.x, item.zDelta));
        }

        public override IEnumerable<CubeInfo> Evaluate(SeededRandom random)
        {
            for (int i = 0; i < n; i++) yield return item;
        }
    }

    sealed class ScriptedSection : SectionBase
    {
        public int size;
        public readonly List<CubeInfo> items = new();

        public override int maxCubes => size;

        public override IEnumerable<CubeInfo> Evaluate(SeededRandom random)
        {
            for (int i = 0; i < items.Count; i++) yield return items[i];
        }
    }
}
