using Glowlane.Engine;

namespace Glowlane.FrameBench;

/// <summary>
/// Runs scenes headless: a warm-up until the optimised code runs, then measured frames. Prints per scene
/// <c>frames=N allocated_bytes_per_frame=X ms_per_frame=Y draw_calls_per_frame=Z max_frame_ms=M gc_count=G</c>
/// (with <c>--all</c> each line starts with <c>scene=NAME</c>, then come the cases of <see cref="PlayerCases"/>, each line
/// starting with its name; <c>--case NAME</c> runs one of them). The scene "Play" and <c>--autoplay</c> (a level
/// from the menu) are played by the autoplay bot, and measured over a whole level by default. <c>--level</c>
/// prints the wall time of one whole level in a cold process instead, the median of several (see <see cref="LevelRun"/>).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        Options? o = Options.Parse(args);
        if (o == null)
        {
            Console.Error.WriteLine(Options.Usage);
            return 2;
        }
        // The start-up screen's report line is the game's, not a result.
        StartupScreen.report = static _ => { };
        try
        {
            if (o.levelChild) return LevelRun.Child(o);
            if (o.level) return LevelRun.Measure(o);
            if (o.playerCase != null) return Print(o.playerCase, PlayerCases.Measure(o, o.playerCase));
            if (!o.all) return Print(null, SceneRun.Measure(o, o.scene ?? (o.autoplay ? null : "Demo")));
            foreach (string name in SceneRun.BuildListNames()) Print("scene=" + name, SceneRun.Measure(o, name));
            foreach (string name in PlayerCases.Names()) Print(name, PlayerCases.Measure(o, name));
            return 0;
        }
        catch (BenchException e)
        {
            Console.Error.WriteLine("FrameBench: " + e.Message);
            return 1;
        }
    }

    static int Print(string? name, string line)
    {
        Console.WriteLine(name == null ? line : $"{name} {line}");
        return 0;
    }
}

/// <summary>A run that cannot measure what it was asked to.</summary>
public sealed class BenchException(string message) : Exception(message);
