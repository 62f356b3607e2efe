using Glowlane.Engine;

namespace Glowlane.App;

/// <summary>The bookkeeping of <c>--replay FILE</c>: waits for the menu's watch to come to an outcome and prints it.</summary>
internal sealed class ReplaySession
{
    /// <summary>Frames the replay may take beyond its own steps before it counts as stuck (menu, scene loads, a slow frame rate).</summary>
    const int SpareFrames = 60 * 60;

    readonly string path;
    readonly bool quitWhenDone;
    MainMenu? menu;
    int frames;
    bool reported;

    public ReplaySession(string path, bool quitWhenDone)
    {
        this.path = path;
        this.quitWhenDone = quitWhenDone;
    }

    /// <summary>The exit code once the outcome is known: 0 played as recorded, 1 not played or played otherwise.</summary>
    public int? exitCode { get; private set; }

    /// <summary>Prints the outcome once it is known; returns the exit code when the program should stop now.</summary>
    public int? Tick()
    {
        frames++;
        if (reported) return null;
        if (!EngineObject.IsAlive(menu)) menu = EngineObject.FindObjectOfType<MainMenu>();
        ReplayOutcome? outcome = menu?.watched;
        if (outcome == null)
        {
            if (frames <= Replay.MaxSteps * 3 + SpareFrames) return null;
            return Report(1, $"replay {path}: the level did not finish");
        }
        reported = true;
        if (outcome.error != null) return Report(1, $"replay {path}: {outcome.error}");
        Console.WriteLine(outcome.level!.Value.Line());
        if (outcome.mismatch != null) return Report(1, $"replay {path}: {outcome.mismatch}");
        exitCode = 0;
        return quitWhenDone ? 0 : null;
    }

    /// <summary>The exit code when the frames ran out first.</summary>
    public int Stopped()
    {
        if (exitCode is int code) return code;
        Console.Error.WriteLine($"Glowlane: replay {path}: stopped before the level finished");
        return 1;
    }

    int? Report(int code, string message)
    {
        reported = true;
        exitCode = code;
        Console.Error.WriteLine($"Glowlane: {message}");
        return code;
    }
}
