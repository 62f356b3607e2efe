/// <summary>
/// Presses that must not cost a run, in a level of the "Play" scene with scripted input: the click that gives the
/// window its focus and presses made while a resume counts down touch nothing; the top-zone rule itself still holds.
/// </summary>
public sealed class ResumeWindowTests : GameTest
{
    const float Dt = 1f / 60f;
    readonly HeadlessRunner runner;
    readonly GameController gc;
    static readonly Vector2 Top = new(270, 0.9f * 960);

    public ResumeWindowTests()
    {
        PlayerSettings.Reset();
        SeededRandom.ReseedShared(5);
        gc = PlayScene.Start(out runner, Dt);
        runner.Run(60);
    }

    public override void Dispose()
    {
        PlayerSettings.Reset();
        base.Dispose();
    }

    ScriptedInput input => runner.input;

    void Hold(Vector2 at) => input.At(input.nextFrame, f => { f.mousePosition = at; f.mouseDown[0] = true; });
    void Release() => input.At(input.nextFrame, f => f.mouseDown[0] = false);
    void Focus(bool on) => input.At(input.nextFrame, f => f.focused = on);

    void PressP()
    {
        input.Key(input.nextFrame, KeyCode.P);
        runner.Run(2);
    }

    /// <summary>Holds the pointer under the nearest cube for <paramref name="frames"/> frames, following it; gives the cubes collected meanwhile.</summary>
    int FollowCubes(int frames)
    {
        int before = gc.result.cubesCollected;
        for (int i = 0; i < frames; i++)
        {
            Vector2? at = CubeTouch.UnderNextCube(gc, gc.cubeRenderer!, gc.cam!);
            Hold(at is { } p && p.y <= 0.45f * 960 ? p : new Vector2(270, 0.3f * 960));
            runner.Run(1);
        }
        return gc.result.cubesCollected - before;
    }

    [Fact]
    public void APressAtTheTopEndsTheRunAsBefore()
    {
        Hold(Top);
        runner.Run(2);
        Assert.False(gc.playing);
    }

    [Fact]
    public void TheClickThatGivesTheWindowItsFocusNeitherResumesNorEndsTheRun()
    {
        Focus(false);
        runner.Run(3);
        Assert.True(gc.paused, "losing the focus did not pause");
        // A click onto the window comes with the focus; this one lands at the top of the screen.
        Focus(true);
        Hold(Top);
        runner.Run(10);
        Release();
        runner.Run(2);
        Assert.True(gc.playing && gc.paused, "the focus click reached the level");

        // Resumed from the keyboard while another window has the focus, the level runs on unfocused...
        Focus(false);
        PressP();
        Assert.True(runner.RunUntil(() => !gc.resuming, 300));
        runner.Run(30);
        Assert.True(gc.playing && !gc.paused);
        // ...and the click that brings the focus back, at the top, does not end it.
        Focus(true);
        Hold(Top);
        runner.Run(30);
        Assert.True(gc.playing, "the focus click ended the run");
        Release();
        runner.Run(1);
        Assert.True(FollowCubes(600) > 0, "presses once focused collect nothing");
        Hold(Top);
        runner.Run(2);
        Assert.False(gc.playing);
    }

    [Fact]
    public void PressesDuringTheCountdownTouchNothingUntilReleased()
    {
        PressP();
        PressP();
        Assert.True(gc.resuming);
        // Down at the top while counting down, and held past its end: the run goes on.
        Hold(Top);
        Assert.True(runner.RunUntil(() => !gc.resuming, 300), "the count-down did not end");
        runner.Run(60);
        Assert.True(gc.playing, "a press held from the count-down ended the run");
        Release();
        runner.Run(1);

        // Following the cubes from the count-down on collects only after a fresh press.
        PressP();
        PressP();
        int heldThrough = 0;
        while (gc.resuming) heldThrough += FollowCubes(1);
        heldThrough += FollowCubes(120);
        Assert.Equal(0, heldThrough);
        Release();
        runner.Run(1);
        Assert.True(FollowCubes(600) > 0, "a fresh press after the count-down collects nothing");
    }

    [Theory]
    [InlineData(false, GameController.CountdownStep * GameController.CountdownFrom)]
    [InlineData(true, GameController.StillResumeSeconds)]
    public void TheCountdownOrUnderReducedMotionAStillPauseHoldsTheLevelFrozen(bool reducedMotion, float seconds)
    {
        PlayerSettings.reducedMotion = reducedMotion;
        PressP();
        float h = gc.currentHPosition;
        PressP();
        int frames = 0;
        var texts = new HashSet<string>();
        while (gc.resuming && frames < 600)
        {
            Assert.Equal((0f, h), (Time.timeScale, gc.currentHPosition));
            texts.Add(gc.inGameUI!.countdownText!.text);
            if (reducedMotion) Assert.Equal(1f, gc.inGameUI.countdownText.transform.localScale.x);
            runner.Run(1);
            frames++;
        }
        Assert.InRange(frames * Dt, seconds - 3 * Dt, seconds + Dt);
        Assert.Equal(reducedMotion ? ["Приготовься"] : new[] { "3", "2", "1" }.ToHashSet(), texts);
        runner.Run(10);
        Assert.True(gc.currentHPosition > h);
    }
}
