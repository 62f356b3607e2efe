using Glowlane.Engine;
using Glowlane.Engine.Reactive;

namespace Glowlane.FrameBench;

/// <summary>
/// The frames a player reaches outside the build list's scenes, each in a fresh runtime, warmed, then measured:
/// levels started from the menu in every visual scene and the bonus scene (<c>level=menu:SCENE</c>, a whole later
/// level played by the bot, a tenth of the cubes let through), the pause overlay over a level, the finish screen left up, the menu's settings screen and
/// every tab of the debug menu over the menu (<c>overlay=pause|finish|settings|records</c>, <c>debug=TAB</c>).
/// </summary>
public static class PlayerCases
{
    public const string LevelPrefix = "level=menu:", OverlayPrefix = "overlay=", DebugPrefix = "debug=";
    public const string BonusScene = "Aurora";
    /// <summary>Share of cubes the bot lets through in the level cases unless <c>--miss-rate</c> says otherwise: misses show their marks.</summary>
    public const float LevelMissRate = 0.1f;
    /// <summary>Frames of play before the pause overlay is opened.</summary>
    const int PlayBeforePause = 600;

    static readonly string[] LevelScenes = ["City", "Dunes", "Glacier", BonusScene];
    static readonly string[] Overlays = ["pause", "finish", "settings", "records"];
    static readonly string[] DebugTabs =
        [GameDebugMenu.TuningTab, GameDebugMenu.SettingsTab, GameDebugMenu.LevelTab, GameDebugMenu.ScenesTab, DebugMenu.LogsTab];

    /// <summary>Every case's name, as its line starts.</summary>
    public static IEnumerable<string> Names()
    {
        foreach (string s in LevelScenes) yield return LevelPrefix + s;
        foreach (string s in Overlays) yield return OverlayPrefix + s;
        foreach (string s in DebugTabs) yield return DebugPrefix + Token(s);
    }

    /// <summary>Measures the case <paramref name="name"/> (one of <see cref="Names"/>) and returns its line without the name.</summary>
    public static string Measure(Options o, string name)
    {
        if (name.StartsWith(LevelPrefix, StringComparison.Ordinal)) return Level(o, name[LevelPrefix.Length..]);
        if (name.StartsWith(DebugPrefix, StringComparison.Ordinal))
        {
            string tab = Array.Find(DebugTabs, t => Token(t) == Token(name[DebugPrefix.Length..]))
                ?? throw new BenchException($"no debug tab \"{name[DebugPrefix.Length..]}\"; the cases are: {string.Join(", ", Names())}");
            return DebugTab(o, tab);
        }
        return name switch
        {
            OverlayPrefix + "pause" => Pause(o),
            OverlayPrefix + "finish" => Finish(o),
            OverlayPrefix + "settings" => Settings(o),
            OverlayPrefix + "records" => Records(o),
            _ => throw new BenchException($"no case \"{name}\"; the cases are: {string.Join(", ", Names())}"),
        };
    }

    /// <summary>A tab's name as one word of a line ("Logs And Profiler" → "LogsAndProfiler").</summary>
    static string Token(string tab) => tab.Replace(" ", "", StringComparison.Ordinal);

    static string Level(Options o, string scene)
    {
        var played = new Options { autoplay = true, missRate = o.missRate > 0 ? o.missRate : LevelMissRate, frames = o.frames, warmupFloor = o.warmupFloor };
        if (scene != BonusScene) return SceneRun.Measure(played, scene);
        using var bonus = BonusContent.Start();
        return SceneRun.Measure(played, scene, bonus.Boot);
    }

    /// <summary>A level from the menu, paused by the P key after some play, the overlay left up.</summary>
    static string Pause(Options o)
    {
        using var runtime = new IsolatedRuntime("glowlane-bench-");
        (HeadlessRunner runner, HeadlessRenderer renderer, AutoplayBot bot) = FromMenu(o);
        bot.PauseMidLevel(PlayBeforePause, int.MaxValue);
        GameController level = SceneRun.NextLevel(runner, bot);
        if (!runner.RunUntil(() => level.paused, PlayBeforePause * 4)) throw new BenchException("the level did not pause");
        return Steady(o, runner, renderer, () => level.paused && level.playing, "the pause overlay closed");
    }

    /// <summary>A level played to its end by the bot, the finish screen then left up with nothing pressed.</summary>
    static string Finish(Options o)
    {
        using var runtime = new IsolatedRuntime("glowlane-bench-");
        (HeadlessRunner runner, HeadlessRenderer renderer, AutoplayBot bot) = FromMenu(o);
        GameController level = SceneRun.NextLevel(runner, bot);
        if (!runner.RunUntil(() => !level.playing, SceneRun.LevelFrameLimit)) throw new BenchException("the level did not end");
        Input.inputSource = new Still();
        FinishScreen? screen = level.levelConfig?.FinishScreen;
        if (screen == null || !runner.RunUntil(() => screen.gameObject.activeInHierarchy, 600)) throw new BenchException("no finish screen");
        return Steady(o, runner, renderer, () => screen.gameObject.activeInHierarchy && !level.finished, "the finish screen closed");
    }

    /// <summary>The menu's settings screen, opened as its button does.</summary>
    static string Settings(Options o)
    {
        using var runtime = new IsolatedRuntime("glowlane-bench-");
        (HeadlessRunner runner, HeadlessRenderer renderer, MainMenu menu) = Menu();
        SettingsScreen screen = menu.OpenSettings() ?? throw new BenchException("no settings screen");
        return Steady(o, runner, renderer, () => screen.gameObject.activeInHierarchy, "the settings screen closed");
    }

    /// <summary>The menu's records screen, opened as its button does, after one level played so it has a run to show.</summary>
    static string Records(Options o)
    {
        using var runtime = new IsolatedRuntime("glowlane-bench-");
        (HeadlessRunner runner, HeadlessRenderer renderer, AutoplayBot bot) = FromMenu(o);
        GameController level = SceneRun.NextLevel(runner, bot);
        if (!runner.RunUntil(() => !level.playing, SceneRun.LevelFrameLimit)) throw new BenchException("the level did not end");
        if (!runner.RunUntil(() => bot.inMenu, 3000)) throw new BenchException("the menu did not come back");
        Input.inputSource = new Still();
        RecordsScreen screen = bot.currentMenu?.OpenRecords() ?? throw new BenchException("no records screen");
        return Steady(o, runner, renderer, () => screen.gameObject.activeInHierarchy, "the records screen closed");
    }

    /// <summary>The debug menu over the menu, on <paramref name="tab"/>, as <c>--debug TAB</c> opens it.</summary>
    static string DebugTab(Options o, string tab)
    {
        using var runtime = new IsolatedRuntime("glowlane-bench-");
        DebugMenu.openOnStart = tab;
        try
        {
            (HeadlessRunner runner, HeadlessRenderer renderer, _) = Menu();
            DebugMenu debug = EngineObject.FindObjectOfType<DebugMenu>() ?? throw new BenchException("no debug menu");
            if (!debug.shown) throw new BenchException($"the debug menu did not open on \"{tab}\"");
            return Steady(o, runner, renderer, () => debug.shown, "the debug menu closed");
        }
        finally
        {
            DebugMenu.openOnStart = null;
        }
    }

    static (HeadlessRunner, HeadlessRenderer, AutoplayBot) FromMenu(Options o)
    {
        var renderer = new HeadlessRenderer();
        var runner = new HeadlessRunner();
        EngineLoop.renderer = renderer;
        AutoplayBot bot = SceneRun.StartPlayed(new Options { autoplay = true, missRate = o.missRate }, null);
        return (runner, renderer, bot);
    }

    static (HeadlessRunner, HeadlessRenderer, MainMenu) Menu()
    {
        var renderer = new HeadlessRenderer();
        var runner = new HeadlessRunner();
        EngineLoop.renderer = renderer;
        SeededRandom.ReseedShared(1);
        GameBoot.Start(null);
        MainMenu? menu = null;
        if (!runner.RunUntil(() => (menu = EngineObject.FindObjectOfType<MainMenu>()) != null, 600)) throw new BenchException("no menu");
        runner.Run(AutoplayBot.MenuSettleFrames);
        return (runner, renderer, menu!);
    }

    /// <summary>Warms up while <paramref name="holds"/>, then measures <see cref="SceneRun.DefaultFrames"/> frames in which it still holds.</summary>
    static string Steady(Options o, HeadlessRunner runner, HeadlessRenderer renderer, Func<bool> holds, string lost)
    {
        Warmup.Run(runner.step, holds, o.warmupFloor);
        if (!holds()) throw new BenchException(lost + " during the warm-up");
        FrameStats stats = SceneRun.Window(o.frames ?? SceneRun.DefaultFrames, runner.step, renderer, holds);
        if (!holds()) throw new BenchException(lost);
        return stats.Line();
    }

    /// <summary>No pointer, no key: a player who looks.</summary>
    sealed class Still : IInputSource
    {
        public void Poll(InputFrame frame)
        {
            frame.touchCount = 0;
            frame.mouseDown[0] = false;
            frame.mousePressedFlag[0] = false;
            frame.mouseReleasedFlag[0] = false;
            frame.mousePosition = new Vector2(Screen.width * 0.5f, Screen.height * AutoplayBot.RestFraction);
        }
    }
}
