/*
 * Plays the "Play" scene through HeadlessRunner on a 540 by 960 screen with a fixed time step and
 * a fixed random seed. Each test steers by scripting pointer state for the runner's next frame and
 * then running it. Play keeps the pointer under the next cube to collect, while Ride lets go so
 * that cubes pass. The tests then read score, misses, speed and level result from the controller
 * that the scene's PlayBootstrap exposes.
 */
using Glowlane.Engine.Content;

/// <summary>The "Play" scene driven headless with scripted touches under the next cube.</summary>
public sealed class PlaythroughTests : GameTest
{
    const float Dt = 1f / 60f;
    readonly HeadlessRunner runner;
    readonly GameController gc;
    readonly CubeRenderer cubes;

    public PlaythroughTests()
    {
        Content.Install();
        // Seeded before the scene is populated, so that a run repeats with the same random
        // sequence.
        SeededRandom.ReseedShared(5);
        runner = new HeadlessRunner(540, 960, Dt);
        EngineLoop.renderer = new HeadlessRenderer();
        ContentLoader.PopulateScene(ContentLoader.BuildList.ScenePath("Play"), SceneManager.GetActiveScene());
        var boot = EngineObject.FindObjectOfType<PlayBootstrap>()!;
        boot.replay = false;
        // The replay flag has to be cleared before this first frame, and the controller is read
        // from the bootstrap only after it.
        runner.Run(1);
        gc = boot.controller!;
        cubes = gc.cubeRenderer!;
    }

    Vector2? UnderNextCube() => CubeTouch.UnderNextCube(gc, cubes, Camera.main!);

    void Hold(Vector2? at)
    {
        runner.input.At(runner.input.nextFrame, f =>
        {
            // Only a press moves the pointer: a release frame still counts as a touch where the pointer is.
            bool press = at.HasValue && at.Value.y <= 0.45f * Screen.height;
            // The limit is 432 pixels on the 960 high screen. A target above it, or no target,
            // releases the button, so that following a cube never turns into a high touch that
            // ends the run.
            f.mouseDown[0] = press;
            if (press) f.mousePosition = at!.Value;
        });
    }

    /// <summary>Frames with the pointer following the next cube until <paramref name="done"/>; false when the frames ran out.</summary>
    bool Play(Func<bool> done, int maxFrames)
    {
        // The condition is tested before each frame, so one that already holds costs no frame. The
        // check after the loop covers the last frame.
        for (int frame = 0; frame < maxFrames; frame++)
        {
            if (done()) return true;
            Hold(UnderNextCube());
            runner.Run(1);
        }
        return done();
    }

    /// <summary>
    /// Scripts a single release, then runs on without further input until the condition holds or
    /// the frames run out.
    /// </summary>
    bool Ride(Func<bool> done, int maxFrames)
    {
        Hold(null);
        return runner.RunUntil(done, maxFrames);
    }

    [Fact]
    public void TouchesCollectMissesDrainAndATopTouchFinishes()
    {
        Assert.True(gc.playing);
        Assert.Equal(0, gc.score);

        // With the default tuning both conditions are met by the 20th cube of an unbroken streak,
        // which is why at least 20 collected cubes are expected next.
        Assert.True(Play(() => gc.comboMultiplier.Value >= 2 && gc.missBuffer >= 1, 3000),
            $"collected {gc.result.cubesCollected}, missed {gc.result.cubeMissed}");
        Assert.True(gc.result.cubesCollected >= 20);
        Assert.True(gc.score > gc.result.cubesCollected, "the multiplier did not raise the score per cube");
        // Speed eases towards its target, so it needs a few frames to climb above the starting 10.
        runner.Run(5);
        Assert.True(gc.speed.Value > 10f, $"speed {gc.speed.Value} did not rise with the multiplier");
        int multiplier = gc.comboMultiplier.Value;
        int missedBefore = gc.result.cubeMissed;
        int buffer = gc.missBuffer;

        // With a slot in the buffer, the miss costs that slot and leaves the multiplier alone.
        Assert.True(Ride(() => gc.result.cubeMissed > missedBefore, 600), "no cube passed the rider");
        Assert.Equal(buffer - 1, gc.missBuffer);
        Assert.Equal(multiplier, gc.comboMultiplier.Value);

        int scoreAtFinish = gc.score;
        // 0.9 of the height is 864 pixels, high enough to finish the run. The press and its
        // release are scripted for two consecutive frames, which Run(2) then plays.
        runner.input.At(runner.input.nextFrame, f => { f.mousePosition = new Vector2(270, 0.9f * 960); f.mouseDown[0] = true; });
        runner.input.At(runner.input.nextFrame + 1, f => f.mouseDown[0] = false);
        runner.Run(2);
        Assert.False(gc.playing);
        LevelResult r = gc.result;
        Assert.Equal(scoreAtFinish, r.scoreCount);
        Assert.Equal(r.cubesCollected + r.cubeMissed, r.totalCubes);
        Assert.False(r.perfectRun);
        Assert.Equal(GameController.StarCount(r.scoreCount, GameController.config.scoreLimits), r.starCount);

        // Finishing: the rider keeps going, nothing is collected any more.
        float h = gc.currentHPosition;
        int collected = r.cubesCollected;
        // The condition never holds, so this is 120 frames, or two seconds, of pointing at cubes
        // that must no longer count.
        Play(() => false, 120);
        Assert.True(gc.currentHPosition > h + 5f);
        Assert.Equal(collected, gc.result.cubesCollected);

        // Clicks the screen centre every 10 frames, for at most 2000 frames, because the moment at
        // which the finish screen accepts a click is not fixed here.
        for (int i = 0; i < 200 && !gc.finished; i++)
        {
            runner.input.Click(runner.input.nextFrame, new Vector2(270, 480));
            runner.Run(10);
        }
        Assert.True(gc.finished, "the finish screen was not dismissed");
    }

    /// <summary>
    /// On 960 pixels the touches lie at 432, 441.6 and 681.6. The middle one is too high to collect
    /// and too low to finish, so it does neither.
    /// </summary>
    [Theory]
    [InlineData(0.45f, true, true)]
    [InlineData(0.46f, true, false)]
    [InlineData(0.71f, false, false)]
    public void TouchHeightDecidesBetweenCollectingAndFinishing(float fraction, bool stillPlaying, bool collects)
    {
        // Ultimate mode takes every near cube under any low touch, so the height alone decides.
        Assert.True(Ride(() => UnderNextCube() != null && NextCubeH() < gc.currentHPosition + GameController.config.touchUltimateBorder, 2000));
        gc.ultimateModActive = true;
        // The pointer sits near the left edge, away from the cube, so that aim cannot be what
        // collects it.
        runner.input.At(runner.input.nextFrame, f => { f.mousePosition = new Vector2(10, fraction * 960); f.mouseDown[0] = true; });
        runner.Run(1);
        Assert.Equal(stillPlaying, gc.playing);
        Assert.Equal(collects, gc.result.cubesCollected > 0);
    }

    /// <summary>
    /// A pack is used up from its end, so the nearest cube left is at currentCount - 1. Call it
    /// only when UnderNextCube has found a cube; the caller's &amp;&amp; ensures that order.
    /// </summary>
    float NextCubeH()
    {
        ref CubePack pack = ref cubes.packs[cubes.visiblePackStartIndex];
        return pack.hPos[pack.currentCount - 1];
    }

    [Fact]
    public void PlayingAllocatesNothingOnceTheLevelRuns()
    {
        // The first 60 units are ridden unmeasured, to leave start-up allocations out.
        Ride(() => gc.currentHPosition > 60f, 2000);
        int taken = gc.result.cubesCollected, placed = Placed();
        for (int frame = 0; frame < 600; frame++)
        {
            Hold(UnderNextCube());
            // Read after Hold, whose captured lambda allocates by itself and would be charged to
            // the frame.
            long before = GC.GetAllocatedBytesForCurrentThread();
            runner.Run(1);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            // Cubes are placed into reserved packs, road blocks come from pools and the HUD's score texts are cached:
            // no frame of play allocates, whether it places cubes, takes them, drops a pack or places a block.
            Assert.True(allocated == 0, $"frame {frame} allocated {allocated} bytes");
        }
        // Guards against an empty measurement: cubes must have been taken and packs changed during
        // the 600 frames.
        Assert.True(gc.result.cubesCollected - taken > 20, $"only {gc.result.cubesCollected - taken} cubes taken");
        Assert.True(Placed() != placed, "no cube was planned while measuring");
    }

    /// <summary>
    /// Counts cubes placed in the packs now held. Dropping a pack lowers the sum, so the caller
    /// checks for a difference and not for growth.
    /// </summary>
    int Placed()
    {
        int n = 0;
        for (int i = 0; i < cubes.currPackCount; i++) n += cubes.packs[i].total - cubes.packs[i].currentStart;
        return n;
    }
}
