using GameTools.Signing;
using Glowlane.Engine;
using Glowlane.Engine.Desktop;

namespace Glowlane.App;

public static class Program
{
    public static int Main(string[] args)
    {
        AppOptions options;
        try { options = AppOptions.Parse(args); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"Glowlane: {e.Message}");
            Console.Error.WriteLine(AppOptions.Usage);
            return 2;
        }
        if (options.help)
        {
            Console.WriteLine(AppOptions.Help(BuildListNames()));
            return 0;
        }
        if (options.version)
        {
            Console.WriteLine(BuildIdentity.VersionText());
            return 0;
        }

        try { ReleaseVerifier.current = ReleaseVerifier.Configure(options.releaseKey, Environment.GetEnvironmentVariable(ReleaseVerifier.KeyVariable), BuiltInReleaseKey()); }
        catch (ReleaseKeyException e)
        {
            // A key that was given but cannot be used must not quietly turn the checks off.
            Console.Error.WriteLine($"Glowlane: {e.Message}");
            return 2;
        }

        // An exception on another thread ends the process too: it gets its report first.
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception ex) ReportCrash(ex);
        };
        if (options.replay != null)
        {
            // A damaged file is told before any window opens; version and tuning are checked once the game is up.
            try { Replay.Load(options.replay); }
            catch (ReplayException e)
            {
                Console.Error.WriteLine($"Glowlane: replay {options.replay}: {e.Message}");
                return 1;
            }
        }
        try
        {
            if (options.records != null) return PrintRecords(options.records, options.level);
            return options.headless ? RunHeadless(options) : DesktopHost.Run(options);
        }
        catch (Exception e) when (e is ContentException or ArgumentException or WindowUnavailableException)
        {
            Console.Error.WriteLine($"Glowlane: {e.Message}");
            return 1;
        }
        catch (Exception e)
        {
            ReportCrash(e);
            return CrashExitCode;
        }
    }

    /// <summary>The resource a release build embeds its public release key as (App.csproj, -p:ReleasePublicKey=FILE).</summary>
    public const string ReleaseKeyResource = "Glowlane.release.pub";

    /// <summary>The public release key built in, or null in a development build.</summary>
    internal static string? BuiltInReleaseKey()
    {
        using Stream? stream = typeof(Program).Assembly.GetManifestResourceStream(ReleaseKeyResource);
        if (stream == null) return null;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>The exit code of a run that ended in an unhandled exception.</summary>
    public const int CrashExitCode = 3;

    static int crashReported;

    /// <summary>Writes the crash report once and says where it is on standard error; returns the line said.</summary>
    internal static string ReportCrash(Exception e)
    {
        if (Interlocked.Exchange(ref crashReported, 1) == 1) return "";
        // Into the log file, not onto the console: the player gets the one line below.
        bool console = Debug.consoleEnabled;
        try
        {
            Debug.consoleEnabled = false;
            Debug.LogException(e);
        }
        catch { /* the log itself may be what failed */ }
        finally { Debug.consoleEnabled = console; }
        string? path = CrashReport.Write(e, DateTime.UtcNow);
        string line = path != null
            ? $"Glowlane stopped on an unexpected error; the report is in {path}"
            : $"Glowlane stopped on an unexpected error: {e.GetType().Name}: {e.Message}";
        Console.Error.WriteLine(line);
        return line;
    }

    /// <summary>With --crash-test, the exception thrown after the first frame.</summary>
    internal static void CrashTest(int frames)
    {
        if (frames == 1) throw new InvalidOperationException("crash test: an unhandled exception was asked for with --crash-test");
    }

    /// <summary>Loads the first scene; with --autoplay that is the menu (the bot presses the button of the scene named), else as asked.</summary>
    internal static void Boot(AppOptions o)
    {
        if (o.autoplay) AutoplaySession.SeedLevels(o);
        MainMenu.playOnStart = o.autoplay ? null : o.play ?? (o.level != null ? o.scene : null);
        MainMenu.playLevelOnStart = o.level ?? 1;
        MainMenu.playDailyOnStart = !o.autoplay && o.daily;
        MainMenu.keepBests = o.keepsBests;
        MainMenu.watchOnStart = o.replay;
        if (o.lang != null) GameLanguage.Store(o.lang);
        DebugMenu.openOnStart = o.debugTab;
        BoardSession.Apply(o);
        StartupScreen.limitSeconds = o.startupLimit ?? StartupScreen.DefaultLimitSeconds;
        GameBoot.Start(GameBoot.FirstScene(o.autoplay ? null : o.scene, o.cdn));
        if (o.level is int level) CheckLevel(o.play ?? o.scene ?? FirstVisualScene, level);
    }

    const string FirstVisualScene = "City";

    /// <summary>A level the scene's plan does not have is an error of the command line, not a made-up level.</summary>
    static void CheckLevel(string scene, int level)
    {
        string name = scene.StartsWith(MainMenu.BonusBundlePrefix, StringComparison.OrdinalIgnoreCase) ? scene[MainMenu.BonusBundlePrefix.Length..] : scene;
        GameController.LazyLoadConfig();
        int count = LevelTuning.LevelCount(GameController.config.authored, name);
        if (level > count) throw new ArgumentException($"--level {level}: {name} has levels 1 to {count}");
    }

    /// <summary>
    /// <c>--records SCENE</c>: one <c>record scene=... level=K rank=N ...</c> line per kept run of each level of the scene
    /// (only level <paramref name="level"/> when given); <c>--records daily</c> the daily tables, newest first.
    /// </summary>
    static int PrintRecords(string scene, int? level)
    {
        EngineLoop.Initialize();
        Glowlane.Engine.Content.ContentLoader.Install();
        GameController.config = Config.Load() ?? throw new ArgumentException("the tuning record \"config\" is missing");
        bool daily = string.Equals(scene, "daily", StringComparison.OrdinalIgnoreCase);
        int printed = 0;
        // Levels in order; the daily runs newest first.
        foreach (RecordKey key in daily ? Records.Keys().Reverse() : Records.Keys())
        {
            if (daily != key.isDaily || !daily && !string.Equals(key.scene, scene, StringComparison.OrdinalIgnoreCase)) continue;
            if (level != null && key.level != level) continue;
            IReadOnlyList<RunRecord> top = Records.Top(key);
            string where = key.isDaily
                ? $"record daily={RunRecord.DateText(key.daily)} scene={key.scene} level={key.level}"
                : $"record scene={key.scene} level={key.level}";
            for (int i = 0; i < top.Count; i++)
            {
                Console.WriteLine(where + top[i].Line(i + 1)["record".Length..]);
                printed++;
            }
        }
        if (printed == 0) Console.WriteLine($"no records for {scene}");
        return 0;
    }

    /// <summary>The scene names of the build list, or none when it cannot be read.</summary>
    static IReadOnlyList<string> BuildListNames()
    {
        try
        {
            Glowlane.Engine.Content.ContentLoader.BuildList.Reload();
            return Glowlane.Engine.Content.ContentLoader.BuildList.entries.Select(e => e.name).ToList();
        }
        catch (ContentException) { return []; }
    }

    /// <summary>When the operating system started this process, in local time (about 10 ms resolution on Linux).</summary>
    internal static DateTime ProcessStartTime()
    {
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        return self.StartTime;
    }

    static int RunHeadless(AppOptions o)
    {
        var renderer = new HeadlessRenderer();
        var runner = new HeadlessRunner(o.width, o.height);
        EngineLoop.renderer = renderer;
        AutoplaySession? autoplay = o.autoplay ? new AutoplaySession(o, null) : null;
        ReplaySession? replay = o.replay != null ? new ReplaySession(o.replay, quitWhenDone: true) : null;
        MixRecording? recording = AudioRecordingOption.Start(o);
        try { return RunHeadlessFrames(o, runner, renderer, autoplay, replay); }
        finally { AudioRecordingOption.Finish(recording); }
    }

    static int RunHeadlessFrames(AppOptions o, HeadlessRunner runner, HeadlessRenderer renderer, AutoplaySession? autoplay, ReplaySession? replay)
    {
        Boot(o);
        // The content update waits on the network in real time (the screen ends it at its time limit); the frames it
        // takes do not count.
        while (StartupScreen.updating && !Application.quitRequested)
        {
            runner.Run(1);
            Thread.Sleep(1);
        }
        int frames = 0;
        FrameStats? stats = o.stats ? new FrameStats(Console.Out) : null;
        while (!Application.quitRequested && (o.frames == null || frames < o.frames))
        {
            stats?.BeginFrame();
            try { runner.Run(1); }
            finally { stats?.EndFrame(); }
            frames++;
            if (o.crashTest) CrashTest(frames);
            if (replay != null && replay.Tick() is int code) return code;
            if (autoplay == null) continue;
            if (autoplay.Tick()) return BoardSession.FinishHeadless(o);
            if (autoplay.failure is string failure)
            {
                Console.Error.WriteLine($"Glowlane: {failure}");
                return 1;
            }
        }
        if (autoplay != null) return 0;
        if (replay != null) return replay.Stopped();
        Console.WriteLine($"ran {frames} frames headless; last frame: {renderer.lastFrame.drawCalls} draw calls, {renderer.lastFrame.instances} instances");
        return 0;
    }
}
