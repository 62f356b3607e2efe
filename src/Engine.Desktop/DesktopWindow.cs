using Raylib_cs;

namespace Glowlane.Engine.Desktop;

/// <summary>
/// The one window of the process: opens raylib, installs <see cref="DesktopRenderer"/> and
/// <see cref="WindowInput"/>, opens <see cref="DesktopAudio"/> as the engine's audio backend, keeps <see cref="Screen"/> in step with resizes, toggles full
/// screen on F11 and runs frames. <see cref="Open"/> does all of it at once; <see cref="OpenDetached"/>, <see cref="Attach"/> and
/// <see cref="OpenAudio"/> do it in steps, so the game can boot its content on another thread while the window opens.
/// </summary>
public sealed class DesktopWindow : IDisposable
{
    static DesktopWindow? current;

    DesktopWindow(DesktopRenderer renderer, WindowInput input)
    {
        this.renderer = renderer;
        this.input = input;
    }

    public DesktopRenderer renderer { get; }
    /// <summary>Whether the window is in borderless full screen now.</summary>
    bool borderless;
    public WindowInput input { get; }
    DesktopAudio? device;
    /// <summary>The audio device (silent when there is none); the engine's audio pass updates it once per frame.</summary>
    public DesktopAudio audio => device ?? throw new InvalidOperationException("the audio device is not open yet (OpenAudio)");
    public static DesktopWindow? open => current;
    /// <summary>When set, every frame is timed and a line per second is printed (see <see cref="FrameStats"/>).</summary>
    public FrameStats? stats { get; set; }

    /// <summary>Null when a display is there to open a window on; otherwise what is missing.</summary>
    public static string? MissingDisplay()
    {
        if (!OperatingSystem.IsLinux()) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
            !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return null;
        return "no display: neither DISPLAY nor WAYLAND_DISPLAY is set (run under a virtual screen, e.g. xvfb-run -a -s \"-screen 0 1280x1024x24\")";
    }

    /// <summary>Opens the window (one per process) and the audio device, and makes them the engine's renderer, input and audio backend.</summary>
    public static DesktopWindow Open(DesktopWindowOptions? options = null)
    {
        DesktopWindow w = OpenDetached(options);
        w.OpenAudio();
        w.Attach();
        Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        return w;
    }

    /// <summary>
    /// Opens the window (one per process) and loads the renderer's shaders and fonts, changing no engine state but the
    /// installed text metrics (a text's cached layout follows them): the renderer, input and audio backend wait for
    /// <see cref="Attach"/>, the audio device for <see cref="OpenAudio"/>, <see cref="Screen"/> for the first frame. So
    /// another thread may boot the content meanwhile. Every call on the window stays on the thread that opened it.
    /// </summary>
    public static DesktopWindow OpenDetached(DesktopWindowOptions? options = null)
    {
        if (current != null) throw new InvalidOperationException("a window is already open in this process");
        options ??= new DesktopWindowOptions();
        string? missing = MissingDisplay();
        // Opening a window without a display crashes the process: check first.
        if (missing != null) throw new WindowUnavailableException(missing);

        ConfigFlags flags = 0;
        if (options.resizable) flags |= ConfigFlags.ResizableWindow;
        if (options.vsync) flags |= ConfigFlags.VSyncHint;
        if (options.hidden) flags |= ConfigFlags.HiddenWindow;
        NativeLog.Install();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The faces rasterise on a worker while the GL context opens; the renderer's Load only uploads them.
        UiPainter.StartRasterizing();
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.width, options.height, options.title);
        if (!Raylib.IsWindowReady()) throw new WindowUnavailableException("the window could not be opened (no usable GL 3.3 context)");
        Raylib.SetExitKey(KeyboardKey.Null);
        SetIcon(options.iconPath ?? Path.Combine(Application.dataPath, "Icons", "glowlane-64.png"));
        if (options.targetFrameRate > 0) Raylib.SetTargetFPS(options.targetFrameRate);

        var renderer = new DesktopRenderer();
        try { renderer.Load(); }
        catch (Exception e)
        {
            Raylib.CloseWindow();
            // A missing or damaged shader or font of the installation: said in one line, not as a crash.
            if (e is IOException or InvalidDataException) throw new WindowUnavailableException($"the renderer could not load: {e.Message}", e);
            throw;
        }
        var w = new DesktopWindow(renderer, new WindowInput());
        current = w;
        return w;
    }

    /// <summary>
    /// Shows one line of text on a dark screen until the player closes the window or presses a key or a button
    /// (the last thing the game says when it cannot go on). Draws with raylib's own font, so it works whatever
    /// state the renderer is in; gives up quietly when the window itself no longer draws.
    /// </summary>
    public void ShowMessage(string text)
    {
        try
        {
            Raylib.EnableCursor();
            int frames = 0;
            while (!Raylib.WindowShouldClose() && frames++ < 60 * 600)
            {
                if (frames > 30 && (Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonPressed(MouseButton.Left))) break;
                int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Raylib_cs.Color(11, 4, 32, 255));
                int size = Math.Max(10, w / 40);
                int y = h / 2 - size * 2;
                foreach (string line in Wrap(text, Math.Max(20, w / (size * 6 / 10))))
                {
                    Raylib.DrawText(line, size, y, size, Raylib_cs.Color.RayWhite);
                    y += size + size / 2;
                }
                Raylib.EndDrawing();
            }
        }
        catch (Exception) { /* nothing more can be shown */ }
    }

    static IEnumerable<string> Wrap(string text, int columns)
    {
        var line = new System.Text.StringBuilder();
        foreach (string word in text.Split(' '))
        {
            if (line.Length > 0 && line.Length + 1 + word.Length > columns)
            {
                yield return line.ToString();
                line.Clear();
            }
            if (line.Length > 0) line.Append(' ');
            line.Append(word);
        }
        if (line.Length > 0) yield return line.ToString();
    }

    const long MaxIconBytes = 1 << 20;

    /// <summary>Gives the window its icon; an icon that is missing, too large or not a PNG raylib reads is skipped.</summary>
    static unsafe void SetIcon(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length > MaxIconBytes) return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
        Image icon = Raylib.LoadImage(path);
        if (icon.Data == null) return;
        try
        {
            if (icon.Width is > 0 and <= 1024 && icon.Height is > 0 and <= 1024)
            {
                Raylib.ImageFormat(ref icon, PixelFormat.UncompressedR8G8B8A8);
                Raylib.SetWindowIcon(icon);
            }
        }
        finally { Raylib.UnloadImage(icon); }
    }

    /// <summary>Makes this window the engine's renderer and input (again, after a runtime reset), and its device the audio backend once open.</summary>
    public void Attach()
    {
        EngineLoop.renderer = renderer;
        Input.inputSource = input;
        if (device != null) AudioSystem.backend = device;
    }

    /// <summary>
    /// Opens the audio device when it is not open yet and, when this window is attached, makes it the audio backend
    /// (which stops the voices of the backend before it).
    /// </summary>
    public void OpenAudio()
    {
        if (device != null) return;
        device = DesktopAudio.Open();
        if (EngineLoop.renderer == renderer) AudioSystem.backend = device;
    }

    /// <summary>Closes the audio device and opens the default one again (it may have changed); sounding voices stop.</summary>
    public void ReopenAudio()
    {
        bool attached = device != null && AudioSystem.backend == device;
        if (attached) AudioSystem.backend = new AudioRecorder();
        device?.Dispose();
        device = DesktopAudio.Open();
        if (attached) AudioSystem.backend = device;
    }

    /// <summary>The user closed the window or the game asked to quit.</summary>
    public bool shouldClose => Raylib.WindowShouldClose() || Application.quitRequested;

    /// <summary>Resizes the window (and the screen the engine draws to).</summary>
    public void SetSize(int width, int height)
    {
        Raylib.SetWindowSize(width, height);
        Screen.SetSize(width, height);
    }

    /// <summary>One frame: window events, then the engine frame (which draws and presents).</summary>
    public void RunFrame(float? fixedDeltaTime = null)
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) Screen.fullScreen = !Screen.fullScreen;
        // The game (a settings screen) may set Screen.fullScreen too: the window follows it.
        if (Screen.fullScreen != borderless)
        {
            Raylib.ToggleBorderlessWindowed();
            borderless = !borderless;
        }
        if (Raylib.IsWindowResized() || Screen.width != Raylib.GetScreenWidth() || Screen.height != Raylib.GetScreenHeight())
            Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        // The game falls silent while another window has the focus.
        AudioMixer.focused = Raylib.IsWindowFocused();
        float dt = fixedDeltaTime ?? Math.Min(Raylib.GetFrameTime(), 0.1f);
        if (stats == null)
        {
            EngineLoop.RunFrame(dt);
            return;
        }
        stats.BeginFrame();
        try { EngineLoop.RunFrame(dt); }
        finally { stats.EndFrame(); }
    }

    /// <summary>Runs frames until the window closes, the game quits or <paramref name="maxFrames"/> ran (negative: no limit).</summary>
    public int Run(int maxFrames = -1)
    {
        int n = 0;
        while (!shouldClose && (maxFrames < 0 || n < maxFrames))
        {
            RunFrame();
            n++;
        }
        return n;
    }

    public void Dispose()
    {
        if (current != this) return;
        renderer.Dispose();
        if (EngineLoop.renderer == renderer) EngineLoop.renderer = null;
        if (Input.inputSource == input) Input.inputSource = null;
        if (device != null)
        {
            if (AudioSystem.backend == device) AudioSystem.backend = new AudioRecorder();
            device.Dispose();
        }
        Raylib.CloseWindow();
        current = null;
    }
}
