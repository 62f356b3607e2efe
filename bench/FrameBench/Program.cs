using Glowlane.Engine;

namespace Glowlane.FrameBench;

/// <summary>
/// Runs scenes headless: a warm-up until the optimised code runs, then measured frames. Prints per scene
/// <c>frames=N allocated_bytes_per_frame=X ms_per_frame=Y draw_calls_per_frame=Z max_frame_ms=M gc_count=G</c>
/// (with <c>--all</c> each line starts with <c>scene=NAME</c>). The scene "Play" and <c>--autoplay</c> (a level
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
        try
        {
            if (o.levelChild) return LevelRun.Child(o);
            if (o.level) return LevelRun.Measure(o);
            if (!o.all) return Print(null, SceneRun.Measure(o, o.scene ?? (o.autoplay ? null : "Demo")));
            foreach (string name in SceneRun.BuildListNames())
                if (Print(name, SceneRun.Measure(o, name)) != 0) return 1;
            return 0;
        }
        catch (BenchException e)
        {
            Console.Error.WriteLine("FrameBench: " + e.Message);
            return 1;
        }
    }

    static int Print(string? scene, string line)
    {
        Console.WriteLine(scene == null ? line : $"scene={scene} {line}");
        return 0;
    }
}

/// <summary>A run that cannot measure what it was asked to.</summary>
public sealed class BenchException(string message) : Exception(message);
