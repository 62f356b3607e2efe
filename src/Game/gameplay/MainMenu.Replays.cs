/// <summary>What watching a replay came to: an error that kept it from playing, or the run it played and whether that is
/// the run recorded; <see cref="inputEnded"/> when the replay's input ran out before its level ended.</summary>
public sealed record ReplayOutcome(string? error, PlayedLevel? level = null, string? mismatch = null, bool inputEnded = false)
{
    /// <summary>Played to the end as the same run it was recorded from.</summary>
    public bool matched => error == null && mismatch == null && level != null;
}

/// <summary>Replays from the menu: writing one after each finished run, and watching one.</summary>
public partial class MainMenu
{
    /// <summary>A replay file to watch once the menu is up (the App's <c>--replay FILE</c>); null for none.</summary>
    public static string? watchOnStart;

    /// <summary>The outcome of the last replay watched, set once it stops playing (or could not start).</summary>
    [NonSerialized] public ReplayOutcome? watched;

    /// <summary>
    /// Watches the replay file at <paramref name="path"/>: checks it (format, game version, tuning), then plays its level
    /// with its input in place of the player's. Returns at once with the reason when it cannot be played (also in
    /// <see cref="watched"/>, with one log line); otherwise <see cref="run"/> is the level and <see cref="watched"/> is
    /// set when it stops (or as it starts, should the level's own tuning not be the one recorded). The records screen's
    /// "Watch" calls this.
    /// </summary>
    public ReplayOutcome? WatchReplay(string path)
    {
        watched = null;
        string? error = null;
        Replay? replay = null;
        try
        {
            replay = Replay.Load(path);
            error = replay.Incompatibility(GameController.gameVersion) ?? replay.TuningMismatch(TuningHash.Of(GameController.config));
        }
        catch (ReplayException e) { error = e.Message; }
        int index = -1;
        if (error == null)
        {
            index = SceneManager.IndexOf(replay!.identity.scene);
            if (index < DefaultScene && !IsBonusName(replay.identity.scene))
                error = $"the replay's scene \"{replay.identity.scene}\" is not on this device";
        }
        if (error != null)
        {
            Debug.LogError($"replay {path}: {error}");
            return watched = new ReplayOutcome(error);
        }
        run = index >= DefaultScene ? RunLevel(index, replay!.identity, replay, Path.GetFullPath(path)) : WatchBonus(replay!, Path.GetFullPath(path));
        return null;
    }

    async Task WatchBonus(Replay replay, string path)
    {
        try
        {
            int index = await LoadBonusScene(bonusBundleId!);
            await RunLevel(index, replay.identity, replay, path);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            watched = new ReplayOutcome($"the bonus scene did not load: {e.Message}");
        }
    }

    /// <summary>The line the watched run gives (with the best the recording saw) and how it compares with the recording.</summary>
    static ReplayOutcome WatchedOutcome(GameController controller, string sceneName, string? path)
    {
        if (controller.playbackRefusal is string refusal)
        {
            Debug.LogError($"replay {path}: {refusal}");
            return new ReplayOutcome(refusal);
        }
        Replay replay = controller.playback!;
        LevelResult r = controller.result, want = replay.result;
        var level = new PlayedLevel(sceneName, r, replay.best, replay.identity, path);
        string? mismatch = null;
        if (controller.abandoned) mismatch = "the replay was left before its end";
        else if (!controller.playbackMatched || r.scoreCount != want.scoreCount || r.cubesCollected != want.cubesCollected
            || r.cubeMissed != want.cubeMissed || r.totalCubes != want.totalCubes || r.perfectRun != want.perfectRun || r.starCount != want.starCount)
            mismatch = $"the replay did not play as recorded: recorded score {want.scoreCount} ({want.cubesCollected} collected, {want.cubeMissed} missed) in {replay.steps} steps, "
                + $"played {r.scoreCount} ({r.cubesCollected} collected, {r.cubeMissed} missed) in {controller.stepCount} steps";
        if (mismatch != null) Debug.LogError(mismatch);
        return new ReplayOutcome(null, level, mismatch, controller.playbackOverran);
    }

    /// <summary>
    /// Writes the replay of the run just finished, and keeps it as its level's best when the run raised the kept best;
    /// its path, or null (one log line) when none was written.
    /// </summary>
    static string? SaveReplay(GameController controller, BestScore best)
    {
        Replay? replay = controller.MakeReplay(best);
        if (replay == null) return null;
        string path;
        try { path = ReplayStore.SaveRun(replay); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"the replay of the run was not written: {e.Message}");
            return null;
        }
        // To the online board's outbox when the player has one (nothing waits on the network).
        try { BoardSender.Submit(replay.ToBytes()); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"the run was not put in the online board's outbox: {e.Message}");
        }
        if (controller.summary is { newBest: true })
        {
            try { ReplayStore.KeepAsBest(path); }
            catch (Exception e) when (e is ReplayException or IOException or UnauthorizedAccessException)
            {
                Debug.LogError($"the replay of the run was not kept as its level's best: {e.Message}");
            }
        }
        return path;
    }
}
