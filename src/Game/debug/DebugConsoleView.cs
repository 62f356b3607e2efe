/*
 * Shows the log held by DebugConsole as a filtered, selectable list with tools above it and a
 * stack trace below. Opening it starts the log's listening, then builds the controls once. From
 * then on each Update polls the log's version and, when it moved, copies the entries and either
 * appends the new ones or rebuilds the list. Log entries may arrive on any thread; polling keeps
 * the list changes in Update.
 */
using Glowlane.Engine.UI;
using static DebugLayoutOptions;

/// <summary>
/// The console panel: the log entries (filtered by level, newest last, the stack trace of the chosen one below),
/// clearing, mailing the log to the developers and the profiler strip.
/// </summary>
public sealed class DebugConsoleView : Behaviour
{
    public const int MaxShown = 100;
    /// <summary>A list entry shows the start of its message's first line.</summary>
    public const int MaxEntryChars = 60;
    public static readonly string[] Filters = ["All", "Log", "Warning", "Error"];

    [NonSerialized] public readonly ReactiveCollection<ConsoleEntry> shownEntries = new();
    [NonSerialized] public readonly Cell<ConsoleEntry> selected = new();
    [NonSerialized] public readonly Cell<string> filter = new("All");
    [NonSerialized] public LogMailer mailer = LogMailer.FromSettings();
    [NonSerialized] public FrameProfiler? profiler;

    static DebugConsoleView? open;
    readonly List<ConsoleEntry> scratch = new(DebugConsole.Capacity);
    /// <summary>
    /// A negative seenVersion forces a rebuild, since the log's version starts at 0 and only grows.
    /// </summary>
    long seenVersion = -1, lastSeq;
    int seenClears = -1;

    public static DebugConsoleView Open(DebugMenu menu)
    {
        DebugConsole.Install();
        if (IsAlive(open)) return open!;
        DebugLayout window = menu.Window(DebugMenu.LogsTab);
        var view = window.gameObject.AddComponent<DebugConsoleView>();
        view.Build(window);
        open = view;
        return view;
    }

    void Build(DebugLayout layout)
    {
        profiler = gameObject.AddComponent<FrameProfiler>();
        DebugLayout tools = layout.Row(Fixed(90));
        tools.RemovePaddings();
        tools.Selector("", Filters, filter, Part(1));
        tools.Action("Clear", DebugConsole.Clear);
        tools.Action("Send to developers", () => mailer.SendToEmail());
        layout.Label(profiler.summary, 30);
        layout.ScrollSingleSelection(shownEntries, selected, EntryText, 3f);
        layout.Label(selected.Map(e => e.seq == 0 ? "" : e.entry.stackTrace), Part(1));
        layout.AddConnection(filter.ListenUpdates(_ => seenVersion = -1));
        Refresh();
    }

    public static string EntryText(ConsoleEntry e)
    {
        // Real entries are numbered from 1, so 0 means the cell's default value: nothing chosen
        // yet.
        if (e.seq == 0) return "";
        string message = e.entry.message;
        int line = message.IndexOf('\n');
        if (line >= 0) message = message[..line];
        // The level prefix is added after the cut, so it does not count towards the limit.
        if (message.Length > MaxEntryChars) message = message[..MaxEntryChars] + "…";
        return e.entry.type == LogType.Log ? message : $"[{e.entry.type}] {message}";
    }

    public static bool Passes(LogType type, string filter) => filter switch
    {
        "Log" => type == LogType.Log,
        "Warning" => type == LogType.Warning,
        "Error" => type is LogType.Error or LogType.Exception,
        _ => true,
    };

    protected override void Update() => Refresh();

    /// <summary>Takes in the entries that arrived since the last look; a new filter or a clear rebuilds the list.</summary>
    public void Refresh()
    {
        // Read before the copy: an entry arriving in between is copied now, and the moved version
        // merely causes another pass, where lastSeq keeps it from being added twice.
        long v = DebugConsole.version;
        if (v == seenVersion) return;
        bool rebuild = seenVersion < 0 || seenClears != DebugConsole.clears;
        seenVersion = v;
        seenClears = DebugConsole.clears;
        DebugConsole.CopyEntries(scratch);
        string f = filter.Value;
        if (rebuild)
        {
            var fresh = new List<ConsoleEntry>();
            foreach (ConsoleEntry e in scratch) if (Passes(e.entry.type, f)) fresh.Add(e);
            // Drops the oldest: of 130 passing entries the first 30 go.
            if (fresh.Count > MaxShown) fresh.RemoveRange(0, fresh.Count - MaxShown);
            shownEntries.Reset(fresh);
        }
        else
        {
            foreach (ConsoleEntry e in scratch)
                if (e.seq > lastSeq && Passes(e.entry.type, f)) shownEntries.Add(e);
            while (shownEntries.Count > MaxShown) shownEntries.RemoveAt(0);
        }
        // Counts filtered-out entries too. Clearing does not restart the numbering, so the old
        // value stays valid when the log is empty.
        lastSeq = scratch.Count > 0 ? scratch[^1].seq : lastSeq;
    }
}
