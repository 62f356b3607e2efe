/// <summary>Reduced motion and no flashes in a level of the "Play" scene, each compared with the option off over the same frames.</summary>
public sealed class ComfortOptionsTests : GameTest
{
    const float Dt = 1f / 60f;
    HeadlessRunner runner = null!;
    GameController gc = null!;
    VisualSceneSetup scene = null!;

    public ComfortOptionsTests()
    {
        PlayerSettings.Reset();
        SeededRandom.ReseedShared(5);
    }

    /// <summary>Starts the level; a run takes its reduced motion from the settings as it starts.</summary>
    void StartLevel()
    {
        gc = PlayScene.Start(out runner, Dt);
        scene = gc.levelConfig!;
    }

    public override void Dispose()
    {
        PlayerSettings.Reset();
        base.Dispose();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ReducedMotionKeepsTheCameraOnTheRoadsLineAndTheUltimateTitleInOneColour(bool reduced)
    {
        PlayerSettings.reducedMotion = reduced;
        StartLevel();
        gc.inGameUI!.UltimateStarted();
        Color title = gc.inGameUI.ultimateTitle!.color;
        float worst = 0f;
        int recoloured = 0;
        for (int frame = 0; frame < 240; frame++)
        {
            float h = gc.currentHPosition;
            runner.Run(1);
            gc.roadRenderer!.GetRoad(h, out Vector3 p, out Vector3 up, out _, out _);
            Vector3 onLine = p + up * GameController.config.cameraHeight;
            worst = MathF.Max(worst, (Camera.main!.transform.position - onLine).magnitude);
            if (gc.inGameUI.ultimateTitle.color != title) recoloured++;
        }
        if (reduced) Assert.Equal((0f, 0), (MathF.Round(worst, 4), recoloured));
        else
        {
            // Off, the camera floats after the road and the title runs through the hues.
            Assert.True(worst > 0.01f, $"the camera never left the road's line ({worst})");
            Assert.True(recoloured > 0);
        }
    }

    [Fact]
    public void NoFlashesLeavesTheRoadAsWithoutAWave()
    {
        StartLevel();
        float h = gc.currentHPosition;
        Vector4[] Pass(float wavePos, bool noFlashes)
        {
            PlayerSettings.noFlashes = noFlashes;
            scene.wavePos = wavePos;
            scene.UpdateLevelVisuals(h, 0f);
            return (Vector4[])gc.roadRenderer!.roadInstances[0].emissionColors.Clone();
        }
        Vector4[] idle = Pass(VisualSceneSetup.IdleWavePos, false);
        Vector4[] wave = Pass(2f, false);
        Vector4[] suppressed = Pass(2f, true);
        Assert.NotEqual(idle, wave);
        Assert.Equal(idle, suppressed);
        Assert.Equal(2f, scene.wavePos);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void NoFlashesDropsTheBurstOfALineTakenWhole(bool noFlashes)
    {
        StartLevel();
        PlayerSettings.noFlashes = noFlashes;
        CubeRenderer cubes = gc.cubeRenderer!;
        bool lineDone = false;
        for (int frame = 0; frame < 3000 && !lineDone; frame++)
        {
            Vector2? at = CubeTouch.UnderNextCube(gc, cubes, Camera.main!);
            runner.input.At(runner.input.nextFrame, f =>
            {
                bool press = at.HasValue && at.Value.y <= 0.45f * Screen.height;
                f.mouseDown[0] = press;
                if (press) f.mousePosition = at!.Value;
            });
            runner.Run(1);
            // A line taken whole sends the wave from its far end, just ahead of the rider.
            lineDone = scene.wavePos < 100f;
        }
        Assert.True(lineDone, "no line was taken whole");
        runner.Run(2);
        Assert.Equal(!noFlashes, gc.lineCompleteEffects!.particleCount > 0);
    }
}
