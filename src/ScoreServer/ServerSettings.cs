/*
 * Turns the command line into the settings that ScoreApi builds the server from. Parse walks the
 * arguments once; Value takes an option's argument and moves the shared index past it, and Number
 * adds a range check on top. The first bad input ends parsing with an ArgumentException whose text
 * is meant for the user. Options not given keep the field initialisers as their defaults, and an
 * option given twice takes its last value.
 */
using System.Globalization;
using System.Net;

namespace Glowlane.ScoreServer;

/// <summary>The score server's settings: where it listens, its database and its limits. All come from the command line.</summary>
public sealed class ServerSettings
{
    /// <summary>
    /// The defaults are written out by hand here, so a changed initialiser or a new option in Parse
    /// needs its line changed too.
    /// </summary>
    public const string Usage = """
        Usage: ScoreServer --db CONNECTION [options]
          --db CONNECTION          the PostgreSQL connection setting (tools/scoredb start prints one)
          --port N                 the port to listen on (default 8090; 0 picks a free one)
          --address IP             the address to listen on (default 127.0.0.1, loopback only)
          --workers N              replays verified at once (default: the number of cores)
          --queue N                submitted runs that may wait for verification (default: 4 per worker,
                                   a few seconds of work); when full, submissions get 503 with Retry-After
          --max-replay-bytes N     the largest replay accepted (default 262144)
          --submits-per-minute N   submissions per player per minute (default 30)
          --requests-per-minute N  requests per client address per minute (default 600)
          --registers-per-hour N   registrations per client address per hour (default 20)
          --verify-seconds N       the longest one verification may take (default 60)
          --content DIR            the data folder of a device that installed the content release (run the
                                   game once with --cdn and GLOWLANE_DATA_DIR=DIR): runs of its bonus
                                   scenes are verified too; without it only the built-in scenes are
          --trust-proxy IP         a load balancer in front: take the client's address from its
                                   X-Forwarded-For header (only when the request comes from IP)
          --help                   show this text
        """;

    /// <summary>
    /// After Parse this is null only when help was asked for.
    /// </summary>
    public string? database;
    public IPAddress address = IPAddress.Loopback;
    public int port = 8090;
    /// <summary>
    /// Read for each new instance, so the default follows the machine the server runs on.
    /// </summary>
    public int workers = Environment.ProcessorCount;
    /// <summary>Null: <see cref="DefaultQueuePerWorker"/> per worker.</summary>
    public int? queue;
    public const int DefaultQueuePerWorker = 4;
    /// <summary>
    /// Worked out on each read, so --workers and --queue may come in either order. 8 workers give
    /// 32 places, unless --queue 10 sets 10.
    /// </summary>
    public int queueCapacity => queue ?? DefaultQueuePerWorker * workers;
    /// <summary>
    /// Also becomes Kestrel's body limit, and so holds for requests other than replays.
    /// </summary>
    public int maxReplayBytes = 256 * 1024;
    public int submitsPerMinute = 30;
    public int requestsPerMinute = 600;
    public int registersPerHour = 20;
    public TimeSpan verifyTimeout = TimeSpan.FromSeconds(60);
    /// <summary>
    /// When null, the forwarded-headers step is left out and the connection's own address counts as
    /// the client's.
    /// </summary>
    public IPAddress? trustedProxy;
    /// <summary>A device data folder holding an installed content release, or null.</summary>
    public string? content;
    /// <summary>
    /// Only recorded here. The caller has to check it before using the other settings, since the
    /// database may then be missing.
    /// </summary>
    public bool help;

    /// <summary>The longest display name, in text elements.</summary>
    public const int MaxNameLength = 24;

    /// <summary>Parses the arguments; throws <see cref="ArgumentException"/> with a message for the user on bad input.</summary>
    public static ServerSettings Parse(IReadOnlyList<string> args)
    {
        var s = new ServerSettings();
        // Value moves i on to the option's argument, and the loop's own step then moves past it.
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            switch (a)
            {
                case "--db": s.database = Value(args, ref i, a); break;
                case "--port": s.port = Number(args, ref i, a, 0, 65535); break;
                case "--address":
                    string ip = Value(args, ref i, a);
                    // Only a literal address is accepted; a host name such as "localhost" is
                    // refused.
                    if (!IPAddress.TryParse(ip, out IPAddress? parsed)) throw new ArgumentException($"--address expects an IP address, got \"{ip}\"");
                    s.address = parsed;
                    break;
                case "--workers": s.workers = Number(args, ref i, a, 1, 1024); break;
                case "--queue": s.queue = Number(args, ref i, a, 1, 1_000_000); break;
                // The upper bound of 64 MiB stays well within an int, which the body reader uses
                // for its limit and buffer size.
                case "--max-replay-bytes": s.maxReplayBytes = Number(args, ref i, a, 64, 64 * 1024 * 1024); break;
                case "--submits-per-minute": s.submitsPerMinute = Number(args, ref i, a, 1, 1_000_000); break;
                case "--requests-per-minute": s.requestsPerMinute = Number(args, ref i, a, 1, 10_000_000); break;
                case "--registers-per-hour": s.registersPerHour = Number(args, ref i, a, 1, 1_000_000); break;
                case "--verify-seconds": s.verifyTimeout = TimeSpan.FromSeconds(Number(args, ref i, a, 1, 3600)); break;
                case "--trust-proxy":
                    string proxy = Value(args, ref i, a);
                    if (!IPAddress.TryParse(proxy, out IPAddress? p)) throw new ArgumentException($"--trust-proxy expects an IP address, got \"{proxy}\"");
                    s.trustedProxy = p;
                    break;
                case "--content":
                    // Made absolute at once, so a later change of the working directory does not
                    // move it.
                    s.content = Path.GetFullPath(Value(args, ref i, a));
                    // Checked while parsing, so a wrong folder stops the start instead of showing
                    // up at the first run that needs it.
                    if (!Directory.Exists(Path.Combine(s.content, "AssetBundles")))
                        throw new ArgumentException($"--content: {s.content} holds no installed content (no AssetBundles folder)");
                    break;
                // Parsing goes on after this, so a bad option later on the line still throws.
                case "--help" or "-h": s.help = true; break;
                default: throw new ArgumentException($"unknown option \"{a}\"");
            }
        }
        // Checked after the loop, because --help may come anywhere and lifts the requirement.
        if (s.database == null && !s.help) throw new ArgumentException("--db CONNECTION is required (tools/scoredb start DIR PORT prints one)");
        return s;
    }

    static int Number(IReadOnlyList<string> args, ref int i, string option, int min, int max)
    {
        string v = Value(args, ref i, option);
        // Only digits pass: "-1", "1,000" and " 5" fail, and a number too large for an int fails
        // the parse as well, all with the same message. Both bounds are allowed values.
        if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < min || n > max)
            throw new ArgumentException($"{option} expects a whole number from {min} to {max}, got \"{v}\"");
        return n;
    }

    static string Value(IReadOnlyList<string> args, ref int i, string option)
    {
        // A following argument that starts with "--" counts as a missing value, so "--db --port
        // 80" complains about --db instead of taking "--port" as the connection. A single dash is
        // let through, so "--port -1" gets as far as the range message in Number.
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            throw new ArgumentException($"{option} expects a value");
        // Advances the caller's index, which is why it is passed by ref.
        return args[++i];
    }
}
