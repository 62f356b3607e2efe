using System.Diagnostics;
using System.Text;

namespace Glowlane.Engine;

public enum LogType { Log, Warning, Error, Exception }

/// <summary>One remembered log line.</summary>
public readonly record struct LogEntry(LogType type, string message, string stackTrace, DateTime time);

/// <summary>
/// Information and error lines to the console and to "Player.log" in the persistent data folder,
/// plus an in-memory list of the most recent entries with stack traces.
/// </summary>
public static class Debug
{
    public const int RecentCapacity = 512;
    public const string LogFileName = "Player.log";

    static readonly LogEntry[] recent = new LogEntry[RecentCapacity];
    static int recentStart, recentCount;
    static StreamWriter? file;
    static bool fileFailed;
    static readonly object gate = new();

    /// <summary>Raised after every entry (the debug console listens).</summary>
    public static event Action<LogEntry>? logMessageReceived;

    /// <summary>Turns console output off (benchmarks); the file and the recent list still fill.</summary>
    public static bool consoleEnabled { get; set; } = true;

    /// <summary>True in a development build.</summary>
#if DEBUG
    public static bool isDebugBuild => true;
#else
    public static bool isDebugBuild => false;
#endif

    public static void Log(object? message) => Write(LogType.Log, message?.ToString() ?? "Null", CaptureStack());
    public static void LogWarning(object? message) => Write(LogType.Warning, message?.ToString() ?? "Null", CaptureStack());
    public static void LogError(object? message) => Write(LogType.Error, message?.ToString() ?? "Null", CaptureStack());

    public static void LogException(Exception e) =>
        Write(LogType.Exception, $"{e.GetType().Name}: {e.Message}", e.StackTrace ?? string.Empty);

    /// <summary>The recent entries, oldest first, copied into <paramref name="into"/>.</summary>
    public static void GetRecent(List<LogEntry> into)
    {
        lock (gate)
        {
            into.Clear();
            for (int i = 0; i < recentCount; i++) into.Add(recent[(recentStart + i) % RecentCapacity]);
        }
    }

    public static void ClearRecent()
    {
        lock (gate) { recentStart = 0; recentCount = 0; }
    }

    /// <summary>Closes the log file so the next line reopens it (the persistent folder may have moved).</summary>
    public static void CloseLogFile()
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
            fileFailed = false;
        }
    }

    static string CaptureStack() => new StackTrace(2, false).ToString();

    static void Write(LogType type, string message, string stack)
    {
        var entry = new LogEntry(type, message, stack, DateTime.Now);
        lock (gate)
        {
            if (recentCount < RecentCapacity) recent[(recentStart + recentCount++) % RecentCapacity] = entry;
            else { recent[recentStart] = entry; recentStart = (recentStart + 1) % RecentCapacity; }

            if (consoleEnabled)
            {
                if (type == LogType.Log) Console.Out.WriteLine(message);
                else Console.Error.WriteLine(message);
            }
            WriteFile(type, message, stack);
        }
        logMessageReceived?.Invoke(entry);
    }

    static void WriteFile(LogType type, string message, string stack)
    {
        if (fileFailed) return;
        try
        {
            if (file == null)
            {
                string path = Path.Combine(Application.persistentDataPath, LogFileName);
                file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false)) { AutoFlush = true };
            }
            file.WriteLine(type == LogType.Log ? message : $"[{type}] {message}");
            if (type != LogType.Log && stack.Length > 0) file.WriteLine(stack);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            fileFailed = true;
            Console.Error.WriteLine($"log file unavailable: {e.Message}");
        }
    }
}
