/*
 * Sends messages through Raylib's own trace log and looks for them among the engine's recent
 * entries. A Raylib warning must arrive as a plain Log entry and an error as an Error, both
 * prefixed with "raylib: ".
 */
using Glowlane.Engine;
using Raylib = Raylib_cs.Raylib;
using TraceLogLevel = Raylib_cs.TraceLogLevel;

namespace Glowlane.Render.Tests;

/// <summary>Raylib's own messages reach the engine's log (and so the log file), not the terminal.</summary>
public sealed class NativeLogTests
{
    [WindowFact]
    public void Raylib_warnings_are_log_notes_and_its_errors_errors()
    {
        RenderWindow.Fresh();
        Debug.ClearRecent();
        // The text is a printf format, so "%%" arrives as a single "%".
        Raylib.TraceLog(TraceLogLevel.Warning, "a note from the native side 100%%");
        Raylib.TraceLog(TraceLogLevel.Error, "a failure from the native side");

        var recent = new List<LogEntry>();
        Debug.GetRecent(recent);
        Assert.Contains(recent, e => e.type == LogType.Log && e.message == "raylib: a note from the native side 100%");
        Assert.Contains(recent, e => e.type == LogType.Error && e.message == "raylib: a failure from the native side");
    }
}
