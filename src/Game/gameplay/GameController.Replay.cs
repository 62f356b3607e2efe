/// <summary>
/// The run's input, one <see cref="StepInput"/> per simulation step: read from the pointer (and recorded) in a live
/// run, or from a replay when one is being watched. Also the camera of the last step, which collection sees through.
/// </summary>
public partial class GameController
{
    /// <summary>The camera's place and turn after a simulation step.</summary>
    public readonly record struct CameraPose(Vector3 position, Quaternion rotation);

    /// <summary>The replay this level plays back, or null for a live run.</summary>
    [NonSerialized] public Replay? playback;
    /// <summary>Why the replay cannot be played in this level (its tuning is another), or null; the level then ends at once, untouched.</summary>
    [NonSerialized] public string? playbackRefusal;
    /// <summary>Set when the replay's input ran out before the level ended: it is not the run it was recorded from.</summary>
    [NonSerialized] public bool playbackOverran;
    /// <summary>The camera after the last step and after the one before it.</summary>
    [NonSerialized] CameraPose stepCamera, previousCamera;
    [NonSerialized] Matrix4x4 stepWorldToCamera, stepProjection;
    /// <summary>The viewport of the last step's input, in pixels.</summary>
    [NonSerialized] Vector2 stepViewport = new(1f, 1f);
    /// <summary>Reduced motion for this run (from the settings, or the replay's): the camera is part of what collection sees.</summary>
    [NonSerialized] bool reducedMotion;
    [NonSerialized] TouchStreamWriter? recording;
    [NonSerialized] TouchStreamReader playbackInput;
    [NonSerialized] ulong tuningHashAtStart;
    /// <summary>The pointer since the last step: a touch that began and ended between two steps still counts once.</summary>
    [NonSerialized] TouchSample latched;
    [NonSerialized] bool latchedUnread;

    /// <summary>Game version a replay must match: the build's version with its index.</summary>
    public static string gameVersion => Versioning.VersionManager.CurrBuildVersionWithIndex;

    void BeginInput(Level level)
    {
        tuningHashAtStart = TuningHash.Of(config);
        stepCount = 0;
        if (playback != null)
        {
            // The tuning the level runs with, as the level made it: the replay must have been recorded with the same.
            playbackRefusal = playback.TuningMismatch(tuningHashAtStart);
            playbackInput = playback.ReadInput();
            reducedMotion = playback.reducedMotion;
        }
        else
        {
            recording = new TouchStreamWriter();
            reducedMotion = PlayerSettings.reducedMotion;
            latchedUnread = false;
            LatchLiveTouch();
        }
        if (cam)
        {
            Transform t = cam!.transform;
            stepCamera = previousCamera = new CameraPose(t.position, t.rotation);
            SetStepCamera(t.position, t.rotation, true);
        }
    }

    /// <summary>Keeps this frame's pointer for the next step, unless a touch not yet read would be lost by it.</summary>
    void LatchLiveTouch()
    {
        if (playback != null) return;
        TouchSample now = GetTouch();
        if (!latchedUnread || now.touching || !latched.touching) latched = now;
        latchedUnread = true;
    }

    /// <summary>A pause drops the pointer kept for the next step: the run goes on with the pointer as it is after the pause.</summary>
    void ForgetLatchedTouch()
    {
        latched = new TouchSample(Vector2.zero, false, TouchPhase.Canceled);
        latchedUnread = false;
    }

    /// <summary>The input of the step now beginning: the replay's next, or the pointer's (then recorded).</summary>
    StepInput NextInput()
    {
        StepInput input;
        if (playback != null)
        {
            if (!playbackInput.TryNext(out input))
            {
                // The recorded run had ended by now: this one went another way. It ends here, untouched.
                playbackOverran = true;
                input = new StepInput(0, 0, false, TouchPhase.Canceled, (int)stepViewport.x, (int)stepViewport.y);
                FinishLevel();
            }
        }
        else
        {
            input = StepInput.From(latched, Math.Max(1, Screen.width), Math.Max(1, Screen.height));
            recording!.Append(input);
            // The same frame's later steps see the pointer held (or, after a release, let go).
            if (latched.phase == TouchPhase.Began) latched = latched with { phase = TouchPhase.Moved };
            else if (latched.phase == TouchPhase.Ended) latched = new TouchSample(Vector2.zero, false, TouchPhase.Canceled);
            latchedUnread = false;
        }
        stepViewport = new Vector2(input.width, input.height);
        return input;
    }

    void SetStepCamera(Vector3 position, Quaternion rotation, bool first)
    {
        stepCamera = new CameraPose(position, rotation);
        if (first) previousCamera = stepCamera;
        stepWorldToCamera = Matrix4x4.TRS(position, rotation, Vector3.one).inverse;
        float aspect = stepViewport.y > 0f ? stepViewport.x / stepViewport.y : 1f;
        stepProjection = Matrix4x4.Perspective(cam!.fieldOfView, aspect, cam.nearClipPlane, cam.farClipPlane);
    }

    /// <summary>Whether the replay being watched ended where its recording did (every input read, none missing).</summary>
    public bool playbackMatched => playback != null && !playbackOverran && playbackInput.atEnd;

    /// <summary>
    /// The finished live run as a replay, with <paramref name="best"/> as the level's best after it; null (and one log
    /// line) when none can be made: a replay watched, no step read, or the tuning changed during the run.
    /// </summary>
    public Replay? MakeReplay(BestScore best)
    {
        if (playback != null || recording == null || recording.steps == 0 || currentLevel == null) return null;
        if (TuningHash.Of(config) != tuningHashAtStart)
        {
            Debug.LogWarning("the tuning changed during the run: no replay is kept of it");
            return null;
        }
        return new Replay
        {
            gameVersion = gameVersion,
            tuningHash = tuningHashAtStart,
            identity = currentLevel.identity,
            reducedMotion = reducedMotion,
            result = result,
            best = best,
            steps = recording.steps,
            input = recording.ToArray(),
        };
    }
}
