/// <summary>
/// Pausing a running level: Esc or P toggles it, losing the window focus starts it (regaining it does not resume). While paused game time stands
/// still, the level frame is not run (the rider, the camera filters and collection keep their state, so the run
/// goes on exactly as it would have) and the pause overlay offers Resume, Restart, End run and Menu. A resume counts
/// down 3-2-1 on the HUD (a short still pause under reduced motion) with game time still standing, and a press made
/// before the count-down ends is held back by the input until released: the click that resumed, or a finger put down
/// early, neither collects nor ends the run.
/// </summary>
public partial class GameController
{
    [NonSerialized] public bool paused;
    /// <summary>Seconds of each number of the resume count-down (3, 2, 1).</summary>
    public const float CountdownStep = 0.6f;
    public const int CountdownFrom = 3;
    /// <summary>The still pause before a resume under reduced motion, instead of the count-down.</summary>
    public const float StillResumeSeconds = 1f;
    /// <summary>Seconds of the resume count-down left; negative while none runs.</summary>
    [NonSerialized] public float resumeLeft = -1f;
    /// <summary>A resume is counting down: the overlay is gone, game time still stands.</summary>
    public bool resuming => resumeLeft >= 0f;
    /// <summary>Set when the level was left from the pause overlay: it has no result.</summary>
    [NonSerialized] public bool abandoned;
    /// <summary>Set when the player asked for a fresh level in the same scene (pause overlay or finish screen).</summary>
    [NonSerialized] public bool restartRequested;
    [NonSerialized] public PauseOverlay? pauseOverlay;
    /// <summary>The time scale before the pause, given back on resume.</summary>
    [NonSerialized] float scaleBeforePause = 1f;
    /// <summary>The frame a resume happened in began at time scale 0 and may carry the click that resumed; it is skipped too.</summary>
    [NonSerialized] int resumedFrame = -1;
    /// <summary>The focus last frame: only losing it pauses, so a window that never had it (hidden, in tests) plays on.</summary>
    [NonSerialized] bool hadFocus;

    /// <summary>Handles the pause keys and the focus; true when this frame of the level is to be skipped.</summary>
    bool UpdatePause()
    {
        if (playing)
        {
            if (Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(KeyCode.P))
            {
                if (paused) Resume();
                else Pause();
            }
            else if (hadFocus && !Input.focused) Pause();
            if (resuming) CountDown(Time.unscaledDeltaTime);
        }
        hadFocus = Input.focused;
        return paused || resuming || resumedFrame == Time.frameCount;
    }

    /// <summary>Advances the resume count-down by the frame's own time (game time stands still) and gives time back at its end.</summary>
    void CountDown(float dt)
    {
        resumeLeft -= dt;
        if (resumeLeft > 0f)
        {
            inGameUI?.ShowResumeCountdown(resumeLeft, CountdownStep, PlayerSettings.reducedMotion);
            return;
        }
        resumeLeft = 0f;
        EndCountdown();
        // This frame began at time scale 0: the level goes on from the next.
        resumedFrame = Time.frameCount;
    }

    void EndCountdown()
    {
        if (!resuming) return;
        resumeLeft = -1f;
        Time.timeScale = scaleBeforePause;
        Input.holdBackPresses = false;
        inGameUI?.HideResumeCountdown();
    }

    /// <summary>Stops game time and shows the overlay; only a playing level pauses.</summary>
    public void Pause()
    {
        if (!playing || paused) return;
        paused = true;
        ForgetLatchedTouch();
        // Paused again while a resume counts down: the time scale to give back is still the one from before.
        if (resuming)
        {
            resumeLeft = -1f;
            inGameUI?.HideResumeCountdown();
        }
        else scaleBeforePause = Time.timeScale;
        Time.timeScale = 0f;
        // The level's touches are ignored; the overlay's buttons need the UI's input.
        if (pausedEventSystem) pausedEventSystem!.enabled = true;
        inGameUI?.SetTouchMask(0f);
        if (!EngineObject.IsAlive(pauseOverlay))
        {
            PauseOverlay? template = Resources.Load<PauseOverlay>("UI/PauseOverlay");
            if (template == null) Debug.LogError("The template \"UI/PauseOverlay\" is missing");
            else pauseOverlay = Instantiate(template.gameObject).GetComponent<PauseOverlay>();
        }
        if (pauseOverlay != null)
        {
            pauseOverlay.controller = this;
            pauseOverlay.gameObject.SetActive(true);
        }
    }

    /// <summary>Hides the overlay and counts down; game time comes back at the count-down's end.</summary>
    public void Resume()
    {
        if (!paused) return;
        paused = false;
        pauseOverlay.SetActiveSafe(false);
        if (pausedEventSystem) pausedEventSystem!.enabled = false;
        // Whatever is pressed from now until the count-down ends, the click that resumed included, touches nothing.
        Input.holdBackPresses = true;
        resumeLeft = PlayerSettings.reducedMotion ? StillResumeSeconds : CountdownStep * CountdownFrom;
        inGameUI?.ShowResumeCountdown(resumeLeft, CountdownStep, PlayerSettings.reducedMotion);
    }

    /// <summary>Ends the run now, to the finish screen, as a touch at the top would.</summary>
    public void EndRun()
    {
        EndPause();
        FinishLevel();
    }

    /// <summary>Leaves the level without a result; <paramref name="restart"/> asks for a fresh level in the same scene.</summary>
    public void Abandon(bool restart)
    {
        if (!playing) return;
        EndPause();
        abandoned = true;
        restartRequested = restart;
        playing = false;
        if (pausedEventSystem) pausedEventSystem!.enabled = true;
        finished = true;
    }

    void EndPause()
    {
        EndCountdown();
        if (!paused) return;
        paused = false;
        Time.timeScale = scaleBeforePause;
        pauseOverlay.SetActiveSafe(false);
    }

    protected override void OnDestroy()
    {
        if (newest == this) newest = null;
        EndPause();
        if (EngineObject.IsAlive(pauseOverlay)) Destroy(pauseOverlay!.gameObject);
        if (currentLevel?.tuning is { derivedFrom: { } authored } own && config == own) config = authored;
        base.OnDestroy();
    }
}
