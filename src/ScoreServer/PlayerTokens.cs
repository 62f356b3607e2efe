using System.Security.Cryptography;

namespace Glowlane.ScoreServer;

/// <summary>Players' secret tokens: 32 random bytes, given to the player once; the server keeps only their SHA-256.</summary>
public static class PlayerTokens
{
    public static string NewToken() => Base64Url(RandomNumberGenerator.GetBytes(32));

    public static byte[] Hash(string token) => SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(token));

    /// <summary>The token of an "Authorization: Bearer TOKEN" header, or null.</summary>
    public static string? FromHeader(string? authorization)
    {
        const string prefix = "Bearer ";
        if (authorization == null || !authorization.StartsWith(prefix, StringComparison.OrdinalIgnoreCase)) return null;
        string token = authorization[prefix.Length..].Trim();
        return token.Length is > 0 and <= 128 ? token : null;
    }

    static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
