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
}
