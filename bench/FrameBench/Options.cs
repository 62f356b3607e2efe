using System.Globalization;

namespace Glowlane.FrameBench;

/// <summary>The command line.</summary>
public sealed class Options
{
    public const string Usage =
        "usage: FrameBench [--scene NAME | --all | --case NAME] [--frames N] [--warmup N] [--autoplay [--miss-rate R]] [--level [--runs N]]";

    public string? scene;
    public bool all;
    /// <summary>One of <see cref="PlayerCases.Names"/> ("level=menu:Dunes", "overlay=pause", "debug=Tuning").</summary>
    public string? playerCase;
    /// <summary>Measured frames; null: 3000 for a scene, the whole level for play.</summary>
    public int? frames;
    /// <summary>Least warm-up frames; the warm-up goes on until the frame time has settled.</summary>
    public int warmupFloor = Warmup.FloorFrames;
    public bool autoplay;
    public float missRate;
    /// <summary>The wall time of whole levels in cold child processes (<see cref="LevelRun"/>).</summary>
    public bool level;
    /// <summary>Cold processes <c>--level</c> runs, one level each.</summary>
    public int runs = LevelRun.DefaultRuns;
    /// <summary>This process is one of them.</summary>
    public bool levelChild;

    public static Options? Parse(string[] args)
    {
        var o = new Options();
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--scene" when i + 1 < args.Length: o.scene = args[++i]; break;
                case "--all": o.all = true; break;
                case "--case" when i + 1 < args.Length: o.playerCase = args[++i]; break;
                case "--frames" when i + 1 < args.Length: o.frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--warmup" when i + 1 < args.Length: o.warmupFloor = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--autoplay": o.autoplay = true; break;
                case "--miss-rate" when i + 1 < args.Length: o.missRate = float.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--level": o.level = true; break;
                case "--runs" when i + 1 < args.Length: o.runs = Math.Max(1, int.Parse(args[++i], CultureInfo.InvariantCulture)); break;
                case LevelRun.ChildFlag: o.levelChild = true; break;
                default: return null;
            }
        }
        return o;
    }
}
