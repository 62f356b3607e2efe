using Glowlane.Engine.UI;

/// <summary>
/// Plays the game through the input path, as a player with a mouse would: presses a start button of the menu,
/// holds the pointer under the nearest cube of the first visible line once its touch zone reaches the collecting
/// part of the screen (from the camera's projection of the cube), taps the finish screen closed and starts the next
/// level. A share of cubes (<see cref="missRate"/>) is let through on purpose, chosen per cube by a hash of the seed and
/// the cube's place on the road: the finger then aims at the next cube, and waits while its zone would take one to let
/// through. With the same seed and a fixed frame step two runs are the same.
/// </summary>
public sealed class AutoplayBot : IInputSource
{
    /// <summary>Frames from one tap to the next on buttons and the finish screen (a tap is one frame down).</summary>
    public const int TapInterval = 12;
    /// <summary>Frames the menu is left alone after it came back, before the next press.</summary>
    public const int MenuSettleFrames = 30;
    /// <summary>Where the pointer goes when it lets go: above the collecting part, below the finishing part.</summary>
    public const float RestFraction = 0.55f;
    /// <summary>How much wider than the collecting zone a cube to let through is kept from the finger.</summary>
    public const float CatchMargin = 1.3f;

    readonly IInputSource? inner;
    readonly int seed;
    MainMenu? menu;
    PlayBootstrap? bootstrap;
    Button? target;
    float nearestH = float.NaN;
    int tick;
    int menuFrames;
    int levelFrames;
    int pauseAtFrame = -1;
    int pauseFrames;
    int pausedFor;
    bool pauseKeyHeld;

    /// <param name="missRate">Share of cubes let through on purpose, 0 (none) to 1 (all).</param>
    /// <param name="seed">Seeds which cubes are let through.</param>
    /// <param name="sceneName">The scene to play (a visual scene's or the bonus scene's name); null for the first start button.</param>
    /// <param name="inner">A source polled first (the window), whose keys pass through; the pointer is the bot's.</param>
    public AutoplayBot(float missRate = 0f, int seed = 0, string? sceneName = null, IInputSource? inner = null)
    {
        if (!(missRate >= 0f && missRate <= 1f)) throw new ArgumentOutOfRangeException(nameof(missRate), missRate, "the miss rate lies between 0 and 1");
        this.missRate = missRate;
        this.sceneName = sceneName;
        this.inner = inner;
        this.seed = seed;
    }

    public float missRate { get; }
    public string? sceneName { get; }

    /// <summary>
    /// When set, the bot starts each level through this (a level by number, open or not, or the daily run) in place of
    /// pressing a start button.
    /// </summary>
    public Func<MainMenu, Task>? startLevel;

    /// <summary>Start buttons pressed so far.</summary>
    public int presses { get; private set; }
    /// <summary>Cubes chosen to be let through so far.</summary>
    public int cubesLetThrough { get; private set; }
    /// <summary>Set when the scene to play has no start button; the bot then does nothing more.</summary>
    public bool failed { get; private set; }

    /// <summary>While set, the bot leaves the finish screen open instead of tapping it closed (screenshots).</summary>
    public bool holdFinishScreen { get; set; }

    /// <summary>Pauses done so far by <see cref="PauseMidLevel"/>.</summary>
    public int pauses { get; private set; }

    /// <summary>
    /// Once the bot has played <paramref name="afterFrames"/> more frames of levels, presses P, lets go of the
    /// pointer for <paramref name="frames"/> paused frames, then presses P again and plays on.
    /// </summary>
    public void PauseMidLevel(int afterFrames, int frames)
    {
        if (afterFrames < 0 || frames < 1) throw new ArgumentOutOfRangeException(nameof(frames), "a pause starts at a frame of the level and lasts at least one frame");
        pauseAtFrame = afterFrames;
        pauseFrames = frames;
        levelFrames = 0;
    }

    /// <summary>The menu it plays from, once there is one.</summary>
    public MainMenu? currentMenu => EngineObject.IsAlive(menu) ? menu : null;

    /// <summary>The level being played or last played: the menu's, or in a scene without a menu its <see cref="PlayBootstrap"/>'s.</summary>
    public GameController? level
    {
        get
        {
            GameController? gc = currentMenu is { } m ? m.gc : EngineObject.IsAlive(bootstrap) ? bootstrap!.controller : null;
            return EngineObject.IsAlive(gc) ? gc : null;
        }
    }

    /// <summary>The menu is up with no level running, as between levels.</summary>
    public bool inMenu
    {
        get
        {
            MainMenu? m = currentMenu;
            return m != null && m.menu != null && m.menu.activeInHierarchy && (m.run == null || m.run.IsCompleted);
        }
    }

    public void Poll(InputFrame frame)
    {
        inner?.Poll(frame);
        frame.touchCount = 0;
        frame.mousePressedFlag[0] = false;
        frame.mouseReleasedFlag[0] = false;
        tick++;
        // The pause key is down for one frame; a key the window holds passes through.
        if (pauseKeyHeld) frame.SetKey(KeyCode.P, false);
        pauseKeyHeld = false;

        if (!EngineObject.IsAlive(menu)) menu = EngineObject.FindObjectOfType<MainMenu>();
        if (menu == null && !EngineObject.IsAlive(bootstrap)) bootstrap = EngineObject.FindObjectOfType<PlayBootstrap>();
        GameController? gc = level;
        if (failed || menu == null && gc == null) LetGo(frame);
        else if (EngineObject.IsAlive(gc) && gc!.playing)
        {
            if (pauseAtFrame >= 0 && (gc.paused || levelFrames == pauseAtFrame)) HoldPause(frame, gc);
            // Paused by the player, or a resume counting down: the bot waits for the level to go on.
            else if (gc.paused || gc.resuming) LetGo(frame);
            else
            {
                levelFrames++;
                Aim(frame, gc);
            }
        }
        else if (EngineObject.IsAlive(gc) && !gc!.finished && !holdFinishScreen) Tap(frame, new Vector2(Screen.width * 0.5f, Screen.height * 0.5f));
        else if (inMenu) PressStart(frame);
        else LetGo(frame);
        if (!inMenu) menuFrames = 0;
    }

    /// <summary>Presses P to pause at the chosen frame, and again once the pause has lasted its frames.</summary>
    void HoldPause(InputFrame frame, GameController gc)
    {
        LetGo(frame);
        if (!gc.paused)
        {
            pausedFor = 0;
            PressPause(frame);
            return;
        }
        if (++pausedFor < pauseFrames) return;
        pauseAtFrame = -1;
        pauses++;
        PressPause(frame);
    }

    void PressPause(InputFrame frame)
    {
        frame.SetKey(KeyCode.P, true);
        pauseKeyHeld = true;
    }

    void Aim(InputFrame frame, GameController gc)
    {
        CubeRenderer? cubes = gc.cubeRenderer;
        Camera? cam = gc.cam;
        int i = cubes != null ? cubes.visiblePackStartIndex : -1;
        if (cubes == null || !cam || i < 0 || i >= cubes.currPackCount)
        {
            LetGo(frame);
            return;
        }
        ref CubePack pack = ref cubes.packs[i];
        // Slots below currentStart are not planned yet; the nearest remaining cube is the last drawn slot.
        if (pack.currentCount <= pack.currentStart)
        {
            LetGo(frame);
            return;
        }
        if (pack.hPos[pack.currentCount - 1] != nearestH)
        {
            nearestH = pack.hPos[pack.currentCount - 1];
            if (LetThrough(nearestH)) cubesLetThrough++;
        }

        Config cfg = GameController.config;
        float reach = gc.currentHPosition + cfg.touchCubeBuffer;
        for (int slot = pack.currentCount - 1; slot >= pack.currentStart && pack.hPos[slot] < reach; slot--)
        {
            if (LetThrough(pack.hPos[slot])) continue;
            // Where the run's own camera (the last step's) sees it: what collection tests against.
            Vector3 s = gc.StepScreenPoint(pack.position[slot]);
            // The touch zone sits touchPermission below the finger: hold it that far above the cube.
            Vector2 at = new(s.x, s.y + cfg.touchPermission * Screen.height);
            // Farther cubes sit higher still: none of them can be collected yet.
            if (at.y > GameController.CollectTouchFraction * Screen.height) break;
            // Already below the screen: it passes whatever the finger does.
            if (s.z <= 0f || at.y < 0f) continue;
            if (CatchesLetThrough(gc, ref pack, at, reach)) break;
            frame.mousePosition = at;
            frame.mouseDown[0] = true;
            return;
        }
        LetGo(frame);
    }

    /// <summary>Whether a touch at <paramref name="at"/> would also take a cube that is to be let through.</summary>
    bool CatchesLetThrough(GameController gc, ref CubePack pack, Vector2 at, float reach)
    {
        Config cfg = GameController.config;
        float ultimateReach = gc.ultimateModActive ? gc.currentHPosition + cfg.touchUltimateBorder : float.NegativeInfinity;
        for (int j = pack.currentCount - 1; j >= pack.currentStart && pack.hPos[j] < reach; j--)
        {
            float h = pack.hPos[j];
            // A wider zone than collection uses: the camera moves once more before the touch is read.
            if (LetThrough(h) && (h < ultimateReach || gc.IsTouched(pack.position[j], at, CatchMargin))) return true;
        }
        return false;
    }

    /// <summary>Whether the cube at H <paramref name="h"/> is let through: a hash of the seed and its place, below the miss rate.</summary>
    bool LetThrough(float h)
    {
        uint x = BitConverter.SingleToUInt32Bits(h) ^ ((uint)seed * 0x9E3779B9u);
        x ^= x >> 16;
        x *= 0x7FEB352Du;
        x ^= x >> 15;
        x *= 0x846CA68Bu;
        x ^= x >> 16;
        return (x >> 8) * (1f / (1 << 24)) < missRate;
    }

    void PressStart(InputFrame frame)
    {
        if (++menuFrames < MenuSettleFrames)
        {
            LetGo(frame);
            return;
        }
        if (startLevel != null)
        {
            // A level asked for by number, or the daily run: started as the menu's command line starts one.
            LetGo(frame);
            if (tick % TapInterval != 0) return;
            menu!.run = startLevel(menu);
            presses++;
            return;
        }
        if (!EngineObject.IsAlive(target))
        {
            target = menu!.StartButtonFor(sceneName);
            if (target == null || !target.gameObject.activeInHierarchy)
            {
                if (target != null) Debug.LogError($"the start button of \"{sceneName}\" is not shown");
                failed = true;
                LetGo(frame);
                return;
            }
        }
        if (Tap(frame, target!.GetComponent<RectTransform>()!.screenRect.center)) presses++;
    }

    /// <summary>One frame down every <see cref="TapInterval"/> frames at <paramref name="at"/>; true on the down frame.</summary>
    bool Tap(InputFrame frame, Vector2 at)
    {
        bool down = tick % TapInterval == 0;
        frame.mousePosition = at;
        frame.mouseDown[0] = down;
        return down;
    }

    // A release still counts as a touch where the pointer is: let go where a touch neither collects nor finishes.
    static void LetGo(InputFrame frame)
    {
        frame.mousePosition = new Vector2(Screen.width * 0.5f, Screen.height * RestFraction);
        frame.mouseDown[0] = false;
    }
}
