using System.Globalization;

namespace Glowlane.App;

/// <summary>Command-line options of the game, mostly for automation (screenshots, benchmarks, CI).</summary>
public sealed class AppOptions
{
    public const string Usage = """
        Usage: Glowlane [options]
          --scene NAME        start in the scene NAME of the build list (default: the first scene);
                              with --autoplay: the visual scene the bot plays
          --frames N          quit after N frames
          --screenshot PATH   save the last frame as a PNG before quitting
          --size WxH          window size in pixels (default 540x960)
          --headless          run without a window (nothing is drawn; frames are counted)
          --mute              no sound (the master volume is muted)
          --record-audio FILE write the mixed sound of the run to FILE as a WAV file (16-bit stereo,
                              44.1 kHz; headless too) and print its length, peak, rms and clipped samples
          --cdn URL           the content server (default: $GLOWLANE_CDN_URL, else the address saved
                              in the settings screen); with one set the game starts on the content
                              update screen, then opens the menu
          --release-key FILE  the public key releases must be signed with (default: the file
                              $GLOWLANE_RELEASE_KEY names, else the key a release build carries; a
                              development build without one takes unsigned content)
          --startup-limit S   seconds the content update may take before it stops and the game starts
                              with the content on the device (default 300; Esc stops it at once)
          --play NAME         once the menu is up, play a level in the visual scene NAME (city, dunes,
                              glacier, or a bonus scene such as aurora once its bundle is on the device)
          --replay FILE       once the menu is up, play back the replay FILE (every finished run writes
                              one under the data folder's replays/); headless, print its level line
                              and quit (exit 1 when it cannot be played or does not play as recorded)
          --level K           with --play (or --autoplay): play level K of the scene, open or not (default 1)
          --daily             play the day's level (scene, level and seed from today's UTC date); with
                              --autoplay the bot plays it
          --records SCENE     print the kept runs of every level of SCENE (or of the daily runs: daily),
                              one line each: record scene=... level=K rank=N score=... stars=... accuracy=...
                              streak=... multiplier=... date=YYYY-MM-DD; with --level K only that level
          --autoplay          a bot plays: presses a start button, collects cubes, closes the finish
                              screen and goes on to the next level
          --miss-rate R       with --autoplay: the share of cubes the bot lets through, 0 to 1 (default 0)
          --seed S            with --autoplay: seeds the levels and the cubes let through (default 1)
          --levels N          with --autoplay: quit after N levels (headless default: 1); headless, one
                              line per finished level: level scene=... level=K scoreCount=... best=...
                              bestStars=... replay=PATH
          --save-scores       with --autoplay: the bot's runs count for the bests (by default they are
                              played and shown but never saved)
          --shots DIR         with --autoplay in the window: save DIR/SCENE-LANG-multiplier.png, -miss.png,
                              -finish.png and -menu.png as the bot plays one level, then quit
          --lang ru|en        show every text in this language and keep it for the next starts
          --debug TAB         open the debug menu on the tab TAB at start (Tuning, Settings, Level, Scenes,
                              "Logs And Profiler")
          --stats             print a line per second: stats fps=F frame_p50_ms=A frame_p99_ms=B game_ms=G
                              render_ms=R (frame times in wall time; game and render means per frame)
          --report-first-frame
                              run one frame, print first_frame_ms=N presented_ms=P (since the process
                              started: N once the frame is done, P once it was presented), then quit
          --version           print the game's version and the content release it carries
          --board URL         send finished runs to the online board at URL for this run (with --name;
                              default: the board set in the settings screen, if any)
          --name NAME         the display name on the board
          --submit            with --headless --autoplay: send the bot's runs to the board, wait until
                              they are sent and print one line each: board run=... board=... score=... rank=...
          --crash-test        throw an unhandled exception after the first frame (tries the crash report)
          --help              show this text

        Keys: F11 toggles full screen, F2 opens and closes the debug menu.
        """;

    public string? scene;
    public int? frames;
    public string? screenshot;
    public int width = 540;
    public int height = 960;
    public bool headless;
    public bool mute;
    public string? recordAudio;
    public string? cdn;
    public string? releaseKey;
    public int? startupLimit;
    public string? play;
    public string? replay;
    public bool help;
    public bool autoplay;
    public float missRate;
    public int seed = 1;
    public int? levels;
    public bool saveScores;
    public string? shots;
    public string? lang;
    public string? debugTab;
    public bool stats;
    public bool reportFirstFrame;
    public bool version;
    public string? board;
    public string? boardName;
    public bool submit;
    public bool crashTest;
    public int? level;
    public bool daily;
    public string? records;

    /// <summary>Parses the arguments; throws <see cref="ArgumentException"/> with a message for the user on bad input.</summary>
    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        var o = new AppOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            switch (a)
            {
                case "--scene": o.scene = Value(args, ref i, a); break;
                case "--frames": o.frames = Positive(args, ref i, a); break;
                case "--screenshot": o.screenshot = Value(args, ref i, a); break;
                case "--size":
                    string s = Value(args, ref i, a);
                    (o.width, o.height) = ParseSize(s);
                    break;
                case "--headless": o.headless = true; break;
                case "--mute": o.mute = true; break;
                case "--record-audio": o.recordAudio = Value(args, ref i, a); break;
                case "--cdn": o.cdn = Value(args, ref i, a); break;
                case "--release-key": o.releaseKey = Value(args, ref i, a); break;
                case "--startup-limit": o.startupLimit = Positive(args, ref i, a); break;
                case "--play": o.play = Value(args, ref i, a); break;
                case "--replay": o.replay = Value(args, ref i, a); break;
                case "--autoplay": o.autoplay = true; break;
                case "--level": o.level = Positive(args, ref i, a); break;
                case "--daily": o.daily = true; break;
                case "--records": o.records = Value(args, ref i, a); break;
                case "--miss-rate":
                    string r = Value(args, ref i, a);
                    if (!float.TryParse(r, NumberStyles.Float, CultureInfo.InvariantCulture, out float rate) || !(rate >= 0f && rate <= 1f))
                        throw new ArgumentException($"--miss-rate expects a number from 0 to 1, got \"{r}\"");
                    o.missRate = rate;
                    break;
                case "--seed":
                    string seed = Value(args, ref i, a);
                    if (!int.TryParse(seed, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out o.seed))
                        throw new ArgumentException($"--seed expects a whole number, got \"{seed}\"");
                    break;
                case "--levels": o.levels = Positive(args, ref i, a); break;
                case "--save-scores": o.saveScores = true; break;
                case "--shots": o.shots = Value(args, ref i, a); break;
                case "--lang":
                    o.lang = Value(args, ref i, a);
                    if (!GameLanguage.IsSupported(o.lang)) throw new ArgumentException($"--lang expects one of {string.Join(", ", GameTools.I18n.I18nService.SupportedLanguages)}, got \"{o.lang}\"");
                    break;
                case "--debug": o.debugTab = Value(args, ref i, a); break;
                case "--stats": o.stats = true; break;
                case "--report-first-frame": o.reportFirstFrame = true; break;
                case "--version": o.version = true; break;
                case "--board": o.board = Value(args, ref i, a); break;
                case "--name": o.boardName = Value(args, ref i, a); break;
                case "--submit": o.submit = true; break;
                case "--crash-test": o.crashTest = true; break;
                case "--help" or "-h": o.help = true; break;
                default: throw new ArgumentException($"unknown option \"{a}\"");
            }
        }
        if (o.screenshot != null && o.headless) throw new ArgumentException("--screenshot needs a window; drop --headless");
        if (o.shots != null && (o.headless || !o.autoplay)) throw new ArgumentException("--shots goes with --autoplay in the window");
        if (o.reportFirstFrame && o.headless) throw new ArgumentException("--report-first-frame needs a window; drop --headless");
        if (!o.autoplay && (o.levels != null || o.saveScores || args.Contains("--miss-rate") || args.Contains("--seed")))
            throw new ArgumentException("--levels, --miss-rate, --seed and --save-scores go with --autoplay");
        if (o.autoplay && o.play != null && o.scene != null && !string.Equals(o.play, o.scene, StringComparison.OrdinalIgnoreCase))
            throw new ArgumentException("with --autoplay, --play and --scene both name the scene to play; give one");
        if (o.replay != null && (o.autoplay || o.play != null || o.scene != null))
            throw new ArgumentException("--replay plays the level the replay names; drop --autoplay, --play and --scene");
        if ((o.board == null) != (o.boardName == null)) throw new ArgumentException("--board and --name go together");
        if (o.submit && !(o.headless && o.autoplay)) throw new ArgumentException("--submit goes with --headless --autoplay");
        if (o.level != null && o.play == null && o.scene == null && !o.autoplay && o.records == null)
            throw new ArgumentException("--level goes with --play NAME (or --autoplay, or --records)");
        if (o.daily && (o.play != null || o.level != null)) throw new ArgumentException("--daily plays the day's level; drop --play and --level");
        // Headless, a bot without a limit would play forever.
        if (o.autoplay && o.headless && o.levels == null && o.frames == null) o.levels = 1;
        return o;
    }

    /// <summary>Whether finished runs count for the player's bests: not the bot's, unless --save-scores.</summary>
    public bool keepsBests => !autoplay || saveScores;

    /// <summary>With --autoplay, the scene the bot plays (null: the first start button).</summary>
    public string? autoplayScene => autoplay ? play ?? scene : null;

    /// <summary>The usage followed by the scene names <c>--scene</c> takes, read from the build list.</summary>
    public static string Help(IReadOnlyList<string> sceneNames) =>
        Usage + "\nScenes for --scene (case does not matter): " + (sceneNames.Count == 0 ? "(the build list is missing)" : string.Join(", ", sceneNames)) + "\n";

    /// <summary>
    /// NumberStyles.None allows digits only, so "+5", "-5", " 5" and "1e3" are refused. "0" parses
    /// and is caught by the second test, and a number beyond the int range fails to parse.
    /// </summary>
    static int Positive(IReadOnlyList<string> args, ref int i, string option)
    {
        string v = Value(args, ref i, option);
        if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n <= 0)
            throw new ArgumentException($"{option} expects a positive whole number, got \"{v}\"");
        return n;
    }

    /// <summary>
    /// Leaves i on the value it returns: for "--frames 300" at index 0 it returns "300" with i at
    /// 1, and the loop goes on at 2.
    /// </summary>
    static string Value(IReadOnlyList<string> args, ref int i, string option)
    {
        // A following option is not swallowed as a value: "--scene --mute" reports that --scene
        // expects a value. A single dash passes, which negative seeds need.
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            throw new ArgumentException($"{option} expects a value");
        return args[++i];
    }

    /// <summary>
    /// Lower-cased first, so "800X600" works like "800x600". "800x600x2" splits into three parts
    /// and "x600" has an empty first part, so both are refused. The limits are inclusive: 64 and
    /// 8192 themselves are allowed.
    /// </summary>
    static (int, int) ParseSize(string s)
    {
        string[] parts = s.ToLowerInvariant().Split('x');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w >= 64 && h >= 64 && w <= 8192 && h <= 8192)
            return (w, h);
        // Reached by each failed check above; the message quotes the text as the user typed it,
        // not the lower-cased copy.
        throw new ArgumentException($"--size expects WIDTHxHEIGHT between 64 and 8192, got \"{s}\"");
    }
}
