/*
 * Takes one short level through pause, resume and finish, with a picture checked at each stage.
 * The bot starts the level and plays its first seconds; after that the test takes the input away
 * and calls Pause, Resume and EndRun itself. The order matters: each stage starts from the state
 * the one before it left, and the waits run the engine until that state is reached or a frame
 * limit runs out.
 */
using Glowlane.Engine;

namespace Glowlane.Render.Tests;

/// <summary>The pause overlay over a running level, the resume count-down, and the finish screen with its closing buttons.</summary>
public sealed class PauseRenderTests
{
    /// <summary>
    /// The limit on red keeps white and light grey out, which would pass on blue alone.
    /// </summary>
    static bool Blue(Color32 c) => c.b > 180 && c.r < 120;

    [WindowFact]
    public void ThePauseOverlayAndTheFinishScreensButtonsShow()
    {
        using var runtime = new IsolatedRuntime("glowlane-render-pause-");
        Records.Unload();
        try
        {
            RenderWindow.Fresh();
            Glowlane.Engine.Reactive.SeededRandom.ReseedShared(3);
            Input.inputSource = new AutoplayBot(0f, 1, "City");
            GameBoot.Start(null);
            EngineLoop.RunFrame(1f / 60f);
            GameController.config.sectionCount = 2;
            MainMenu menu = EngineObject.FindObjectOfType<MainMenu>()!;
            Assert.True(EngineLoop.RunUntil(() => menu.gc is { playing: true }, 600, 1f / 60f), "no level started");
            // 200 frames of 1/60 s put the pause about 3.3 seconds into the running level.
            for (int i = 0; i < 200; i++) EngineLoop.RunFrame(1f / 60f);
            GameController gc = menu.gc!;
            Input.inputSource = new ScriptedInput();
            gc.Pause();
            Frame paused = RenderWindow.Shoot("pause-overlay", frames: 10);
            Assert.True(gc.paused);
            // The Resume button, blue, just above the middle.
            Assert.True(Blue(paused.At(paused.width / 2, paused.height / 2 + 110)), $"no Resume button: {paused.At(paused.width / 2, paused.height / 2 + 110)}");

            // Resumed, the level counts down over the middle of the road, still frozen.
            gc.Resume();
            Frame countdown = RenderWindow.Shoot("resume-countdown", frames: 5);
            // The overlay is already hidden while the level still counts as resuming, so the
            // count-down is seen without the pause screen over it.
            Assert.True(gc.resuming && !gc.pauseOverlay!.gameObject.activeInHierarchy);
            Assert.Equal("3", gc.inGameUI!.countdownText!.text);
            int white = 0;
            // The window is 120 by 100 pixels, centred 58% of the way up the screen. The 600 white
            // pixels asked for are a twentieth of its 12,000.
            for (int y = (int)(countdown.height * 0.58f) - 50; y < (int)(countdown.height * 0.58f) + 50; y++)
                for (int x = countdown.width / 2 - 60; x < countdown.width / 2 + 60; x++)
                    if (countdown.At(x, y) is { r: > 230, g: > 230, b: > 230 }) white++;
            Assert.True(white > 600, $"only {white} white pixels where the count-down stands");
            // At most 600 frames, ten seconds of game time, for the count-down to run out.
            Assert.True(EngineLoop.RunUntil(() => !gc.resuming, 600, 1f / 60f), "the count-down did not end");

            gc.EndRun();
            FinishScreen screen = gc.levelConfig!.FinishScreen!;
            // The closing buttons are not expected at once after EndRun, so the engine runs until
            // Restart is active, for up to 1200 frames.
            Assert.True(EngineLoop.RunUntil(() => screen.restartButton!.gameObject.activeInHierarchy, 1200, 1f / 60f), "no closing buttons");
            Frame finish = RenderWindow.Shoot("finish-buttons", frames: 30);
            // Restart, blue, at the bottom left of the middle.
            Assert.True(Blue(finish.At(finish.width / 2 - 125, 110)), $"no Restart button: {finish.At(finish.width / 2 - 125, 110)}");
        }
        finally
        {
            // Drops the shared config along with its shortened section count, so the change does
            // not carry over into later tests.
            GameController.config = null!;
            Records.Unload();
        }
    }
}
