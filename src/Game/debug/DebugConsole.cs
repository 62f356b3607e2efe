/// <summary>One entry of the debug console, numbered in arrival order.</summary>
public readonly record struct ConsoleEntry(long seq, LogEntry entry);

/// <summary>
/// The debug console's log: a bounded ring of the engine's latest log entries, fed by
/// <see cref="Debug.logMessageReceived"/> from any thread. Its panel is opened from the debug menu.
/// </summary>
public static class DebugConsole
{
    public const int Capacity = 300;

    static readonly ConsoleEntry[] ring = new ConsoleEntry[Capacity];
    static readonly object gate = new();
    static int start, count;
    static long nextSeq = 1;
    static bool installed;

    /// <summary>Bumped by every entry and by <see cref="Clear"/>; views refresh when it moved.</summary>
    public static long version { get; private set; }

    /// <summary>Bumped by <see cref="Clear"/>: views start their lists again.</summary>
    public static int clears { get; private set; }

    /// <summary>Starts listening (once per process), beginning with the entries the engine still remembers.</summary>
    public static void Install()
    {
        lock (gate)
        {
            if (installed) return;
            installed = true;
        }
        var recent = new List<LogEntry>(Debug.RecentCapacity);
        Debug.GetRecent(recent);
        for (int i = Math.Max(0, recent.Count - Capacity); i < recent.Count; i++) Add(recent[i]);
        Debug.logMessageReceived += Add;
    }

    static void Add(LogEntry e)
    {
        lock (gate)
        {
            var item = new ConsoleEntry(nextSeq++, e);
            if (count < Capacity) ring[(start + count++) % Capacity] = item;
            else
            {
                ring[start] = item;
                start = (start + 1) % Capacity;
            }
            version++;
        }
    }

    /// <summary>The held entries, oldest first.</summary>
    public static void CopyEntries(List<ConsoleEntry> into)
    {
        lock (gate)
        {
            into.Clear();
            for (int i = 0; i < count; i++) into.Add(ring[(start + i) % Capacity]);
        }
    }

    public static void Clear()
    {
        lock (gate)
        {
            start = count = 0;
            version++;
            clears++;
        }
    }

    /// <summary>Every held entry as message, line break, stack trace, line break: the text mailed to the developers.</summary>
    public static string LogText()
    {
        var entries = new List<ConsoleEntry>(Capacity);
        CopyEntries(entries);
        var sb = new System.Text.StringBuilder();
        foreach (ConsoleEntry e in entries) sb.Append(e.entry.message).Append('\n').Append(e.entry.stackTrace).Append('\n');
        return sb.ToString();
    }

    /// <summary>Opens the console panel over the menu (or brings the open one back).</summary>
    public static DebugConsoleView OpenPanel(DebugMenu menu) => DebugConsoleView.Open(menu);
}
