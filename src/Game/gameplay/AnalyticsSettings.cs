/// <summary>
/// Build settings of the analytics SDK. The developer key is handed in with the build through the environment
/// variable <see cref="KeyVariable"/>; nothing here keeps a key in the source, and the key is never logged.
/// </summary>
public static class AnalyticsSettings
{
    public const string KeyVariable = "GLOWLANE_ANALYTICS_KEY";
    public const int KeyLength = 22;

    /// <summary>The key of this build: the variable's value, or null when it is unset or not a valid key.</summary>
    public static string? DeveloperKey()
    {
        string? key = Environment.GetEnvironmentVariable(KeyVariable)?.Trim();
        return IsValidKey(key) ? key : null;
    }

    /// <summary>True for exactly <see cref="KeyLength"/> ASCII letters and digits.</summary>
    public static bool IsValidKey(string? key)
    {
        if (key == null || key.Length != KeyLength) return false;
        foreach (char c in key)
            if (!char.IsAsciiLetterOrDigit(c)) return false;
        return true;
    }
}
