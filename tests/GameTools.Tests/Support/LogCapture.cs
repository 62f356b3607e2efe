/*
 * Subscribes to the static Debug.logMessageReceived event on construction and appends entries in
 * arrival order until Dispose unsubscribes; Errors and Infos are lazy filters, so enumerating them
 * again includes later lines.
 */
using Glowlane.Engine;

namespace GameTools.Tests;

/// <summary>Records the log lines written while it is alive.</summary>
public sealed class LogCapture : IDisposable
{
    public readonly List<LogEntry> entries = new();

    public LogCapture() => Debug.logMessageReceived += OnLog;

    public IEnumerable<string> Errors => entries.Where(e => e.type == LogType.Error).Select(e => e.message);
    public IEnumerable<string> Infos => entries.Where(e => e.type == LogType.Log).Select(e => e.message);

    void OnLog(LogEntry entry) => entries.Add(entry);

    public void Dispose() => Debug.logMessageReceived -= OnLog;
}
