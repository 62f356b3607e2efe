namespace ServerEngine;

/// <summary>Wall-clock time for code that does not name the engine.</summary>
public static class Time
{
    /// <summary>The current date and time in UTC.</summary>
    public static DateTime now => DateTime.UtcNow;
}
