/// <summary>
/// Checks the burst of small pieces shown when a cube breaks, and the pool that hands such bursts
/// out. Most tests instantiate a template through Copy, start a burst with ResetFracture and step
/// frames of known length, then compare the pieces and their shared material with values worked out
/// by hand. Directions and skipped pieces vary by chance, so those tests check ranges, differences
/// and whichever pieces were picked. The pool tests cover the order of reuse and the return of
/// finished copies.
/// </summary>
public sealed class CubeFractureTests : GameTest
{
    static readonly Color AuthoredBase = new(0.8f, 0.6f, 0.4f, 1f);
    static readonly Color AuthoredEmission = new(1.2f, 1f, 0.5f, 1f);

    public CubeFractureTests() => EngineLoop.renderer = new HeadlessRenderer();

    static CubeFractureSpreader Copy(int pieces = 8)
    {
        GameObject template = DecorFixtures.FractureTemplate(pieces, AuthoredBase, AuthoredEmission);
        return EngineObject.Instantiate(template).GetComponent<CubeFractureSpreader>()!;
    }

    /// <summary>
    /// The material's alpha stands at 1.1 while a burst is at full strength, so dividing by 1.1
    /// gives a strength from 0 to 1.
    /// </summary>
    static float DrawnAlpha(CubeFractureSpreader s) => s.mat!.GetColor(CubeFractureSpreader.baseColorProperty).a / 1.1f;

    /// <summary>
    /// The expected values follow 1.1 - live / 0.4, held between 0 and 1. At 0.14 that is 1.1 -
    /// 0.35 = 0.75, and at 0.44 it reaches 0.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 1f)]
    [InlineData(0.04f, 1f)]    // full strength for the first tenth of the life time
    [InlineData(0.14f, 0.75f)]
    [InlineData(0.24f, 0.5f)]
    [InlineData(0.44f, 0f)]    // gone at 1.1 × life time
    [InlineData(0.6f, 0f)]
    public void AlphaHoldsThenFades(float live, float alpha)
    {
        CubeFractureSpreader s = Copy();
        s.ResetFracture(Color.white, Color.white);
        // Splits the time into equal frames of about 0.2 s at most: 0.44 becomes three frames of
        // roughly 0.147 s.
        int steps = (int)MathF.Ceiling(live / 0.2f);
        for (int i = 0; i < steps; i++) EngineLoop.RunFrame(live / steps);
        Assert.Equal(live, s.live, 4);
        Assert.Equal(alpha, DrawnAlpha(s), 3);
        // Shown pieces shrink with the square root of the strength, so at 0.5 they still have a
        // scale of about 0.707. Skipped pieces are not scaled and are left out.
        for (int i = 0; i < s.pieces.Length; i++)
            if (!s.skip[i]) Assert.Equal(MathF.Sqrt(alpha), s.pieces[i].localScale.x, 3);
    }

    [Fact]
    public void AllPiecesShareOnePrivateMaterial()
    {
        CubeFractureSpreader s = Copy();
        Assert.NotNull(s.mat);
        // With one material for all pieces, a single colour change fades the whole burst.
        foreach (Renderer? r in s.renderers) Assert.Same(s.mat, r!.GetSharedMaterial(0));
        Material authored = DecorFixtures.FractureTemplate(1, AuthoredBase, AuthoredEmission).GetComponentInChildren<MeshRenderer>()!.sharedMaterial!;
        Assert.NotSame(authored, s.mat);
    }

    [Fact]
    public void WhiteBurstReproducesTheAuthoredColours()
    {
        CubeFractureSpreader s = Copy();
        s.ResetFracture(Color.white, Color.white);
        Assert.Equal(AuthoredBase, s.mat!.GetColor(CubeFractureSpreader.baseColorProperty));
        Assert.Equal(AuthoredEmission, s.mat.GetColor(CubeFractureSpreader.emissionColorProperty));
        // Each burst colour is multiplied with the authored one, channel by channel: 0.8 × 0.5 =
        // 0.4 for the base red, and 1.2 × 2 = 2.4 for the emission red, which is not cut at 1.
        s.ResetFracture(new Color(0.5f, 1f, 0f, 1f), new Color(2f, 0f, 1f, 1f));
        Assert.Equal(new Color(0.4f, 0.6f, 0f, 1f), s.mat.GetColor(CubeFractureSpreader.baseColorProperty));
        Assert.Equal(new Color(2.4f, 0f, 0.5f, 1f), s.mat.GetColor(CubeFractureSpreader.emissionColorProperty));
    }

    [Fact]
    public void ShownPiecesFlyFromTheCentreAndSkippedOnesStayPut()
    {
        CubeFractureSpreader s = Copy(16);
        // Copied before the first burst, so the positions below also prove that later bursts reuse
        // the same directions.
        Vector3[] directions = (Vector3[])s.directions.Clone();
        bool sawSkipped = false, sawShown = false, changed = false;
        bool[] previous = new bool[16];
        for (int burst = 0; burst < 6; burst++)
        {
            s.ResetFracture(Color.white, Color.white);
            // The first burst has nothing to compare with. After that, one piece that switches
            // between shown and skipped is enough to count as a change.
            if (burst > 0) for (int i = 0; i < 16; i++) changed |= previous[i] != s.skip[i];
            Array.Copy(s.skip, previous, 16);
            var scales = new Vector3[16];
            for (int i = 0; i < 16; i++) scales[i] = s.pieces[i].localScale;
            // Three frames of 0.05 s make the 0.15 s used below. Pieces start again from the
            // centre with each burst, or the distances would add up over the six rounds.
            Frames(3, 0.05f);
            for (int i = 0; i < 16; i++)
            {
                Transform piece = s.pieces[i];
                Assert.Equal(!s.skip[i], s.renderers[i]!.enabled);
                if (s.skip[i])
                {
                    sawSkipped = true;
                    Near.Equal(Vector3.zero, piece.localPosition);
                    Near.Equal(scales[i], piece.localScale);
                }
                else
                {
                    sawShown = true;
                    Near.Equal(directions[i] * (0.15f * s.fractureSpeed), piece.localPosition, 1e-4f);
                }
            }
        }
        Assert.True(sawSkipped && sawShown && changed, "about half the pieces show, a different half each burst");
    }

    [Fact]
    public void EachCopyJittersItsDirectionsOnce()
    {
        CubeFractureSpreader a = Copy(), b = Copy();
        for (int i = 0; i < a.directions.Length; i++)
        {
            // In the template piece i points along x with length i, so what remains after
            // subtracting that is the random offset, at most 1 on each axis.
            Vector3 authored = new(i, 0f, 0f);
            Vector3 da = a.directions[i] - authored;
            Assert.InRange(da.x, -1f, 1f);
            Assert.InRange(da.y, -1f, 1f);
            Assert.InRange(da.z, -1f, 1f);
        }
        Assert.NotEqual(a.directions, b.directions);
    }

    [Fact]
    public void FreshCopyStaysHiddenUntilItsFirstBurst()
    {
        CubeFractureSpreader s = Copy();
        Frames(5);
        Assert.False(s.isBursting);
        foreach (Renderer? r in s.renderers) Assert.False(r!.enabled);
        // Until a burst starts, pieces also keep their authored places, i units along x, instead
        // of being gathered at the centre.
        for (int i = 0; i < s.pieces.Length; i++) Near.Equal(new Vector3(i, 0f, 0f), s.pieces[i].localPosition);
    }

    [Fact]
    public void WithoutPieceRenderersNothingAnimates()
    {
        var root = GameObject.CreateTemplate("Bare");
        root.AddComponent<CubeFractureSpreader>();
        // The child has no renderer, so the spreader finds nothing to draw. ResetFracture must
        // then neither throw nor start the clock.
        new GameObject("Child").transform.SetParent(root.transform, false);
        CubeFractureSpreader s = EngineObject.Instantiate(root).GetComponent<CubeFractureSpreader>()!;
        s.ResetFracture(Color.white, Color.white);
        Frames(3);
        Assert.Null(s.mat);
        Assert.Equal(0f, s.live);
    }

    [Fact]
    public void PoolHandsOutCopiesInTurnAndTheyReturnWithinTheBurst()
    {
        GameObject template = DecorFixtures.FractureTemplate(8, AuthoredBase, AuthoredEmission);
        var pool = new CubeFracturePool(template);
        Assert.Equal(CubeFracturePool.DefaultSize, pool.capacity);
        var seen = new List<CubeFractureSpreader>();
        // Seven bursts from a pool of five: the sixth and seventh take the first and second copy
        // again, and the second one moves to x = 6.
        for (int i = 0; i < 7; i++) seen.Add(pool.Burst(new Vector3(i, 0f, 0f), Color.white));
        Assert.Equal(5, seen.Distinct().Count());
        Assert.Same(seen[0], seen[5]);  // oldest first, even while it is still bursting
        Assert.Same(seen[1], seen[6]);
        Near.Equal(new Vector3(6f, 0f, 0f), seen[6].transform.position);
        Assert.Equal(5, pool.burstingCount);

        float duration = seen[0].burstDuration;
        Assert.True(duration < 0.5f, "a burst lasts under half a second");
        // The margin of 0.02 s is longer than one frame of 1/60 s, so the loop steps past the end
        // of the burst. All bursts began in the same moment, so one duration covers them all.
        for (float t = 0f; t < duration + 0.02f; t += 1f / 60f) EngineLoop.RunFrame(1f / 60f);
        Assert.Equal(0, pool.burstingCount);
        foreach (CubeFractureSpreader s in seen)
        {
            Assert.Equal(0f, DrawnAlpha(s));
            foreach (Renderer? r in s.renderers) Assert.False(r!.enabled);
        }
    }

    [Fact]
    public void PoolRefusesATemplateWithoutSpreader()
    {
        // A template without the spreader is refused when the pool is made, not at the first
        // burst.
        Assert.Throws<ArgumentException>(() => new CubeFracturePool(GameObject.CreateTemplate("Plain")));
    }
}
