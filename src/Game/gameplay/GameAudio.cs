using GameTools;

/// <summary>
/// What the game sounds like. Lives on the menu object (it survives scene loads) and watches the level's controller
/// after every frame instead of being called by it. Collected cubes play hits as a phrase: at most one note per
/// <see cref="HitCadenceSeconds"/> (cubes collected meanwhile join the next note, which is louder for them), on at
/// most <see cref="HitVoices"/> voices, each note a step of <see cref="PhraseSemitones"/> over the multiplier's clip
/// Hit1..Hit5 and its slight rise with the streak; the phrase starts again with each line, after a miss and after a
/// pause in the stream. Misses, completed lines and the start of ultimate mode play their sounds, the mode's loop runs
/// while it lasts. The finish screen and the menu call <see cref="StarPop"/> and <see cref="Click"/>. Music: see
/// GameAudio.Music.cs. Nothing allocates per frame.
/// </summary>
public sealed partial class GameAudio : Behaviour
{
    /// <summary>Hit clips, one per multiplier step.</summary>
    public const int HitSteps = 5;
    /// <summary>Streak over which a step's pitch rises by its full <see cref="StreakRiseSemitones"/>.</summary>
    public const int StreakForFullRise = 60;
    /// <summary>Below the smallest step between two hit clips (two semitones), so a hit never sounds lower than the step under it.</summary>
    public const float StreakRiseSemitones = 1f;
    public const float HitVolume = 0.75f, HitVolumePerExtraCube = 0.1f;
    /// <summary>A miss absorbed by the miss buffer or immunity is quieter than one that breaks the streak.</summary>
    public const float AbsorbedMissVolume = 0.5f;
    /// <summary>The shortest time between two hit notes: sixteenths at 120 bpm, so a dense stream of cubes plays a steady phrase.</summary>
    public const float HitCadenceSeconds = 0.125f;
    /// <summary>Hit notes sounding at once at most; a new one takes the place of the oldest (which fades out).</summary>
    public const int HitVoices = 3;
    /// <summary>A stream of hits broken for this long starts its phrase again.</summary>
    public const float PhraseGapSeconds = 0.5f;
    /// <summary>The phrase: semitones over the hit's own note, note by note, round and round (a rising pentatonic figure of four).</summary>
    public static readonly float[] PhraseSemitones = [0f, 2f, 4f, 7f];
    /// <summary>The notes between the phrase's first ones are a little softer, so the figure is heard in fours.</summary>
    public const float OffBeatHitScale = 0.85f;

    /// <summary>The instance the finish screen and the menu play through; null without one.</summary>
    public static GameAudio? current { get; private set; }

    [NonSerialized] readonly AudioClip?[] hitClips = new AudioClip?[HitSteps];
    [NonSerialized] AudioClip? miss, lineComplete, ultimateStart, ultimateLoopClip, starPop, menuClick;
    [NonSerialized] readonly AudioSource[] hits = new AudioSource[HitVoices];
    [NonSerialized] int nextHit;
    /// <summary>Cubes collected since the last hit note, the seconds since it, and the next note's place in the phrase.</summary>
    [NonSerialized] int pendingCubes, phraseNote;
    [NonSerialized] float sinceHit = float.MaxValue;
    [NonSerialized] AudioSource effects = null!, ultimateLoop = null!;

    [NonSerialized] GameController? tracked;
    [NonSerialized] int lastCollected, lastMissed;
    [NonSerialized] bool lastUltimate, wasPlaying;
    /// <summary>Seconds until the ultimate loop follows its start; negative when none is due.</summary>
    [NonSerialized] float loopDue = -1f;
    [NonSerialized] readonly PackWatch packs = new();
    [NonSerialized] IDisposable? musicVolumeBinding, effectsVolumeBinding;

    protected override void Awake()
    {
        current = this;
        for (int i = 0; i < HitSteps; i++) hitClips[i] = Load($"Sounds/Hit{i + 1}");
        miss = Load("Sounds/Miss");
        lineComplete = Load("Sounds/LineComplete");
        ultimateStart = Load("Sounds/UltimateStart");
        ultimateLoopClip = Load("Sounds/UltimateLoop");
        starPop = Load("Sounds/StarPop");
        menuClick = Load("Sounds/MenuClick");
        for (int i = 0; i < HitVoices; i++) hits[i] = Source(AudioGroup.Effects);
        effects = Source(AudioGroup.Effects);
        ultimateLoop = Source(AudioGroup.Effects);
        ultimateLoop.loop = true;
        ultimateLoop.clip = ultimateLoopClip;
        SetUpMusic();

        SettingsDB settings = SettingsDB.Instance;
        musicVolumeBinding = settings.musicVolume.Bind(static v => AudioMixer.music.volume = v);
        effectsVolumeBinding = settings.effectsVolume.Bind(static v => AudioMixer.effects.volume = v);
    }

    protected override void OnDestroy()
    {
        if (current == this) current = null;
        musicVolumeBinding?.Dispose();
        effectsVolumeBinding?.Dispose();
        TearDownMusic();
    }

    static AudioClip? Load(string path)
    {
        AudioClip? clip = Resources.Load<AudioClip>(path);
        if (clip == null) Debug.LogError($"The sound \"{path}\" is missing; it stays silent");
        return clip;
    }

    AudioSource Source(AudioGroup group)
    {
        AudioSource s = gameObject.AddComponent<AudioSource>();
        s.group = group;
        s.playOnAwake = false;
        return s;
    }

    /// <summary>Follows <paramref name="gc"/> from its current state on (call it before the level starts).</summary>
    public void Track(GameController gc)
    {
        tracked = gc;
        lastCollected = gc.result.cubesCollected;
        lastMissed = gc.result.cubeMissed;
        lastUltimate = gc.ultimateModActive;
        loopDue = -1f;
        packs.Clear();
        wasPlaying = true;
        pendingCubes = phraseNote = 0;
        sinceHit = float.MaxValue;
    }

    /// <summary>A star of the finish screen pops in.</summary>
    public static void StarPop() => Play(current?.starPop);

    /// <summary>A menu button was pressed.</summary>
    public static void Click() => Play(current?.menuClick);

    static void Play(AudioClip? clip)
    {
        GameAudio? a = current;
        if (EngineObject.IsAlive(a)) a!.effects.PlayOneShot(clip);
    }

    // After every Update, so the controller's frame is complete.
    protected override void LateUpdate() => Tick();

    /// <summary>The frame's sounds: what changed in the tracked level since the last call, then the music.</summary>
    public void Tick()
    {
        float dt = Time.unscaledDeltaTime;
        GameController? gc = EngineObject.IsAlive(tracked) ? tracked : null;
        if (gc == null) tracked = null;
        // The frame that ends the level still collected and resolved its last line.
        if (gc != null && (gc.playing || wasPlaying)) ObserveLevel(gc, dt);
        if (gc == null || !gc.playing) StopUltimate();
        wasPlaying = gc != null && gc.playing;
        UpdateMusic(gc, dt);
    }

    void ObserveLevel(GameController gc, float dt)
    {
        LevelResult r = gc.result;
        int collected = r.cubesCollected - lastCollected, missed = r.cubeMissed - lastMissed;
        pendingCubes += Math.Max(0, collected);
        if (sinceHit < float.MaxValue) sinceHit += dt;
        if (pendingCubes > 0 && sinceHit >= HitCadenceSeconds)
        {
            if (sinceHit > PhraseGapSeconds) phraseNote = 0;
            PlayHit(gc.comboMultiplier.Value, gc.cubeStreak, pendingCubes);
            pendingCubes = 0;
            sinceHit = 0f;
        }
        int lines = 0, counted = 0;
        if (gc.cubeRenderer != null) packs.Observe(gc.cubeRenderer, out lines, out counted);
        if (missed > 0) effects.PlayOneShot(miss, counted > 0 ? 1f : AbsorbedMissVolume);
        if (lines > 0) effects.PlayOneShot(lineComplete);
        // A new line, or a stream broken by a miss, starts the phrase from its first note.
        if (lines > 0 || missed > 0) phraseNote = 0;
        lastCollected = r.cubesCollected;
        lastMissed = r.cubeMissed;

        bool ultimate = gc.ultimateModActive;
        if (ultimate && !lastUltimate)
        {
            effects.PlayOneShot(ultimateStart);
            loopDue = ultimateStart != null ? ultimateStart.length : 0f;
        }
        else if (!ultimate && lastUltimate) StopUltimate();
        lastUltimate = ultimate;
        if (loopDue >= 0f)
        {
            loopDue -= dt;
            if (loopDue < 0f) ultimateLoop.Play();
        }
    }

    void StopUltimate()
    {
        loopDue = -1f;
        if (ultimateLoop.isPlaying) ultimateLoop.Stop();
    }

    void PlayHit(int multiplier, int streak, int cubes)
    {
        AudioSource s = hits[nextHit];
        nextHit = (nextHit + 1) % HitVoices;
        int note = phraseNote;
        phraseNote = (phraseNote + 1) % PhraseSemitones.Length;
        // Each source sounds one hit at a time: playing on it ends the note it played three notes ago.
        s.clip = hitClips[HitStep(multiplier)];
        s.pitch = HitPitch(streak) * MathF.Pow(2f, PhraseSemitones[note] / 12f);
        s.volume = HitVolumeFor(cubes) * (note == 0 ? 1f : OffBeatHitScale);
        s.Play();
    }

    /// <summary>A hit note's volume for the cubes it stands for.</summary>
    public static float HitVolumeFor(int cubes) => Math.Min(1f, HitVolume + HitVolumePerExtraCube * (cubes - 1));

    /// <summary>The hit clip (0-based) for <paramref name="multiplier"/>.</summary>
    public static int HitStep(int multiplier) => Math.Clamp(multiplier, 1, HitSteps) - 1;

    /// <summary>The hit's pitch: up to <see cref="StreakRiseSemitones"/> higher as the streak grows.</summary>
    public static float HitPitch(int streak) =>
        MathF.Pow(2f, StreakRiseSemitones * Math.Clamp(streak, 0, StreakForFullRise) / StreakForFullRise / 12f);

    /// <summary>
    /// Watches the cube renderer's packs for lines taken whole and for misses that counted (a pack's <c>miss</c>; an
    /// absorbed miss counts as a hit of its line). Collection drops a pack once its last cube is resolved; dropped packs
    /// stay parked past the live range until reused, and reuse happens only before collection in a frame, so a pack
    /// dropped this frame can still be read after it.
    /// </summary>
    sealed class PackWatch
    {
        float[]?[] live = new float[]?[8];
        int[] liveMiss = new int[8];
        int liveCount;

        public void Clear()
        {
            Array.Clear(live);
            liveCount = 0;
        }

        /// <summary>Since the last call: lines completed, and misses that were not absorbed.</summary>
        public void Observe(CubeRenderer cubes, out int completed, out int misses)
        {
            CubePack[] packs = cubes.packs;
            int n = Math.Min(cubes.currPackCount, packs.Length);
            completed = misses = 0;
            for (int i = 0; i < liveCount; i++)
            {
                float[]? id = live[i];
                if (id == null) continue;
                int at = IndexOf(packs, 0, n, id);
                if (at < 0)
                {
                    at = IndexOf(packs, n, packs.Length, id);
                    if (at < 0) continue;
                    if (packs[at].total > 0 && packs[at].hit == packs[at].total) completed++;
                }
                misses += packs[at].miss - liveMiss[i];
            }
            if (live.Length < n)
            {
                live = new float[]?[packs.Length];
                liveMiss = new int[packs.Length];
            }
            for (int i = 0; i < n; i++)
            {
                live[i] = packs[i].hPos;
                liveMiss[i] = packs[i].miss;
            }
            for (int i = n; i < liveCount; i++) live[i] = null;
            liveCount = n;
        }

        static int IndexOf(CubePack[] packs, int from, int to, float[] id)
        {
            for (int i = from; i < to; i++)
                if (ReferenceEquals(packs[i].hPos, id)) return i;
            return -1;
        }
    }
}
