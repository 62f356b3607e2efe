using System.Globalization;

namespace Glowlane.App;

/// <summary>Command-line options of the game, mostly for automation (screenshots, benchmarks, CI).</summary>
public sealed class AppOptions
{
    public const string Usage = """
        Usage: Glowlane [options]
          --scene NAME        start in the scene NAME of the build list (default: the first scene)
          --frames N          quit after N frames
          --screenshot PATH   save the last frame as a PNG before quitting
          --size WxH          window size in pixels (default 540x960)
          --headless          run without a window (nothing is drawn; frames are counted)
          --cdn URL           the content server (default: $GLOWLANE_CDN_URL); with one set the game
                              starts on the content update screen, then opens the menu
          --play NAME         once the menu is up, play a level in the visual scene NAME (city, dunes,
                              glacier, or a bonus scene such as aurora once its bundle is on the device)
          --help              show this text
        """;

    public string? scene;
    public int? frames;
    public string? screenshot;
    public int width = 540;
    public int height = 960;
    public bool headless;
    public string? cdn;
    public string? play;
    public bool help;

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
                case "--frames":
                    string f = Value(args, ref i, a);
                    if (!int.TryParse(f, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n <= 0)
                        throw new ArgumentException($"--frames expects a positive whole number, got \"{f}\"");
                    o.frames = n;
                    break;
                case "--screenshot": o.screenshot = Value(args, ref i, a); break;
                case "--size":
                    string s = Value(args, ref i, a);
                    (o.width, o.height) = ParseSize(s);
                    break;
                case "--headless": o.headless = true; break;
                case "--cdn": o.cdn = Value(args, ref i, a); break;
                case "--play": o.play = Value(args, ref i, a); break;
                case "--help" or "-h": o.help = true; break;
                default: throw new ArgumentException($"unknown option \"{a}\"");
            }
        }
        if (o.screenshot != null && o.headless) throw new ArgumentException("--screenshot needs a window; drop --headless");
        return o;
    }

    static string Value(IReadOnlyList<string> args, ref int i, string option)
    {
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            throw new ArgumentException($"{option} expects a value");
        return args[++i];
    }

    static (int, int) ParseSize(string s)
    {
        string[] parts = s.ToLowerInvariant().Split('x');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w >= 64 && h >= 64 && w <= 8192 && h <= 8192)
            return (w, h);
        throw new ArgumentException($"--size expects WIDTHxHEIGHT between 64 and 8192, got \"{s}\"");
    }
}
