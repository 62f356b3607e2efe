using System.Runtime.InteropServices;
using System.Text;
using System.Text.RegularExpressions;
using Glowlane.Engine;

namespace Glowlane.App;

/// <summary>
/// What the game leaves behind when an exception escapes it: a text file in the data folder with the version, the
/// system, the last log lines and the exception, and one line on standard error that says where it is. Secrets never
/// reach the file: user names and passwords in addresses and the values of the secret settings are blanked out.
/// </summary>
public static partial class CrashReport
{
    public const string FilePrefix = "crash-";
    const int LogLines = 60;
    const int MaxTextChars = 64 * 1024;

    /// <summary>Environment variables whose values are secrets wherever they appear.</summary>
    static readonly string[] SecretVariables = ["GLOWLANE_MAIL_PASSWORD", "GLOWLANE_MAIL_USER", "GLOWLANE_ANALYTICS_KEY"];

    /// <summary>Writes the report for <paramref name="e"/>; returns its path, or null when even that failed (said on standard error).</summary>
    public static string? Write(Exception e, DateTime utcNow)
    {
        try
        {
            string dir = Application.persistentDataPath;
            string path = Path.Combine(dir, $"{FilePrefix}{utcNow:yyyyMMdd-HHmmss}.txt");
            AtomicFile.Write(path, new UTF8Encoding(false).GetBytes(Text(e, utcNow)));
            return path;
        }
        catch (Exception failure)
        {
            Console.Error.WriteLine($"Glowlane: the crash report could not be written: {failure.Message}");
            return null;
        }
    }

    /// <summary>The report's text.</summary>
    public static string Text(Exception e, DateTime utcNow)
    {
        var s = new StringBuilder();
        s.AppendLine("Glowlane crash report");
        s.AppendLine($"time (UTC): {utcNow:yyyy-MM-dd HH:mm:ss}");
        s.AppendLine($"version: {Application.version}");
        s.AppendLine($"content: {BuildIdentity.ContentLine()}");
        s.AppendLine($"system: {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture}), .NET {Environment.Version}");
        s.AppendLine();
        s.AppendLine("last log lines:");
        var recent = new List<LogEntry>();
        Debug.GetRecent(recent);
        foreach (LogEntry entry in recent.Skip(Math.Max(0, recent.Count - LogLines)))
            s.AppendLine(entry.type == LogType.Log ? entry.message : $"[{entry.type}] {entry.message}");
        s.AppendLine();
        s.AppendLine("exception:");
        s.AppendLine(e.ToString());
        string text = s.Length > MaxTextChars ? s.ToString(0, MaxTextChars) + "\n(cut)\n" : s.ToString();
        return Redact(text);
    }

    /// <summary>Blanks the user information of every address ("https://user:secret@host" → "https://***@host") and the values of the secret variables.</summary>
    public static string Redact(string text)
    {
        text = UserInfo().Replace(text, "$1***@");
        foreach (string name in SecretVariables)
        {
            string? value = Environment.GetEnvironmentVariable(name);
            if (!string.IsNullOrEmpty(value) && value.Length >= 3) text = text.Replace(value, "***", StringComparison.Ordinal);
        }
        return text;
    }

    [GeneratedRegex(@"(\b[A-Za-z][A-Za-z0-9+.\-]*://)[^/@\s]+@")]
    private static partial Regex UserInfo();
}
