using System.Diagnostics;
using System.Text;

namespace Glowlane.Engine;

public enum LogType { Log, Warning, Error, Exception }

/// <summary>One remembered log line.</summary>
public readonly record struct LogEntry(LogType type, string message, string stackTrace, DateTime time);

/// <summary>
/// Every line goes to "Player.log" in the persistent data folder and to an in-memory list of the most recent
/// entries with stack traces; warnings and errors also go to standard error. Information lines stay off the
/// console, so that a player's terminal shows only what the program reports on purpose and real problems.
/// The file starts afresh once it would pass <see cref="LogFileLimit"/>, the full one kept as
/// <see cref="PreviousLogFileName"/> (one previous file, replaced at the next turn).
/// </summary>
public static class Debug
{
    public const int RecentCapacity = 512;
    public const string LogFileName = "Player.log";
    public const string PreviousLogFileName = "Player.log.1";
    public const long DefaultLogFileLimit = 1024 * 1024;

    static readonly LogEntry[] recent = new LogEntry[RecentCapacity];
    static int recentStart, recentCount;
    static StreamWriter? file;
    static long fileLength;
    static bool fileFailed;
    static readonly object gate = new();
    static readonly UTF8Encoding utf8 = new(false);

    /// <summary>Raised after every entry (the debug console listens).</summary>
    public static event Action<LogEntry>? logMessageReceived;

    /// <summary>Turns console output off (benchmarks); the file and the recent list still fill.</summary>
    public static bool consoleEnabled { get; set; } = true;

    /// <summary>The size in bytes past which the log file is turned over (1 MB).</summary>
    public static long LogFileLimit { get; set; } = DefaultLogFileLimit;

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

            if (consoleEnabled && type != LogType.Log) Console.Error.WriteLine(message);
            WriteFile(type, message, stack);
        }
        logMessageReceived?.Invoke(entry);
    }

    static void WriteFile(LogType type, string message, string stack)
    {
        if (fileFailed) return;
        try
        {
            string line = type == LogType.Log ? message : $"[{type}] {message}";
            bool withStack = type != LogType.Log && stack.Length > 0;
            long bytes = utf8.GetByteCount(line) + 1 + (withStack ? utf8.GetByteCount(stack) + 1 : 0);
            if (file == null) OpenFile();
            else if (fileLength > 0 && fileLength + bytes > LogFileLimit) TurnOver();
            file!.WriteLine(line);
            if (withStack) file.WriteLine(stack);
            fileLength += bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            fileFailed = true;
            file?.Dispose();
            file = null;
            Console.Error.WriteLine($"log file unavailable: {e.Message}");
        }
    }

    static string LogPath(string name) => Path.Combine(Application.persistentDataPath, name);

    static void OpenFile()
    {
        var stream = new FileStream(LogPath(LogFileName), FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        fileLength = stream.Length;
        file = new StreamWriter(stream, utf8) { AutoFlush = true };
        // A file over the limit from an earlier run turns over before the first line of this one.
        if (fileLength > 0 && fileLength >= LogFileLimit) TurnOver();
    }

    /// <summary>Keeps the full file as the previous one and starts an empty one.</summary>
    static void TurnOver()
    {
        file?.Dispose();
        file = null;
        string current = LogPath(LogFileName);
        if (File.Exists(current)) File.Move(current, LogPath(PreviousLogFileName), overwrite: true);
        OpenFile();
    }
}
