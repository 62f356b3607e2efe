/// <summary>
/// Music: the loop of the visual scene in front, the level's scene while a level runs, else the scene loaded last
/// (the menu's backdrop; the transition scene has none). A new scene, even with the same clip, starts its loop from
/// the beginning while the old one fades out over <see cref="CrossFadeSeconds"/>.
/// </summary>
public sealed partial class GameAudio
{
    public const float CrossFadeSeconds = 0.6f;
    /// <summary>The music's share while ultimate mode's own loop plays over it.</summary>
    public const float UltimateMusicDuck = 0.4f;

    [NonSerialized] readonly AudioSource[] music = new AudioSource[2];
    [NonSerialized] readonly float[] fade = new float[2];
    [NonSerialized] int front;
    [NonSerialized] float duck = 1f;
    [NonSerialized] VisualSceneSetup? backdrop, playingScene;
    [NonSerialized] bool hasMusic;

    /// <summary>The scene whose music plays (or fades in) now; null when none.</summary>
    public VisualSceneSetup? musicScene => playingScene;

    void SetUpMusic()
    {
        for (int i = 0; i < music.Length; i++)
        {
            music[i] = Source(AudioGroup.Music);
            music[i].loop = true;
            music[i].volume = 0f;
        }
        SceneManager.sceneLoaded += OnSceneLoaded;
    }

    void TearDownMusic() => SceneManager.sceneLoaded -= OnSceneLoaded;

    void OnSceneLoaded(Scene scene) => backdrop = FindObjectOfType<VisualSceneSetup>();

    void UpdateMusic(GameController? gc, float dt)
    {
        VisualSceneSetup? scene = gc != null && gc.levelConfig != null ? gc.levelConfig : backdrop;
        if (!EngineObject.IsAlive(scene)) scene = null;
        if (scene != playingScene) SwitchTo(scene);

        float duckTarget = ultimateLoop.isPlaying ? UltimateMusicDuck : 1f;
        float step = dt / CrossFadeSeconds;
        duck = Mathf.MoveTowards(duck, duckTarget, step);
        for (int i = 0; i < music.Length; i++)
        {
            AudioSource s = music[i];
            fade[i] = Mathf.MoveTowards(fade[i], i == front && hasMusic ? 1f : 0f, step);
            s.volume = fade[i] * duck;
            if (fade[i] == 0f && i != front && s.isPlaying) s.Stop();
        }
    }

    void SwitchTo(VisualSceneSetup? scene)
    {
        playingScene = scene;
        AudioClip? clip = scene != null ? scene.music : null;
        hasMusic = EngineObject.IsAlive(clip);
        if (!hasMusic && !music[front].isPlaying) return;
        front = 1 - front;
        AudioSource s = music[front];
        s.Stop();
        fade[front] = 0f;
        s.volume = 0f;
        if (!hasMusic) return;
        s.clip = clip;
        s.Play();
    }
}
