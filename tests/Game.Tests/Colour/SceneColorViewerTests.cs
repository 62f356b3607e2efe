/*
 * Loads each built-in scene and lets its SceneColorViewer ride through the engine loop, to see the
 * colour pass at work with real scene settings. Each frame it samples the first cube pack and the
 * first road entry, and flags record whether a missed line, a strong highlight and a wave turned
 * up at least once. The flags are judged only after the ride, since the effects come at different
 * times.
 */
using Glowlane.Engine.Content;

public sealed class SceneColorViewerTests : GameTest
{
    [Theory]
    [InlineData("City")]
    [InlineData("Dunes")]
    [InlineData("Glacier")]
    public void RideShowsMissedLinesHighlightsAndWaves(string scene)
    {
        Content.Install();
        EngineLoop.renderer = new HeadlessRenderer();
        ContentLoader.PopulateScene(ContentLoader.BuildList.ScenePath(scene), SceneManager.GetActiveScene());
        var viewer = EngineObject.FindObjectOfType<SceneColorViewer>()!;
        VisualSceneSetup setup = viewer.rider!.setup!;
        Color missed = setup.missedStreakColor;
        Color top = setup.cubeHighlightGradient.Evaluate(1f);
        Assert.NotEqual(missed, setup.baseColor);
        bool sawMissed = false, sawHighlight = false, sawWave = false;
        // 2400 frames of 1/30 s make 80 seconds of riding.
        for (int frame = 0; frame < 2400; frame++)
        {
            EngineLoop.RunFrame(1f / 30f);
            // A wave counts as seen once it is nearer than the distance at which it has faded out
            // completely.
            sawWave |= setup.wavePos < setup.waveFullDecayDistance;
            CubeRenderer cubes = setup.cubeRenderer!;
            // Without a pack there is no packs[0] to sample, and the road check below is skipped
            // as well.
            if (cubes.currPackCount == 0) continue;
            Vector4 near = setup.roadRenderer!.roadInstances[0].emissionColors[0];
            sawMissed |= cubes.packs[0].miss > 0 && cubes.packs[0].color[0] == new Vector4(missed.r, missed.g, missed.b, missed.a);
            // One cube short of a full line, the farthest cube must be closer to the gradient's
            // end than to the base colour.
            sawHighlight |= cubes.packs[0].miss == 0 && cubes.packs[0].hit == cubes.packs[0].total - 1
                && Dist2(cubes.packs[0].color[0], top) < Dist2(cubes.packs[0].color[0], setup.baseColor);
            Assert.False(float.IsNaN(near.x + near.y + near.z), $"frame {frame}: road band holds NaN");
        }
        Assert.True(viewer.linesSeen >= 4, $"only {viewer.linesSeen} lines ridden");
        Assert.True(sawMissed, "no missed line was painted in the missed colour");
        Assert.True(sawHighlight, "no nearly finished line reached the top of the highlight gradient");
        Assert.True(sawWave, "no perfect line released the wave");
    }

    /// <summary>
    /// Squared distance over red, green and blue; without the root it still orders distances
    /// correctly, and alpha is ignored.
    /// </summary>
    static float Dist2(Vector4 v, Color c)
    {
        float r = v.x - c.r, g = v.y - c.g, b = v.z - c.b;
        return r * r + g * g + b * b;
    }
}
