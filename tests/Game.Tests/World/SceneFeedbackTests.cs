/*
 * Loads visual scenes and checks their effects, then plays levels without a display to see those
 * effects fire and the cubes stand out from the road. Load fills the active scene from the build
 * list or from a bundle packed in memory, and StartLevel puts a game controller on the setup it
 * returns. Play then drives one frame at a time, placing a touch under the next cube and counting
 * effects, and CubeColourCheck inspects the cubes after each of these frames. Dispose unloads the
 * bundle before the base class cleans up.
 */
using ContentBuilder;
using Glowlane.Engine.Content;

/// <summary>
/// Hit feedback and cube colours of the visual scenes: the ones of the build list and the bonus scene, populated
/// from its bundle packed from assets/Bundles; levels played headless with touches scripted under the next cube.
/// </summary>
public sealed class SceneFeedbackTests : GameTest
{
    const string AuroraBundle = "scene-aurora";
    const float Dt = 1f / 60f;

    public static TheoryData<string> MoodScenes => new() { "City", "Dunes", "Glacier", "Aurora" };

    /// <summary>Every scene file of the build list that holds a scene setup, by name.</summary>
    public static TheoryData<string> BuildListVisualScenes()
    {
        // xUnit asks for this data before a test method runs, so the content is installed here as
        // well as in Load.
        Content.Install();
        var data = new TheoryData<string>();
        foreach (SceneDefinition s in ContentLoader.BuildList.entries)
        {
            string file = ContentLoader.BuildList.ScenePath(s.name);
            // A plain text search for the quoted type name decides, without populating the scene;
            // entries whose file does not exist are left out.
            if (File.Exists(file) && File.ReadAllText(file).Contains("\"VisualSceneSetup\"", StringComparison.Ordinal)) data.Add(s.name);
        }
        return data;
    }

    /// <summary>
    /// Set only when the Aurora scene is loaded; for the other scenes it stays null and Dispose
    /// skips it.
    /// </summary>
    AssetBundle? bundle;

    public override void Dispose()
    {
        bundle?.Unload(true);
        base.Dispose();
    }

    static string RepoBundles()
    {
        // Walks up from the test output until a folder holds the solution file. GetDirectoryName
        // returns null above the root, which ends the loop and leads to the exception.
        for (string? dir = AppContext.BaseDirectory; dir != null; dir = Path.GetDirectoryName(dir))
            if (File.Exists(Path.Combine(dir, "Glowlane.sln"))) return Path.Combine(dir, "assets", "Bundles");
        throw new InvalidOperationException("the tests run outside the repository");
    }

    VisualSceneSetup Load(string scene)
    {
        Content.Install();
        EngineLoop.renderer = new HeadlessRenderer();
        if (scene == "Aurora")
        {
            string dir = RepoBundles();
            List<BundleDefinition> definitions = BundleDescription.Read(dir, BundleDescription.FileName);
            // FindIndex gives -1 for an unknown id, and the list access below then throws, so a
            // renamed bundle fails right here.
            int index = definitions.FindIndex(s => s.id == AuroraBundle);
            List<BundleEntry> entries = BundleSource.Collect(definitions[index], dir, p => p, BundleDescription.FileName, index);
            // The bundle is packed from its source folder on each load, so the test sees the
            // current assets and needs no bundle built beforehand.
            bundle = AssetBundle.LoadFromMemory(BundlePacker.Pack(AuroraBundle, entries));
            bundle.GetSceneDefinition("Scenes/Aurora").populate(SceneManager.GetActiveScene());
        }
        else ContentLoader.PopulateScene(ContentLoader.BuildList.ScenePath(scene), SceneManager.GetActiveScene());
        return EngineObject.FindObjectOfType<VisualSceneSetup>()!;
    }

    [Theory]
    [MemberData(nameof(BuildListVisualScenes))]
    public void EveryVisualSceneOfTheBuildListGetsAllThreeEffects(string scene)
    {
        VisualSceneSetup setup = Load(scene);
        // These properties fall back to the built-in effects, so a scene passes whether or not it
        // fills its own fields.
        Assert.NotNull(setup.cubeTakenEffectOrDefault);
        Assert.NotNull(setup.lineCompleteEffectOrDefault);
        Assert.NotNull(setup.fracturedCubeOrDefault!.GetComponent<CubeFractureSpreader>());
    }

    [Theory]
    [MemberData(nameof(MoodScenes))]
    public void MoodScenesWireTheirOwnShortTintedBursts(string scene)
    {
        VisualSceneSetup setup = Load(scene);
        GameObject?[] own = [setup.cubeTakenEffect, setup.lastCubeTakenEffect, setup.fracturedCube];
        string[] defaults = [VisualSceneSetup.DefaultCubeTakenEffect, VisualSceneSetup.DefaultLineCompleteEffect, VisualSceneSetup.DefaultFracturedCube];
        for (int i = 0; i < own.Length; i++)
        {
            Assert.NotNull(own[i]);
            // A scene must bring its own object: pointing the field at the built-in effect is not
            // enough.
            Assert.NotSame(Resources.Load<GameObject>(defaults[i]), own[i]);
        }
        // Only the first two entries are particle effects; the third, the fractured cube, is made
        // of mesh pieces and is checked separately below.
        foreach (GameObject fx in own[..2]!)
            foreach (ParticleSystem ps in fx.GetComponentsInChildren<ParticleSystem>(true))
            {
                Assert.True(ps.startLifetime < 0.5f, $"{fx.name}: particles live {ps.startLifetime} s");
                Assert.NotSame(Resources.Load<Material>("Effects/ParticleGlow"), ps.sharedMaterial);
            }

        // The copy keeps the generated pieces of the default template, in its own material.
        GameObject fracture = own[2]!;
        var spreader = fracture.GetComponent<CubeFractureSpreader>()!;
        Assert.True(spreader.burstDuration < 0.5f, $"the burst lasts {spreader.burstDuration} s");
        // The order matters: offset i must match both child i and direction i, so reordering the
        // pieces in the scene breaks the test.
        Vector3[] offsets = DecorationMeshes.FracturePieceOffsets();
        Assert.Equal(offsets.Length, fracture.transform.childCount);
        Assert.Equal(offsets.Length, spreader.directions.Length);
        Material defaultGlow = Resources.Load<Material>("Effects/FractureGlow")!;
        for (int i = 0; i < offsets.Length; i++)
        {
            Transform piece = fracture.transform.GetChild(i);
            Near.Equal(offsets[i], piece.localPosition, 1e-3f);
            Near.Equal(offsets[i], spreader.directions[i], 1e-3f);
            Assert.NotSame(defaultGlow, piece.gameObject.GetComponent<MeshRenderer>()!.sharedMaterial);
        }
    }

    /// <summary>
    /// Plays one frame per call and counts what is visible after it. Two of the counters grow by
    /// one per frame with an effect alive, while lineBursts counts beginnings.
    /// </summary>
    sealed class Play(GameController gc, HeadlessRunner runner)
    {
        public int burstFrames, sparkFrames, lineBursts;
        /// <summary>
        /// State of the previous frame. A burst is counted only when particles appear after a frame
        /// without any, so one lasting 20 frames counts once, and two that overlap also count as
        /// one.
        /// </summary>
        bool lineLive;

        public void Frame(bool touch)
        {
            // Null when no touch is wanted or no position is found; both cases lead to a frame
            // without a press.
            Vector2? at = touch ? CubeTouch.UnderNextCube(gc, gc.cubeRenderer!, gc.cam!) : null;
            // Higher up the touch would finish the level instead of collecting.
            bool press = at.HasValue && at.Value.y <= GameController.CollectTouchFraction * Screen.height;
            // The input is scripted for the coming frame and must be registered before Run; the
            // counters below then see its effect.
            runner.input.At(runner.input.nextFrame, f =>
            {
                f.mouseDown[0] = press;
                if (press) f.mousePosition = at!.Value;
            });
            runner.Run(1);
            if (gc.fracturedCubes!.burstingCount > 0) burstFrames++;
            if (gc.cunsumeParticleEffects!.particleCount > 0) sparkFrames++;
            bool live = gc.lineCompleteEffects!.particleCount > 0;
            if (live && !lineLive) lineBursts++;
            lineLive = live;
        }
    }

    GameController StartLevel(VisualSceneSetup setup, HeadlessRunner runner)
    {
        // Preview and level work on the same scene setup, so the preview is switched off before
        // the level starts.
        setup.previewNode.SetActiveSafe(false);
        GameController template = Resources.Load<GameController>("GameController")!;
        GameController gc = EngineObject.Instantiate(template.gameObject).GetComponent<GameController>()!;
        gc.StartLevel(MainMenu.MakeRandomLevel(setup), setup);
        // One frame passes before the controller is handed out, so callers begin with a level that
        // has already run.
        runner.Run(1);
        return gc;
    }

    [Theory]
    [InlineData("City", false)]
    [InlineData("Dunes", false)]
    [InlineData("Glacier", false)]
    [InlineData("Aurora", false)]
    // A scene that leaves its effect fields empty plays the built-in ones.
    [InlineData("City", true)]
    public void PerfectLinesBurstEveryCubeAndEveryCubeReadsAgainstTheRoadBeneath(string scene, bool clearEffects)
    {
        // Seeded before the random level is made, so each run plays the same one.
        SeededRandom.ReseedShared(3);
        var runner = new HeadlessRunner(540, 960, Dt);
        VisualSceneSetup setup = Load(scene);
        // Must happen before StartLevel, so that the level starts with the fields already empty.
        if (clearEffects) setup.cubeTakenEffect = setup.lastCubeTakenEffect = setup.fracturedCube = null;
        GameController gc = StartLevel(setup, runner);
        var play = new Play(gc, runner);
        CubeColourCheck check = new(setup);

        // Three line bursts end the loop early; otherwise it gives up after 3000 / 60 = 50 seconds
        // of play.
        for (int frame = 0; frame < 3000 && play.lineBursts < 3; frame++)
        {
            play.Frame(touch: true);
            check.Frame("taken");
        }
        Assert.True(play.lineBursts >= 3, $"{play.lineBursts} line bursts; {gc.result.cubesCollected} taken, {gc.result.cubeMissed} missed");
        Assert.Equal(0, gc.result.cubeMissed);
        // An effect alive for a single frame per cube could at most equal the number of cubes, so
        // a larger count shows that pieces stay visible over several frames.
        Assert.True(play.burstFrames > gc.result.cubesCollected, $"pieces flew in {play.burstFrames} frames for {gc.result.cubesCollected} cubes");
        Assert.True(play.sparkFrames > gc.result.cubesCollected, $"sparks flew in {play.sparkFrames} frames for {gc.result.cubesCollected} cubes");

        // Switched on directly instead of being earned, to check the cube colours for 300 / 60 = 5
        // seconds in that mode.
        gc.ultimateModActive = true;
        for (int frame = 0; frame < 300; frame++)
        {
            play.Frame(touch: true);
            check.Frame("ultimate");
        }
        gc.ultimateModActive = false;

        // Misses so far, so that only those of the phase without touches count below.
        int missed = gc.result.cubeMissed;
        // Not touching may end the level, so the loop also stops once the controller is no longer
        // playing.
        for (int frame = 0; frame < 1500 && gc.playing; frame++)
        {
            play.Frame(touch: false);
            check.Frame("missed");
        }
        Assert.True(gc.result.cubeMissed > missed + 10, "no line was missed");
        Assert.True(check.missedCubes > 0, "no missed cube was seen on the road");
        // Each check counts, so a cube visible for 50 frames adds 50; the bound proves that the
        // colour checks did not pass merely for lack of cubes.
        Assert.True(check.cubes > 1000, $"only {check.cubes} cubes checked");
    }

    /// <summary>
    /// Every drawn cube against the road band at its H: it reads when it is clearly paler or more colourful, at
    /// least a tenth brighter, or of another hue than the band.
    /// </summary>
    sealed class CubeColourCheck(VisualSceneSetup setup)
    {
        /// <summary>
        /// Both count checks rather than distinct cubes, since the same cube is looked at again in
        /// each frame.
        /// </summary>
        public int cubes, missedCubes;

        /// <summary>
        /// The state only labels the failure message; the rule applied is the same in all phases.
        /// </summary>
        public void Frame(string state)
        {
            CubeRenderer renderer = setup.cubeRenderer!;
            if (renderer.visiblePackStartIndex >= renderer.currPackCount) return;
            for (int p = renderer.visiblePackStartIndex; p < renderer.currPackCount; p++)
            {
                ref CubePack pack = ref renderer.packs[p];
                // The range starts at currentStart, so entries of the pack before it are left out
                // of the check.
                for (int i = pack.currentStart; i < pack.currentCount; i++)
                {
                    // A cube beyond either end of the chain has no road to compare with and is
                    // skipped uncounted.
                    if (!Band(pack.hPos[i], out Vector4 band)) continue;
                    Vector4 cube = pack.color[i];
                    Assert.True(Reads(cube, band), $"{state}: cube {cube} at H {pack.hPos[i]:0.0} (line hit {pack.hit}, missed {pack.miss}) melts into the road {band}");
                    cubes++;
                    if (pack.miss > 0) missedCubes++;
                }
            }
        }

        bool Band(float h, out Vector4 colour)
        {
            foreach (RoadBlock b in setup.roadRenderer!.roadInstances)
            {
                // Start inclusive and finish exclusive, so at a joint exactly one of the two
                // blocks supplies the colour.
                if (h < b.instanceStartHPosition || h >= b.instanceFinishHPosition) continue;
                int n = b.emissionColors.Length;
                // Maps the fraction of the block to an entry: on a block from 100 to 140 with 8
                // colours, H 130 gives 30 / 40 * 8 = 6. The clamp keeps rounding near the finish
                // from reaching index n.
                int i = Math.Clamp((int)((h - b.instanceStartHPosition) / (b.instanceFinishHPosition - b.instanceStartHPosition) * n), 0, n - 1);
                colour = b.emissionColors[i];
                return true;
            }
            colour = default;
            return false;
        }

        static bool Reads(Vector4 cube, Vector4 band)
        {
            Hsv(cube, out float hc, out float sc, out float vc);
            Hsv(band, out float hb, out float sb, out float vb);
            float hueGap = MathF.Abs(hc - hb);
            // Hue is a circle: 350 and 10 are 340 apart by subtraction but really only 20.
            hueGap = MathF.Min(hueGap, 360f - hueGap);
            // One of the three differences is enough. Hue counts only when both colours have some
            // saturation, since that of a near grey says little: hues 0 and 120 at saturation 0.05
            // do not pass by hue.
            return MathF.Abs(sc - sb) >= 0.15f || vc >= vb * 1.1f || (hueGap >= 40f && sc > 0.1f && sb > 0.1f);
        }

        // Value is the largest channel, unclamped: a cube above 1 glows harder than a band at 1.
        static void Hsv(Vector4 c, out float hue, out float saturation, out float value)
        {
            float max = MathF.Max(c.x, MathF.Max(c.y, c.z)), min = MathF.Min(c.x, MathF.Min(c.y, c.z));
            value = max;
            // Black would divide by zero, so its saturation is set to 0.
            saturation = max > 0f ? (max - min) / max : 0f;
            float d = max - min;
            // Equal channels have no hue; returning 0 here also avoids dividing by d = 0 below.
            if (d <= 0f) { hue = 0f; return; }
            // The largest channel picks the base, 0 for red, 2 for green and 4 for blue, in steps
            // of 60 degrees. Red with half blue, (1, 0, 0.5), gives -0.5, thus -30, which the next
            // line wraps to 330.
            float h = max == c.x ? (c.y - c.z) / d : max == c.y ? 2f + (c.z - c.x) / d : 4f + (c.x - c.y) / d;
            hue = (h * 60f + 360f) % 360f;
        }
    }
}
