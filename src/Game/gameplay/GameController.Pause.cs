/// <summary>
/// Pausing a running level: Esc or P toggles it, losing the window focus starts it (regaining it does not resume). While paused game time stands
/// still, the level frame is not run (the rider, the camera filters and collection keep their state, so the run
/// goes on exactly as it would have) and the pause overlay offers Resume, Restart, End run and Menu.
/// </summary>
public partial class GameController
{
    [NonSerialized] public bool paused;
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
            else if (hadFocus && !AudioMixer.focused) Pause();
        }
        hadFocus = AudioMixer.focused;
        return paused || resumedFrame == Time.frameCount;
    }

    /// <summary>Stops game time and shows the overlay; only a playing level pauses.</summary>
    public void Pause()
    {
        if (!playing || paused) return;
        paused = true;
        scaleBeforePause = Time.timeScale;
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

    /// <summary>Gives game time back and hides the overlay.</summary>
    public void Resume()
    {
        if (!paused) return;
        EndPause();
        if (pausedEventSystem) pausedEventSystem!.enabled = false;
        resumedFrame = Time.frameCount;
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
        if (!paused) return;
        paused = false;
        Time.timeScale = scaleBeforePause;
        pauseOverlay.SetActiveSafe(false);
    }

    protected override void OnDestroy()
    {
        EndPause();
        if (EngineObject.IsAlive(pauseOverlay)) Destroy(pauseOverlay!.gameObject);
        base.OnDestroy();
    }
}
