using Glowlane.Engine.Tweening;
using Glowlane.Engine.UI;

/// <summary>The finish sequence: stop collecting, fill the result, fade the HUD and hand over to the finish screen.</summary>
public partial class GameController
{
    public const float HudFadeDuration = 0.3f;
    public const float FinishScreenDelay = 0.3f;

    /// <summary>Running finish sequence; completes after the finish screen was dismissed.</summary>
    [NonSerialized] public Task? finishTask;
    /// <summary>The records table a finished run is offered to (set by whoever starts the level); null keeps none.</summary>
    [NonSerialized] public RecordKey? records;
    /// <summary>Whether a finished run is recorded in the bests; off for the autoplay bot unless asked.</summary>
    [NonSerialized] public bool keepsBests = true;
    /// <summary>What the finish screen tells around the result; made when the level stops playing.</summary>
    [NonSerialized] public RunSummary? summary;

    /// <summary>Starts the finish sequence; only the first call of a level does anything.</summary>
    public void FinishLevel()
    {
        if (!playing) return;
        finishTask = RunFinish();
    }

    async Task RunFinish()
    {
        try
        {
            VisualSceneSetup scene = levelConfig!;
            InGameUI? hud = scene.inGameUI;
            hud.SetActiveSafe(false);
            playing = false;
            FillLevelResult();
            // Kept before the finish screen, which may never be dismissed.
            summary = RunSummary.Make(records, keepsBests, result, levelCubes, bestStreak, config.scoreLimits);
            if (pausedEventSystem) pausedEventSystem!.enabled = true;
            if (hud != null) hud.gameObject.GetOrAddComponent<CanvasGroup>().DOFade(0f, HudFadeDuration);
            await Frame.Delay(FinishScreenDelay);
            FinishScreen? screen = scene.FinishScreen;
            if (screen != null)
            {
                screen.SetActiveSafe(true);
                await screen.Show(result, summary);
                restartRequested = screen.restartChosen;
            }
            finished = true;
        }
        catch (Exception e)
        {
            // The level stays unfinished; the menu keeps waiting, as it would for a screen never dismissed.
            Debug.LogException(e);
        }
    }
}
