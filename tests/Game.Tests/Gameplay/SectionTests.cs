/// <summary>
/// Checks the stream of cubes and pauses that Section and SticksSection produce from a seeded
/// random source. Most tests pass the stream through Pieces, which cuts it at its pauses, then
/// compare piece sizes, pause lengths or x positions with values worked out in the test. Cube
/// counts and intervals come from the shared GameController.config, so a test that depends on them
/// sets them before calling Evaluate. Where the draw itself matters, a second SeededRandom with the
/// same seed replays it.
/// </summary>
public sealed class SectionTests : GameTest
{
    static List<List<CubeInfo>> Pieces(IEnumerable<CubeInfo> items, out List<Pause> pauses)
    {
        var pieces = new List<List<CubeInfo>> { new() };
        pauses = new List<Pause>();
        foreach (CubeInfo item in items)
        {
            if (item is Pause p) { pauses.Add(p); pieces.Add(new()); }
            else pieces[^1].Add(item);
        }
        // Drops the list opened by the last pause, which is empty when the stream ends in a pause.
        // Cubes after the last pause would vanish here, so the size checks also prove that a pause
        // closes the final piece.
        pieces.RemoveAt(pieces.Count - 1);
        return pieces;
    }

    /// <summary>
    /// Each piece gets total / count rounded down and the last one takes the rest: 10 / 4 gives 2,
    /// 2, 2 and then 10 − 6 = 4.
    /// </summary>
    [Theory]
    [InlineData(3, 100, 33, 33, 34)]
    [InlineData(1, 100, 100)]
    [InlineData(4, 10, 2, 2, 2, 4)]
    public void SectionSplitsCubesIntoPieces(int count, int total, params int[] sizes)
    {
        GameController.config.baseCubeCountPerSection = total;
        GameController.config.baseCubeInterval = 1.5f;
        var s = new Section { count = count, curve = AnimationCurve.Linear(0f, 0f, 1f, 1f) };
        var pieces = Pieces(s.Evaluate(new SeededRandom(1)), out var pauses);
        Assert.Equal(sizes, pieces.Select(p => p.Count).ToArray());
        Assert.All(pauses, p => Assert.Equal(15f, p.pause));
        Assert.All(pieces.SelectMany(p => p), c => Assert.Equal(1.5f, c.zDelta));
    }

    [Fact]
    public void CurveEndingAtHalfIsWalkedUpToHalfInEveryPiece()
    {
        GameController.config.baseCubeCountPerSection = 11;
        var s = new Section { count = 1, curve = AnimationCurve.Linear(0f, 0f, 0.5f, 1f) };
        var cubes = Pieces(s.Evaluate(new SeededRandom(3)), out _)[0];
        float mirror = -MathF.Sign(cubes[0].x); // curve(0) = 0 maps to x = −1 before mirroring
        for (int i = 0; i < 11; i++)
        {
            // Dividing by 10 for 11 cubes puts a cube on both ends of the curve. Cube 5 sits at u
            // = 0.25, where the curve gives 0.5 and x is 0.
            float u = 0.5f * i / 10f;
            Assert.Equal((2f * (u / 0.5f) - 1f) * mirror, cubes[i].x, 4);
        }
    }

    [Fact]
    public void CurveEndingAtTwoReachesOneHalfwayAndHolds()
    {
        GameController.config.baseCubeCountPerSection = 21;
        var curve = AnimationCurve.Linear(0f, 0f, 2f, 0.5f); // value 0.25 at time 1
        var s = new Section { count = 1, curve = curve };
        var cubes = Pieces(s.Evaluate(new SeededRandom(5)), out _)[0];
        float sign = -MathF.Sign(cubes[0].x);
        for (int i = 0; i < 21; i++)
        {
            // Time runs to the curve's end at 2 but is held at 1: cube 10 reaches u = 1, value
            // 0.25, x = −0.5 before mirroring, and cubes 11 to 20 stay there.
            float u = Math.Min(1f, 2f * i / 20f);
            Assert.Equal((2f * curve.Evaluate(u) - 1f) * sign, cubes[i].x, 4);
        }
        Assert.Equal(cubes[10].x, cubes[20].x);
    }

    [Fact]
    public void MirrorIsDrawnOncePerEvaluation()
    {
        // A constant 1 maps to x = 1 before mirroring, so x is the mirror itself. With two pieces,
        // a separate draw for each would give two different values for some seeds.
        var s = new Section { count = 2, curve = AnimationCurve.Constant(0f, 1f, 1f) };
        for (int seed = 0; seed < 20; seed++)
        {
            var xs = s.Evaluate(new SeededRandom(seed)).Where(c => c is not Pause).Select(c => c.x).Distinct().ToArray();
            Assert.Single(xs);
            // Holds only while the mirror is the first thing Evaluate draws.
            Assert.Equal(new SeededRandom(seed).NextBool() ? 1f : -1f, xs[0]);
        }
    }

    [Fact]
    public void SticksSplitAndPause()
    {
        GameController.config.baseCubeCountPerSection = 100;
        var s = new SticksSection { stickCount = 3, pause = 7f };
        var pieces = Pieces(s.Evaluate(new SeededRandom(2)), out var pauses);
        Assert.Equal([33, 33, 34], pieces.Select(p => p.Count).ToArray());
        Assert.All(pauses, p => Assert.Equal(7f, p.pause));
        Assert.All(pieces, p => Assert.Single(p.Select(c => c.x).Distinct()));
    }

    [Fact]
    public void SticksStayApartAndTheFirstLeavesTheCentre()
    {
        for (int seed = 0; seed < 300; seed++)
        {
            var s = new SticksSection { stickCount = 6, mirrorPong = seed % 2 == 0 };
            var xs = Pieces(s.Evaluate(new SeededRandom(seed)), out _).Select(p => p[0].x).ToList();
            // The first stick keeps its distance from 0, as if a previous stick stood in the
            // centre.
            Assert.True(MathF.Abs(xs[0]) >= SticksSection.MinStickDistance);
            for (int i = 1; i < xs.Count; i++)
                Assert.True(MathF.Abs(xs[i] - xs[i - 1]) >= SticksSection.MinStickDistance, $"seed {seed}");
            Assert.All(xs, x => Assert.InRange(x, -1f, 1f));
        }
    }

    [Fact]
    public void MirroredStickUsesTheMirroredValueForTheDistanceCheck()
    {
        // Find draws where the raw value of stick 1 is close to stick 0 but its mirror is far: it must be kept, negated.
        int checkedSeeds = 0;
        for (int seed = 0; seed < 2000 && checkedSeeds < 20; seed++)
        {
            // The twin repeats the section's draws in order: stick 0 first, then the raw value of
            // stick 1. An extra draw in between would break the match.
            var twin = new SeededRandom(seed);
            float x0 = SticksSection.NextStickX(twin, 0f, false);
            // The draw is stretched to ±1.3 and clamped, so the outer values land on the edge: 0.9
            // becomes 0.8 × 1.3 = 1.04, then 1.
            float raw = Mathf.Clamp(((float)twin.NextDouble() * 2f - 1f) * 1.3f, -1f, 1f);
            // With x0 = 0.5 and raw = 0.3 the gap is only 0.2, but the mirrored −0.3 is 0.8 away,
            // so the seed is used and −0.3 expected.
            if (MathF.Abs(raw - x0) >= 0.4f || MathF.Abs(-raw - x0) < 0.4f) continue;
            var s = new SticksSection { stickCount = 2, mirrorPong = true };
            var xs = Pieces(s.Evaluate(new SeededRandom(seed)), out _).Select(p => p[0].x).ToList();
            Assert.Equal(x0, xs[0]);
            Assert.Equal(-raw, xs[1]);
            checkedSeeds++;
        }
        // Without this count the test would pass even if no seed had met the condition.
        Assert.Equal(20, checkedSeeds);
    }

    [Fact]
    public void BaseSectionYieldsNothingAndHoldsAFullPack()
    {
        SectionBase s = new Blank();
        Assert.Empty(s.Evaluate(new SeededRandom(0)));
        Assert.Equal(100, s.maxCubes);
        Assert.Equal(100, new Section().maxCubes);
    }

    /// <summary>
    /// Overrides nothing, so the test sees the base class's own Evaluate and maxCubes.
    /// </summary>
    sealed class Blank : SectionBase { }
}
