/// <summary>
/// Checks a scene setup component at three points: its starting field values, the base colour it
/// takes from a gradient, and what its first activation does to the render pipeline and the HUD.
/// Each test builds its own game objects, and the activation test has to assign the fields before
/// the component wakes.
/// </summary>
public sealed class VisualSceneSetupTests : GameTest
{
    [Fact]
    public void NewSetupDefaults()
    {
        var s = new GameObject("Setup").AddComponent<VisualSceneSetup>();
        Assert.Equal(200f, s.visibilityDistance);
        Assert.Equal(300f, s.wavePos);
        Assert.False(s.updateCubeColor);
        Assert.False(s.useWave);
        Assert.False(s.updateRoadEmissionColors);
    }

    [Fact]
    public void BaseColorIsTheGradientAtZero()
    {
        var s = new GameObject("Setup").AddComponent<VisualSceneSetup>();
        s.cubeHighlightGradient = new Gradient(
            [new GradientColorKey(Color.red, 0f), new GradientColorKey(Color.blue, 0.3f), new GradientColorKey(Color.white, 1f)],
            [new GradientAlphaKey(1f, 0f)]);
        Assert.Equal(Color.red, s.baseColor);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // no feature of its own: the one in place stays
    public void CreationInstallsThePipelineFeatureAndHidesTheHud(bool ownFeature)
    {
        var boot = new InstanceRenderFeature();
        // Puts boot into the after-opaque list, so the setup finds a feature already there: own
        // must replace it, not join it.
        boot.Create();
        var own = new InstanceRenderFeature();
        var hud = new GameObject("Hud").AddComponent<InGameUI>();
        var scene = new GameObject("Scene");
        // Adding a component to an active object would wake it at once, before inGameUI and
        // rendererSetup are assigned.
        scene.SetActive(false);
        var s = scene.AddComponent<VisualSceneSetup>();
        s.inGameUI = hud;
        if (ownFeature) s.rendererSetup = own;
        scene.SetActive(true); // first activation wakes the setup

        Assert.False(hud.gameObject.activeSelf);
        IRenderPass expected = ownFeature ? own : boot;
        Assert.Equal([expected], RenderPipeline.afterOpaque);
        // The test never calls Create on own, so a pass on it can only come from the setup.
        Assert.Equal(ownFeature, own.m_ScriptablePass != null);
    }
}
