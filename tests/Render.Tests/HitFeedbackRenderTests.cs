/*
 * Plays generated levels of three scenes in a real window and checks that hits produce fracture
 * pieces, particles and line bursts. Start boots the scene and builds a Level, which bundles the
 * window, controller, scripted input and counters. The test then calls Level.Frame repeatedly;
 * each call scripts the pointer, runs one engine frame and inspects what was drawn. The counters
 * run on through all phases of a test, from perfect play through the ultimate mode to deliberate
 * misses.
 */
using Glowlane.Engine;
using Glowlane.Engine.Desktop;
using Glowlane.Engine.Reactive;

namespace Glowlane.Render.Tests;

/// <summary>A theory that needs a real window: skipped, saying why, when there is no display.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        // MissingDisplay gives a reason only when there is no display; a null result does not
        // match the pattern, so Skip stays unset and the theory runs.
        if (DesktopWindow.MissingDisplay() is string why) Skip = why;
    }
}

/// <summary>Levels of the authored visual scenes played in the real window with touches scripted under the next cube.</summary>
public sealed class HitFeedbackRenderTests
{
    const float Dt = 1f / 60f;

    sealed class Level
    {
        public DesktopWindow window = null!;
        public GameController gc = null!;
        public ScriptedInput input = null!;
        public Camera cam = null!;
        public Mesh pieceMesh = null!;
        public int particleFrames, pieceFrames, lineBursts;
        bool lineBurstLive;

        /// <summary>One frame with the pointer held under the next cube (or released), counting what the effects drew.</summary>
        public void Frame(bool touch)
        {
            // Null when the pointer is released or there is no next cube to aim at; both lead to a
            // frame without a press.
            Vector2? at = touch ? UnderNextCube() : null;
            // Higher up the touch would finish the level instead of collecting.
            bool press = at.HasValue && at.Value.y <= GameController.CollectTouchFraction * Screen.height;
            // The input is scripted for the coming frame, so this has to precede RunFrame. On
            // release the button is written as up and the position is left alone.
            input.At(input.nextFrame, f =>
            {
                f.mouseDown[0] = press;
                if (press) f.mousePosition = at!.Value;
            });
            window.RunFrame(Dt);
            bool particles = false, pieces = false;
            // The draw lists are read after RunFrame, when they describe the frame just drawn. The
            // flags gather over all cameras, so a frame counts once however many draws match.
            for (int c = 0; c < RenderFrame.cameraCount; c++)
            {
                CameraDrawList list = RenderFrame.GetList(c);
                for (int i = 0; i < list.count; i++)
                {
                    particles |= list[i].kind == DrawKind.Particles;
                    pieces |= list[i].mesh == pieceMesh;
                }
            }
            if (particles) particleFrames++;
            if (pieces) pieceFrames++;
            bool live = gc.lineCompleteEffects!.particleCount > 0;
            // Counts the change from no particles to some, not the frames they last: particle
            // counts of 0, 5, 3, 0, 4 make two bursts. A burst that begins before the previous one
            // has died out is not counted separately.
            if (live && !lineBurstLive) lineBursts++;
            lineBurstLive = live;
        }

        Vector2? UnderNextCube() => CubeTouch.UnderNextCube(gc, gc.cubeRenderer!, cam);

        public void Shoot(string name) =>
            window.renderer.SaveScreenshot(Path.Combine(RenderWindow.screenshotDir, name + ".png"));
    }

    /// <summary>
    /// The order matters: the generator is seeded before the scene boots and the level is made, and
    /// the scripted input is installed before the level starts, so the first played frame already
    /// reads it.
    /// </summary>
    static Level Start(string scene)
    {
        DesktopWindow window = RenderWindow.Fresh();
        // Level generation and the burst directions draw from the shared generator.
        SeededRandom.ReseedShared(5);
        GameBoot.Start(scene);
        GameController.LazyLoadConfig();
        VisualSceneSetup setup = EngineObject.FindObjectOfType<VisualSceneSetup>()!;
        setup.previewNode.SetActiveSafe(false);
        GameController template = Resources.Load<GameController>("GameController")!;
        GameController gc = EngineObject.Instantiate(template.gameObject).GetComponent<GameController>()!;
        var input = new ScriptedInput();
        Input.inputSource = input;
        gc.StartLevel(MainMenu.MakeRandomLevel(setup), setup);
        return new Level
        {
            window = window, gc = gc, input = input, cam = setup.cam!,
            pieceMesh = Resources.Load<Mesh>("Effects/FracturePieceMesh")!,
        };
    }

    [WindowTheory]
    [InlineData("City")]
    [InlineData("Dunes")]
    [InlineData("Glacier")]
    public void Perfect_lines_burst_every_taken_cube_and_end_in_the_line_burst(string scene)
    {
        Level level = Start(scene);
        GameController gc = level.gc;
        string name = scene.ToLowerInvariant();
        bool shotTaken = false;
        // The limit of 3000 frames, 50 seconds of game time, turns a level that never bursts into
        // a failed assertion instead of an endless loop.
        for (int frame = 0; frame < 3000 && level.lineBursts < 3; frame++)
        {
            level.Frame(touch: true);
            // One picture is enough: the first frame with at least six cubes collected and one
            // still bursting.
            if (!shotTaken && gc.result.cubesCollected >= 6 && gc.fracturedCubes!.burstingCount > 0)
            {
                level.Shoot($"feedback-{name}-taken");
                shotTaken = true;
            }
        }
        Assert.True(level.lineBursts >= 3, $"{level.lineBursts} line bursts after {gc.result.cubesCollected} cubes taken, {gc.result.cubeMissed} missed");
        Assert.Equal(0, gc.result.cubeMissed);
        // Taking a cube shows its pieces and sparks for a few frames each.
        Assert.True(level.pieceFrames > gc.result.cubesCollected / 4, $"fracture pieces drawn in {level.pieceFrames} frames for {gc.result.cubesCollected} cubes");
        // Both thresholds scale with the cubes taken: 20 cubes require more than 5 frames with
        // particles.
        Assert.True(level.particleFrames > gc.result.cubesCollected / 4, $"particles drawn in {level.particleFrames} frames for {gc.result.cubesCollected} cubes");

        gc.ultimateModActive = true;
        for (int frame = 0; frame < 150; frame++) level.Frame(touch: true);
        level.Shoot($"feedback-{name}-ultimate");
        gc.ultimateModActive = false;

        // Earlier misses are the baseline, so the loop waits for three new ones with the pointer
        // released, for at most 1200 frames.
        int missed = gc.result.cubeMissed;
        for (int frame = 0; frame < 1200 && gc.result.cubeMissed < missed + 3; frame++) level.Frame(touch: false);
        for (int frame = 0; frame < 20; frame++) level.Frame(touch: false);
        level.Shoot($"feedback-{name}-missed");
    }
}
