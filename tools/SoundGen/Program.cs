/*
 * Turns the arguments into an assets folder and a list of sound names, builds the chosen sounds in
 * parallel, and handles the results one by one in list order. An unknown option, a missing folder
 * or an unknown name ends the run with code 2 before any sound is rendered.
 */
using Glowlane.Engine;
using SoundGen;

// Renders every sound of the game from code and writes the WAV files atomically under assets/.
string? assets = null;
var only = new List<string>();
for (int i = 0; i < args.Length; i++)
{
    // As the last argument, --assets has no value and falls through to the unknown-option error.
    if (args[i] == "--assets" && i + 1 < args.Length) assets = args[++i];
    else if (args[i] is "--help" or "-h")
    {
        Console.WriteLine("Usage: SoundGen [--assets DIR] [NAME...]   (default: the repository's assets folder, every sound)");
        return 0;
    }
    else if (args[i].StartsWith("--", StringComparison.Ordinal))
    {
        Console.Error.WriteLine($"SoundGen: unknown option \"{args[i]}\"");
        return 2;
    }
    else only.Add(args[i]);
}
assets ??= FindAssets();
if (assets == null || !Directory.Exists(assets))
{
    Console.Error.WriteLine("SoundGen: no assets folder (run inside the repository or pass --assets DIR)");
    return 2;
}

IEnumerable<Sound> sounds;
// ToList makes the lookups run here; left lazy, Named would throw outside this try.
try { sounds = only.Count == 0 ? Sounds.All : only.Select(Sounds.Named).ToList(); }
catch (ArgumentException e)
{
    Console.Error.WriteLine($"SoundGen: {e.Message}");
    return 2;
}
// Each sound renders on its own (the minute-long music takes seconds); every one is the same bytes whatever the order.
foreach (var (sound, wav) in sounds.AsParallel().AsOrdered().Select(s => (s, s.Build())))
{
    string path = Path.Combine(assets, sound.path);
    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
    bool same = File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(wav);
    if (!same) AtomicFile.Write(path, wav);
    // Mono 16-bit takes two bytes a sample: 2,822,400 data bytes at 22050 Hz give 64 s.
    double seconds = (wav.Length - WavFile.HeaderBytes) / 2.0 / sound.rate;
    Console.WriteLine($"{(same ? "unchanged" : "wrote")} {sound.path} ({seconds:0.###} s, {wav.Length} bytes{(sound.loop ? ", loop" : "")})");
}
return 0;

static string? FindAssets()
{
    // Climbs from the working directory to the root.
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Glowlane.sln"))) return Path.Combine(dir.FullName, "assets");
    return null;
}
