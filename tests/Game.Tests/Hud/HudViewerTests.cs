/*
 * Loads the Hud scene from the content build list and follows its viewer from scoring through the
 * two-star finish screen to the closing tap.
 */
using Glowlane.Engine.Content;
using Glowlane.Engine.UI;

public sealed class HudViewerTests : HudFixture
{
    [Fact]
    public void ViewerScoresThenShowsTwoStarsUntilTapped()
    {
        EngineLoop.renderer = new HeadlessRenderer();
        ContentLoader.PopulateScene(ContentLoader.BuildList.ScenePath("Hud"), SceneManager.GetActiveScene());
        var viewer = EngineObject.FindObjectOfType<HudViewer>()!;
        InGameUI hud = viewer.inGameUI!;
        FinishScreen screen = viewer.finishScreen!;

        // Stops one frame short of finishFrame, while the scoring display is still up and the
        // finish screen inactive.
        Frames(viewer.finishFrame - 1);
        Assert.Equal(viewer.score.Value.ToString(), hud.scoreText!.text);
        Assert.True(viewer.multiplier.Value > 1);
        Assert.False(screen.gameObject.activeSelf);

        Frames(400);
        Assert.Equal(0f, hud.GetComponent<CanvasGroup>()!.alpha);
        Assert.Equal(2, screen.starsPivot!.childCount);
        Assert.Equal(FinishScreen.TextByStarCount(2, false), screen.finalText!.text);
        // The reveal is over by now, so the task can only be waiting for the tap below.
        Assert.False(viewer.finishShown!.IsCompleted);

        ClickCentre();
        Assert.True(viewer.finishShown.IsCompletedSuccessfully);
    }
}
