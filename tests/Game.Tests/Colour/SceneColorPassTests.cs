/// <summary>
/// Checks the colour pass that VisualSceneSetup.UpdateLevelVisuals runs over the cube packs and the
/// road's emission bands. Setup builds a small road, a cube renderer and the gradients; Pack adds a
/// line of cubes, whose hit and miss counts the tests then change by hand before running the pass.
/// The expected picture is layered: the base colour first, then the missed colour or the highlight
/// gradient for a line, then the wave over both. With the default 64-unit blocks and 64 entries, an
/// index in block 0 equals its H position. The passed time is mostly zero, so nothing moves between
/// the setting of a state and its check.
/// </summary>
public sealed class SceneColorPassTests : GameTest
{
    static readonly Color Missed = new(0.3f, 0.3f, 0.3f);
    static readonly Vector4 Red = new(1f, 0f, 0f, 1f);
    static readonly Vector4 Blue = new(0f, 0f, 1f, 1f);
    static readonly Vector4 White = new(1f, 1f, 1f, 1f);

    /// <summary>
    /// Road blocks of <paramref name="blockLength"/> from H 0 with a private material each, a cube
    /// renderer and a setup whose highlight gradient runs red (base) to blue; all switches on.
    /// </summary>
    static VisualSceneSetup Setup(float blockLength = 64f, int blocks = 3)
    {
        var template = TestRoads.Straight("B", blockLength, blockLength / 8f);
        template.gameObject.AddComponent<MeshFilter>();
        template.gameObject.AddComponent<MeshRenderer>().sharedMaterial = new Material(Shader.FromSource("Test/Road", "", "")) { name = "Road" };
        var templates = new RoadBlock[blocks];
        Array.Fill(templates, template);
        RoadRenderer road = TestRoads.Renderer(templates);
        road.Setup(new Material(Shader.FromSource("Test/Road", "", "")) { name = "Road" });
        // One unit short of the last block's end, so the request stays inside the given number of
        // blocks.
        road.EnsureRoad(0f, blockLength * blocks - 1f);

        var s = new GameObject("Setup").AddComponent<VisualSceneSetup>();
        s.roadRenderer = road;
        s.cubeRenderer = CubeFixtures.Renderer();
        s.cubeHighlightGradient = new Gradient(
            [new GradientColorKey(Color.red, 0f), new GradientColorKey(Color.blue, 1f)], [new GradientAlphaKey(1f, 0f)]);
        s.waveGradient = new Gradient([new GradientColorKey(Color.white, 0f)], [new GradientAlphaKey(1f, 0f)]);
        s.missedStreakColor = Missed;
        s.updateCubeColor = s.useWave = s.updateRoadEmissionColors = true;
        // At speed 0 the wave stays where a test puts it. With length 10 it covers wavePos to
        // wavePos + 10 ahead of the rider.
        s.waveSpeed = 0f;
        s.waveLength = 10f;
        return s;
    }

    /// <summary>A full pack of <paramref name="n"/> cubes spread evenly over [<paramref name="from"/>, <paramref name="to"/>].</summary>
    static ref CubePack Pack(VisualSceneSetup s, float from, float to, int n = 5)
    {
        CubeRenderer cubes = s.cubeRenderer!;
        cubes.AddCubePack(n);
        // Returned by reference so that a test's changes to hit and miss reach the renderer's own
        // pack and not a copy.
        ref CubePack pack = ref cubes.packs[cubes.currPackCount - 1];
        // Needs n of at least 2, because the spacing divides by n - 1. Five cubes over 10 to 20
        // stand at 10, 12.5, 15, 17.5 and 20. The cube pushed first is the nearest, and the colour
        // tests find it in the last slot.
        for (int i = 0; i < n; i++) pack.PushCube(Matrix4x4.identity, Vector3.zero, from + (to - from) * i / (n - 1));
        return ref pack;
    }

    static Vector4[] Band(VisualSceneSetup s, int block) => s.roadRenderer!.roadInstances[block].emissionColors;

    static void Near(Vector4 expected, Vector4 actual, float tolerance = 1e-4f)
    {
        Vector4 d = expected - actual;
        // The largest error of the four components decides, so one wrong channel cannot be hidden
        // by three good ones.
        float worst = MathF.Max(MathF.Max(MathF.Abs(d.x), MathF.Abs(d.y)), MathF.Max(MathF.Abs(d.z), MathF.Abs(d.w)));
        Assert.True(worst <= tolerance, $"expected {expected}, got {actual}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void UntouchedLineShowsTheBaseColourWhateverTheCubeSwitch(bool updateCubeColor)
    {
        VisualSceneSetup s = Setup();
        s.updateCubeColor = updateCubeColor;
        ref CubePack pack = ref Pack(s, 10f, 20f);
        s.UpdateLevelVisuals(0f, 0f);
        Assert.All(pack.color, c => Assert.Equal(Red, c));
        Assert.All(Band(s, 0), c => Assert.Equal(Red, c));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void MissedLineTurnsItsRoadToTheMissedColourAndItsCubesWhenAllowed(bool updateCubeColor)
    {
        VisualSceneSetup s = Setup();
        s.updateCubeColor = updateCubeColor;
        ref CubePack pack = ref Pack(s, 10f, 20f);
        // This first pass gives the cubes the base colour, which is what they must still show
        // after the miss when the cube switch is off.
        s.UpdateLevelVisuals(0f, 0f);
        // The line has hits as well as a miss: one miss is enough to override the highlight.
        pack.hit = 2;
        pack.miss = 1;
        s.UpdateLevelVisuals(0f, 0f);
        Vector4 missed = new(Missed.r, Missed.g, Missed.b, 1f);
        Assert.All(pack.color, c => Assert.Equal(updateCubeColor ? missed : Red, c));
        Vector4[] band = Band(s, 0);
        // The road changes whatever the cube switch says, and only from entry 10 to 20, both
        // included.
        for (int i = 0; i < 64; i++) Assert.Equal(i >= 10 && i <= 20 ? missed : Red, band[i]);
    }

    [Fact]
    public void FullyHitLineRunsTheWholeGradientAndFadesOntoTheRoad()
    {
        VisualSceneSetup s = Setup();
        ref CubePack pack = ref Pack(s, 10f, 20f);
        // With every cube hit the progress is 1, so the farthest cube reaches the blue end and the
        // middle one stands at 0.5.
        pack.hit = pack.total;
        s.UpdateLevelVisuals(0f, 0f);
        // Nearest cube (last slot) at the gradient start, farthest at its end.
        Near(Red, pack.color[4]);
        Near(new Vector4(0.5f, 0f, 0.5f, 1f), pack.color[2]);
        Near(Blue, pack.color[0]);
        Vector4[] band = Band(s, 0);
        Near(Red, band[10]);
        Near(new Vector4(0.5f, 0f, 0.5f, 1f), band[15]);
        // The far end is the highlight colour at full strength, halfway through the fade it is half the base again.
        Near(Blue, band[20]);
        // The fade is as long as the line, 10 units from H 20, so entry 25 is halfway between blue
        // and the red base.
        Near(new Vector4(0.5f, 0f, 0.5f, 1f), band[25]);
        Near(Red, band[31]);
    }

    [Fact]
    public void PartlyHitLineReachesPartOfTheGradient()
    {
        VisualSceneSetup s = Setup();
        ref CubePack pack = ref Pack(s, 10f, 20f);
        pack.hit = 2;
        s.UpdateLevelVisuals(0f, 0f);
        // Two of five cubes give 0.4, and 0.4 to the power 0.7 is about 0.53. The farthest cube
        // stops there on the gradient, while the nearest stays at its start.
        float p = MathF.Pow(0.4f, 0.7f);
        Near(new Vector4(1f - p, 0f, p, 1f), pack.color[0]);
        Near(Red, pack.color[4]);
    }

    [Fact]
    public void WithRoadPaintingOffTheBandsStayButAreStillUploaded()
    {
        VisualSceneSetup s = Setup();
        s.updateRoadEmissionColors = false;
        ref CubePack pack = ref Pack(s, 10f, 20f);
        pack.miss = 1;
        s.wavePos = 0f;
        // A marker that neither the fill nor the pass may repaint, yet that has to turn up in the
        // material's array below.
        Band(s, 1)[7] = Blue;
        s.FillRoadsWithDefaultColor();
        s.UpdateLevelVisuals(0f, 0f);
        Assert.All(Band(s, 0), c => Assert.Equal(White, c));
        Assert.Equal(Blue, Band(s, 1)[7]);
        VectorArray uploaded = s.roadRenderer!.roadInstances[1].roadMatInstance!.GetVectorArray("_EmissionColors")!;
        Assert.Equal(Blue, uploaded.data[7]);
        // The switch concerns the road alone; the missed line's cubes still change colour.
        Assert.Equal(new Vector4(Missed.r, Missed.g, Missed.b, 1f), pack.color[0]);
    }

    /// <summary>
    /// The rider at 900 is at entry (900 - 640) / 10 = 26, and H 1000 is at entry 36. Entries
    /// outside that stretch keep the white they started with.
    /// </summary>
    [Theory]
    // rider H → the entries of block 1 ([640, 1280), 10 units each) repainted with the base colour
    [InlineData(900f, 26, 36)]
    [InlineData(1100f, -1, -1)]   // past H 1000 the base colour is no longer painted
    public void BaseColourIsRepaintedFromTheRiderUpToH1000(float h, int first, int last)
    {
        VisualSceneSetup s = Setup(640f, 2);
        s.UpdateLevelVisuals(h, 0f);
        Vector4[] band = Band(s, 1);
        for (int i = 0; i < 64; i++) Assert.Equal(i >= first && i <= last ? Red : White, band[i]);
    }

    [Fact]
    public void DefaultFillPaintsTheWholeRoadInTheBaseColour()
    {
        VisualSceneSetup s = Setup(640f, 2);
        // Unlike the pass, this fill has no limit at H 1000: block 1 reaches to 1280 and is red
        // throughout.
        s.FillRoadsWithDefaultColor();
        Assert.All(Band(s, 0), c => Assert.Equal(Red, c));
        Assert.All(Band(s, 1), c => Assert.Equal(Red, c));
    }

    /// <summary>
    /// The strength is (60 - position) / 20 within 0 to 1, so 45 gives 0.75.
    /// </summary>
    [Theory]
    // wave position ahead of the rider → wave strength (defaults: fades out between 40 and 60)
    [InlineData(10f, 1f)]
    [InlineData(45f, 0.75f)]
    [InlineData(50f, 0.5f)]
    [InlineData(300f, 0f)]
    public void WaveBlendsOverTheRoadAndTheCubesItPasses(float wavePos, float strength)
    {
        VisualSceneSetup s = Setup();
        ref CubePack pack = ref Pack(s, 10f, 20f);
        s.wavePos = wavePos;
        // The rider stands so that the wave covers [10, 20], the pack's stretch.
        s.UpdateLevelVisuals(10f - wavePos, 0f);
        // White over red leaves red at 1 and raises green and blue to the wave's strength.
        var mixed = new Vector4(1f, strength, strength, 1f);
        Assert.All(pack.color, c => Near(mixed, c));
        Vector4[] band = Band(s, 0);
        for (int i = 0; i < 64; i++) Near(i >= 10 && i <= 20 ? mixed : Red, band[i]);
    }

    [Fact]
    public void WaveMovesAheadByItsSpeed()
    {
        VisualSceneSetup s = Setup();
        s.waveSpeed = 10f;
        s.wavePos = 20f;
        s.UpdateLevelVisuals(0f, 0.5f);
        // 20 + 10 * 0.5 = 25, and the length of 10 then paints entries 25 to 35. Their neighbours
        // 24 and 36 pin both edges.
        Assert.Equal(25f, s.wavePos, 5);
        Vector4[] band = Band(s, 0);
        Near(Red, band[24]);
        Near(White, band[25]);
        Near(White, band[35]);
        Near(Red, band[36]);
    }

    [Fact]
    public void PassAllocatesNothing()
    {
        VisualSceneSetup s = Setup();
        s.cam = new GameObject("Cam").AddComponent<Camera>();
        // Three packs, one partly hit, one missed and one untouched, so the measured loop goes
        // through the different ways of colouring a line.
        ref CubePack hit = ref Pack(s, 10f, 20f);
        hit.hit = 3;
        ref CubePack missed = ref Pack(s, 30f, 40f);
        missed.miss = 1;
        Pack(s, 50f, 60f);
        s.wavePos = 5f;
        // One update and one render run before the count starts, so one-time allocations of the
        // first call are not measured.
        s.UpdateLevelVisuals(0f, 1f / 60f);
        s.Render();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            s.UpdateLevelVisuals(i * 0.1f, 1f / 60f);
            s.FillRoadsWithDefaultColor();
            s.UpdateTracers(i * 0.1f, 2, 1f / 60f);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
