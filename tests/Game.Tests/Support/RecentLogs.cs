/// <summary>The log's recent entries, for tests that check what a step logged.</summary>
static class RecentLogs
{
    public static List<LogEntry> All()
    {
        var logs = new List<LogEntry>();
        Debug.GetRecent(logs);
        return logs;
    }
}
