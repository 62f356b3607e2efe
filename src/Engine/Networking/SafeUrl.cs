namespace Glowlane.Engine;

/// <summary>URLs as they may be shown: without the user name and password of their user-info.</summary>
public static class SafeUrl
{
    /// <summary>
    /// <paramref name="url"/> without the "user:password@" before its host. Works on malformed text too
    /// (anything up to the last "@" of the authority goes).
    /// </summary>
    public static string WithoutUserInfo(string url)
    {
        int scheme = url.IndexOf("://", StringComparison.Ordinal);
        int authority = scheme < 0 ? 0 : scheme + 3;
        int end = url.IndexOfAny(['/', '?', '#'], authority);
        if (end < 0) end = url.Length;
        if (end == authority) return url;
        int at = url.LastIndexOf('@', end - 1, end - authority);
        return at < 0 ? url : string.Concat(url.AsSpan(0, authority), url.AsSpan(at + 1));
    }
}
