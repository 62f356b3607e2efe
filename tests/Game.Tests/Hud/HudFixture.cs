using Glowlane.Engine.UI;

/// <summary>
/// The authored display and finish screen copied into a 540×960 scene with scripted input, in English unless a test
/// switches (the texts of both languages are checked in Localisation/).
/// </summary>
public abstract class HudFixture : UiFixture
{
    protected const float Dt = 1f / 60f;

    protected HudFixture()
    {
        // Show is started from the test thread, which must be the main thread before its first await.
        EngineLoop.Initialize();
        Content.Install();
        Languages.Show("en");
    }

    public override void Dispose()
    {
        Languages.Restore();
        base.Dispose();
    }

    protected static InGameUI NewHud() => EngineObject.Instantiate(Resources.Load<InGameUI>("UI/InGameUI")!);

    protected static FinishScreen NewFinishScreen() => EngineObject.Instantiate(Resources.Load<FinishScreen>("UI/FinishScreen")!);

    protected static void AssertRgb(Color expected, Color actual)
    {
        Assert.Equal(expected.r, actual.r, 4);
        Assert.Equal(expected.g, actual.g, 4);
        Assert.Equal(expected.b, actual.b, 4);
    }

    /// <summary>Runs frames, clicking the centre every <paramref name="tapEvery"/> frames (0: never), until the task ends or the frames run out; gives the frames run.</summary>
    protected int RunUntil(Task task, int maxFrames, int tapEvery = 0)
    {
        for (int frame = 0; frame < maxFrames; frame++)
        {
            if (task.IsCompleted) return frame;
            if (tapEvery > 0 && frame % tapEvery == 0) input.Click(input.nextFrame, Centre);
            EngineLoop.RunFrame(Dt);
        }
        return maxFrames;
    }
}
