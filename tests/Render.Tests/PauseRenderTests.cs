using Glowlane.Engine;

namespace Glowlane.Render.Tests;

/// <summary>The pause overlay over a running level, and the finish screen with its closing buttons.</summary>
public sealed class PauseRenderTests
{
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
            for (int i = 0; i < 200; i++) EngineLoop.RunFrame(1f / 60f);
            GameController gc = menu.gc!;
            Input.inputSource = new ScriptedInput();
            gc.Pause();
            Frame paused = RenderWindow.Shoot("pause-overlay", frames: 10);
            Assert.True(gc.paused);
            // The Resume button, blue, just above the middle.
            Assert.True(Blue(paused.At(paused.width / 2, paused.height / 2 + 110)), $"no Resume button: {paused.At(paused.width / 2, paused.height / 2 + 110)}");

            gc.EndRun();
            FinishScreen screen = gc.levelConfig!.FinishScreen!;
            Assert.True(EngineLoop.RunUntil(() => screen.restartButton!.gameObject.activeInHierarchy, 1200, 1f / 60f), "no closing buttons");
            Frame finish = RenderWindow.Shoot("finish-buttons", frames: 30);
            // Restart, blue, at the bottom left of the middle.
            Assert.True(Blue(finish.At(finish.width / 2 - 125, 110)), $"no Restart button: {finish.At(finish.width / 2 - 125, 110)}");
        }
        finally
        {
            GameController.config = null!;
            Records.Unload();
        }
    }
}
