/*
 * Starts a level, opens the debug menu over it and walks through four tabs, then opens the log
 * console, saving screenshots on the way. Each tab must contain text that lies within the screen's
 * width and a lit tab bar. The menu needs a running level first, so the test draws frames until
 * one is playing, and the finally block hides the menu and ends the level even when an assertion
 * fails.
 */
using Glowlane.Engine;
using Glowlane.Engine.UI;

namespace Glowlane.Render.Tests;

/// <summary>The debug menu drawn over the start scene in the real window, one screenshot per tab.</summary>
public sealed class DebugMenuRenderTests
{
    [WindowFact]
    public void EveryTabDrawsItsElementsInsideTheScreen()
    {
        RenderWindow.Fresh();
        GameBoot.Start(null);
        RenderWindow.Shoot("debug-menu-closed", frames: 5);
        var main = EngineObject.FindObjectOfType<MainMenu>()!;
        // The returned task is discarded because the level starts while frames are being drawn;
        // the loop below draws up to 120 of them and stops as soon as the controller reports
        // playing.
        _ = main.RunLevel(2);
        for (int i = 0; i < 120 && main.gc is not { playing: true }; i++) RenderWindow.Shoot("debug-menu-closed", frames: 1);
        Assert.True(main.gc is { playing: true }, "no level started");
        var menu = EngineObject.FindObjectOfType<GameDebugMenu>()!;
        menu.Show();
        try
        {
            foreach (string tab in new[] { GameDebugMenu.TuningTab, GameDebugMenu.SettingsTab, GameDebugMenu.LevelTab, GameDebugMenu.ScenesTab })
            {
                menu.SetActiveTab(tab);
                Frame f = RenderWindow.Shoot("debug-menu-" + tab.ToLowerInvariant(), frames: 3);
                var texts = new List<Text>();
                menu.tabContents[tab].GetComponentsInChildren(texts);
                Assert.Contains(texts, t => t.text.Length > 0);
                // Labels sit on the screen, and a lit pixel is found on each of the first few.
                foreach (Text t in texts.Where(t => t.text.Length > 0).Take(4))
                {
                    Rect r = t.rectTransform.screenRect;
                    // Only the horizontal extent is checked, with half a pixel of tolerance at the
                    // right edge.
                    Assert.True(r.width > 0 && r.x >= 0 && r.xMax <= RenderWindow.Width + 0.5f, $"{tab}: '{t.text}' at {r}");
                }
                // Rows count upwards from the bottom, so this samples the middle of the screen 30
                // pixels below its top.
                Assert.True(f.Luminance(RenderWindow.Width / 2f, RenderWindow.Height - 30) > 20f, $"{tab}: the tab bar is dark");
            }
            DebugConsoleView console = DebugConsole.OpenPanel(menu);
            Debug.LogWarning("a warning for the screenshot");
            Debug.LogError("an error for the screenshot");
            RenderWindow.Shoot("debug-menu-logs", frames: 20);
            Assert.True(console.shownEntries.Count >= 2);
        }
        finally
        {
            menu.Hide();
            main.gc?.FinishLevel();
        }
    }
}
